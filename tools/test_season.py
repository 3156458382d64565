#!/usr/bin/env python3
"""Checks of the season generator: python3 -m unittest discover tools"""

import json
import os
import sys
import unittest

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


if __name__ == "__main__":
    unittest.main()
