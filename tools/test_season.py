#!/usr/bin/env python3
"""Checks of the season generator: python3 -m unittest discover tools"""

import io
import json
import os
import sys
import unittest
from unittest import mock

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
import season  # noqa: E402


def layout(entry, difficulty):
    e = dict(entry, difficulty=difficulty)
    lay = season.Layout(e, False)
    level = lay.build()
    return lay, level


class DifficultyKeepsTheLayout(unittest.TestCase):
    """A small change of difficulty changes what a few rows hold; it does not lay the level out again."""

    def test_a_step_of_difficulty_keeps_the_hand_and_most_rows(self):
        plan = season.load_plan()
        for entry in plan["levels"]:
            # A narrow track's width follows the difficulty below 1, which moves every card across by design.
            if entry.get("idea") == "narrow" or "narrow" in entry.get("extras", []):
                continue
            for d in (0.3, 1.2, 2.1):
                with self.subTest(level=entry["title"], difficulty=d):
                    a_lay, a = layout(entry, d)
                    b_lay, b = layout(entry, d + 0.05)
                    hand = sum(x == y for x, y in zip(a["initialHand"], b["initialHand"]))
                    self.assertGreaterEqual(hand, min(len(a["initialHand"]), len(b["initialHand"])) - 2)
                    rows_a = {k: json.dumps(r["cards"]) for k, r in zip(a_lay.keys, a["rows"]) if not k.startswith("s")}
                    rows_b = {k: json.dumps(r["cards"]) for k, r in zip(b_lay.keys, b["rows"]) if not k.startswith("s")}
                    common = [k for k in rows_a if k in rows_b]
                    kept = sum(rows_a[k] == rows_b[k] for k in common)
                    self.assertGreaterEqual(kept, 0.6 * len(common), f"{kept} of {len(common)} rows kept")

    def test_the_finish_comes_right_after_the_last_row_and_the_tail_draws_closer(self):
        entry = {"title": "T", "idea": "basics", "difficulty": 1.5, "target": 0.8, "seed": 7}
        lay, loose = layout(dict(entry, tailScale=1.0), 1.5)
        _, tight = layout(dict(entry, tailScale=0.7), 1.5)
        for level in (loose, tight):
            self.assertAlmostEqual(level["finishZ"] - level["rows"][-1]["z"], 1.5, places=1)
        first_hard = next(i for i, (kind, stretch, _) in enumerate(lay.skeleton()[1]) if stretch == 2)
        # Rows before the last stretch stay where they were; the stretch itself is shorter.
        self.assertEqual([r["z"] for r in loose["rows"][:first_hard]], [r["z"] for r in tight["rows"][:first_hard]])
        span = lambda lv: lv["rows"][-1]["z"] - lv["rows"][first_hard - 1]["z"]
        self.assertLess(span(tight), 0.8 * span(loose))


class TheTunerSettles(unittest.TestCase):
    """Where a win rate jumps past the target as the difficulty moves, the tuner settles instead of swinging."""

    def test_cases(self):
        cases = {
            # name: win rate by difficulty, and where the tuning starts
            "smooth": (lambda d: 1.0 - 0.2 * d, 0.5),
            "a jump across the target": (lambda d: 0.85 - 0.1 * d if d < 1.0 else 0.62 - 0.1 * d, 0.2),
            "easier just past a harder stretch": (lambda d: 0.62 + 0.1 * (1.8 - d) if d < 1.8 else 0.78, 1.735),
        }
        for name, (win, d) in cases.items():
            with self.subTest(name):
                tried = []
                for _ in range(20):
                    err = win(d) - 0.7
                    tried.append((d, err))
                    if abs(err) <= 0.02:
                        break
                    d_next = season.next_difficulty(tried, d, err, 1.5)
                    if d_next == d:
                        break
                    d = d_next
                else:
                    self.fail(f"still moving after 20 rounds: {[t for t, _ in tried]}")
                # What it settles on is the nearest of what it tried.
                self.assertAlmostEqual(abs(win(d) - 0.7), min(abs(e) for _, e in tried), places=6)


class TheHeldOutCheck(unittest.TestCase):
    """The tuner reads the report it plays: exact win rates from its CSV, and the season's checks from its end."""

    def test_rates_come_from_the_csv_exactly(self):
        rows = [
            "level,title,type,cycle,seeds,win_rate,mean_seconds,median_seconds_after_lost",
            "5,Warm Current,Main,2,200,0.975,22.7,2.1",
            "6,\"Comma, Title\",Main,2,200,1.000,20.9,",
        ]
        self.assertEqual(season.read_rates(rows), {5: (0.975, 2.1), 6: (1.0, None)})

    def test_the_checks_and_their_count_are_read_from_the_report(self):
        out = "\n".join([
            "|    36 | Aurora's Edge     | Main     |     9 |  66 % |",
            "season checks:",
            "  PASS  person  tutorials win >= 98 %                                         lowest 100 % (level 1 First Steps)",
            "  FAIL  clumsy  no level below 45 %                                           lowest 41.5 % (level 30 Storm Drain)",
            "  --    expert  wins every level (100 %)                                      not run: add expert to --bot",
            "season_checks: 1 pass, 1 fail, 1 not run",
        ])
        checks, passed = season.season_checks(out)
        self.assertEqual(passed, 1)
        self.assertEqual([(v, p) for v, p, _ in checks], [("PASS", "person"), ("FAIL", "clumsy"), ("--", "expert")])
        self.assertEqual(checks[1][2], "no level below 45 %: lowest 41.5 % (level 30 Storm Drain)")

    def test_held_out_seeds_that_overlap_the_tuning_seeds_are_refused(self):
        for args, refused in [
            (["--check", "--held-out-seed", "201"], True),       # tuning seeds 1-400
            (["--check", "--seeds", "200", "--held-out-seed", "101", "--held-out-seeds", "100"], True),
            (["--check", "--first-seed", "201", "--seeds", "200", "--held-out-seed", "101", "--held-out-seeds", "100"], False),
        ]:
            with self.subTest(args=args):
                calls = []
                with mock.patch.object(sys, "argv", ["season.py"] + args), \
                        mock.patch.object(season, "generate", lambda plan: None), \
                        mock.patch.object(season, "report_checks", lambda *c: calls.append(c)), \
                        mock.patch("sys.stderr", io.StringIO()) as err:
                    if refused:
                        with self.assertRaises(SystemExit):
                            season.main()
                        self.assertIn("overlap the tuning seeds", err.getvalue())
                        self.assertEqual(calls, [])
                    else:
                        season.main()
                        self.assertEqual([c[:3] for c in calls], [("tuned", 201, 200), ("held_out", 101, 100)])


if __name__ == "__main__":
    unittest.main()
