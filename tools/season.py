#!/usr/bin/env python3
"""The season's main levels, made from a plan.

tools/season.json names every main level: its title, the idea it plays with, a difficulty from 0 to 1 and a
seed. This script lays each level out from those and writes content/Levels/MainNN.json:

    tools/season.py                       write every main level from the plan
    tools/season.py --tune PROFILE        play the season with the bot PROFILE (balance report, 100 seeds),
                                          move each level's difficulty toward its target win rate, write the
                                          levels again; repeat --rounds times (default 4)

How a level is laid out:
- The hand's cards are the top cards a clean run meets, one per play row, in order. Each play row holds a card
  that plays on that top card (same colour, or the same number in another colour) and decoys that do not.
- The rows after the H-th play row (H the hand's size) are spare: a run that lost a row or two wins on them.
  The finish line comes right after them, so a clean run sees the gate and a lost run ends soon after it is lost.
- Difficulty grows along a level: its first rows are gentle, its last third the hardest.
- The idea of a level's cycle comes in gently in the cycle's first level, on a row that says so (a hint).
"""

import argparse
import json
import os
import random
import re
import subprocess
import sys

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
PLAN = os.path.join(ROOT, "tools", "season.json")
LEVELS = os.path.join(ROOT, "content", "Levels")

COLOURS = ["red", "green", "blue", "yellow"]
REACH = 0.26          # hand half-width + card half-width: closer centres touch
X_MIN, X_MAX = -0.42, 0.42


def card(colour, value):
    return f"{colour} {value}"


def parse(c):
    colour, value = c.split(" ")
    return colour, value


def plays_on(top, c):
    """The classic rule: +2/+4 never play; otherwise same colour or same number."""
    tc, tv = parse(top)
    cc, cv = parse(c)
    if cv.startswith("+"):
        return False
    return cc == tc or cv == tv


def slip_windows(xs, x_min=X_MIN, x_max=X_MAX, reach=REACH):
    """The stretches of hand x where the hand meets none of the cards."""
    windows, x = [], x_min
    for cx in sorted(xs):
        if cx - reach > x:
            windows.append((x, min(cx - reach, x_max)))
        x = max(x, cx + reach)
        if x >= x_max:
            break
    if x < x_max:
        windows.append((x, x_max))
    return [w for w in windows if w[1] - w[0] > 1e-6]


class Layout:
    """Lays one level out from its plan entry."""

    def __init__(self, entry, idea_first):
        self.e = entry
        self.r = random.Random(entry["seed"])
        self.d = max(0.0, min(1.0, float(entry["difficulty"])))
        self.idea = entry.get("idea", "basics")
        self.idea_first = idea_first        # the cycle's first level: its idea comes in gently, with a hint
        self.hinted = False
        self.reach = REACH
        self.x_max = X_MAX

    # --- the hand -------------------------------------------------------------------------------------------

    def hand(self, size):
        r, d = self.r, self.d
        chain = self.idea == "chains"
        # Colour runs: long runs forgive a lost row (the hand slips by one and still matches), short runs do not.
        mean_run = 1.2 if chain else 3.4 - 1.6 * d
        cards, colour = [], r.choice(COLOURS)
        while len(cards) < size:
            run = max(1, int(round(r.gauss(mean_run, 0.8))))
            for _ in range(run):
                if len(cards) == size:
                    break
                cards.append(card(colour, r.randrange(10)))
            colour = r.choice([c for c in COLOURS if c != colour])
        if self.idea == "black" or self.e.get("black", 0):
            # Black top cards: only a black card or the same number plays on them.
            n = self.e.get("black", 2 if self.idea_first else 3 + int(2 * d))
            spots = sorted(r.sample(range(2, size), min(n, size - 2)))
            for i in spots:
                cards[i] = card("black", r.randrange(10))
        return cards

    # --- rows -------------------------------------------------------------------------------------------------

    def local_d(self, fraction):
        """Difficulty at this point of the level: gentle start, hardest at the end."""
        return max(0.0, min(1.0, self.d * (0.35 + 0.95 * fraction)))

    def decoy(self, top, prefer, dl, draw_ok=True):
        r = self.r
        tc, tv = parse(top)
        if draw_ok and r.random() < 0.04 + 0.42 * dl:
            if r.random() < 0.35 + 0.3 * dl:
                return "black +4"
            # A +2 in the top card's own colour looks playable and never is.
            colour = tc if tc != "black" and r.random() < 0.4 else r.choice(COLOURS)
            return card(colour, "+2")
        colours = [c for c in COLOURS + (["black"] if dl > 0.5 else []) if c != tc]
        colour = prefer if prefer in colours and r.random() < 0.6 else r.choice(colours)
        values = [str(v) for v in range(10) if str(v) != tv]
        return card(colour, r.choice(values))

    def target(self, top, dl):
        r = self.r
        tc, tv = parse(top)
        by_number = tc == "black" and r.random() < 0.7 or r.random() < 0.12 + 0.45 * dl
        if by_number:
            colour = r.choice([c for c in COLOURS if c != tc])
            return card(colour, tv)
        colour = tc
        return card(colour, r.choice([str(v) for v in range(10) if str(v) != tv]))

    def play_row(self, top, nxt, prev_x, dl):
        r = self.r
        tgt = self.target(top, dl)
        prefer = parse(nxt)[0] if nxt else None
        kind = r.random()
        p3 = 0.15 + 0.7 * dl
        if kind < p3:
            xs = [-0.45, 0.0, 0.45]
        elif kind < p3 + (1 - p3) * 0.6:
            xs = [-0.2, 0.2]
        else:
            xs = [-0.4, 0.4]       # a gap between: the hand can slip past the row and lose it
        # The card to play goes far from the last one more often as the level hardens.
        if r.random() < 0.25 + 0.6 * dl:
            slot = max(range(len(xs)), key=lambda i: abs(xs[i] - prev_x) + r.random() * 0.05)
        else:
            slot = r.randrange(len(xs))
        cards = []
        for i, x in enumerate(xs):
            c = tgt if i == slot else self.decoy(top, prefer, dl, draw_ok=len(xs) == 3 or dl > 0.3)
            while i != slot and plays_on(top, c):
                c = self.decoy(top, prefer, dl)
            cards.append({"card": c, "x": x})
        return cards, xs[slot]

    def dodge_row(self, top, dl):
        """No card plays: the row is passed through its gap."""
        r = self.r
        gentle = dl < 0.35
        shapes = [[-0.4, 0.4], [0.0]] if gentle else [[-0.4, 0.4], [0.0], [-0.45, 0.05], [-0.05, 0.45], [-0.15], [0.15]]
        xs = r.choice(shapes)
        cards = []
        for x in xs:
            c = self.decoy(top, None, dl)
            while plays_on(top, c):
                c = self.decoy(top, None, dl)
            cards.append({"card": c, "x": x})
        return cards

    # --- the level --------------------------------------------------------------------------------------------

    def build(self):
        e, r, d = self.e, self.r, self.d
        size = int(e.get("hand", round(9 + 6 * d)))
        hand = self.hand(size)
        spare = int(e.get("spare", 3))
        dodges = int(e.get("dodges", 0))
        if self.idea == "dodge":
            dodges = max(dodges, 2 if self.idea_first else 3 + int(3 * d))
        play_rows = size + spare
        total = play_rows + dodges
        # Dodge rows fall in the level's middle and end, never the first three rows.
        dodge_at = set(r.sample(range(3, total - 1), dodges)) if dodges else set()
        spacing = float(e.get("spacing", 9.0 - 1.6 * d))
        # A clean run must last 20 s: the row where the hand is empty lies at least this far.
        rows_to_empty, plays = 0, 0
        while plays < size:
            if rows_to_empty not in dodge_at:
                plays += 1
            rows_to_empty += 1
        spacing = max(spacing, 118.0 / max(1, rows_to_empty))
        rows, z, k, prev_x = [], 10.0, 0, 0.0
        for i in range(total):
            fraction = i / max(1, total - 1)
            dl = self.local_d(fraction)
            top = hand[min(k, size - 1)] if k < size else None
            if i in dodge_at and top is not None:
                row = {"z": round(z, 1), "cards": self.dodge_row(top, dl)}
                if self.idea == "dodge" and self.idea_first and not self.hinted:
                    row["hint"] = "Nothing to play? Slip through the gap"
                    self.hinted = True
            else:
                if k < size:
                    nxt = hand[k + 1] if k + 1 < size else None
                    cards, prev_x = self.play_row(top, nxt, prev_x, dl)
                    if self.idea == "black" and self.idea_first and not self.hinted and parse(top)[0] == "black":
                        self.hinted = True
                        hint = "A black top card: play black or the same number"
                        row = {"z": round(z, 1), "cards": cards, "hint": hint}
                    else:
                        row = {"z": round(z, 1), "cards": cards}
                else:
                    # Spare rows: forgiving, a card of most colours, for a run that lost a row.
                    row = {"z": round(z, 1), "cards": self.spare_row()}
                k += 1
            if self.idea == "chains" and self.idea_first and not self.hinted and i == 0:
                row["hint"] = "The colour changes every card: play by number"
                self.hinted = True
            rows.append(row)
            z += spacing * (1.0 + r.uniform(-0.08, 0.08))
        finish = round(rows[-1]["z"] + 5.0, 1)
        return {
            "title": e["title"],
            "type": "Main",
            "initialHand": hand,
            "finishZ": finish,
            "trackLength": round(finish + 6.0, 1),
            "rows": rows,
        }

    def spare_row(self):
        r = self.r
        colours = r.sample(COLOURS, 3)
        return [{"card": card(c, r.randrange(10)), "x": x} for c, x in zip(colours, [-0.45, 0.0, 0.45])]


def write_level(path, level):
    lines = ["{"]
    lines.append(f'  "title": {json.dumps(level["title"])},')
    lines.append('  "type": "Main",')
    lines.append(f'  "initialHand": {json.dumps(level["initialHand"])},')
    for key in ("speed", "laneWidth"):
        if key in level:
            lines.append(f'  "{key}": {json.dumps(level[key])},')
    lines.append(f'  "finishZ": {level["finishZ"]},')
    lines.append(f'  "trackLength": {level["trackLength"]},')
    lines.append('  "rows": [')
    for i, row in enumerate(level["rows"]):
        cards = ", ".join(json.dumps(c, separators=(", ", ": ")) for c in row["cards"])
        extra = "".join(f', "{k}": {json.dumps(v)}' for k, v in row.items() if k not in ("z", "cards"))
        comma = "," if i + 1 < len(level["rows"]) else ""
        lines.append(f'    {{ "z": {row["z"]}, "cards": [{cards}]{extra} }}{comma}')
    lines.append("  ]")
    lines.append("}")
    with open(path, "w", encoding="utf-8") as f:
        f.write("\n".join(lines) + "\n")


def load_plan():
    with open(PLAN, encoding="utf-8") as f:
        return json.load(f)


def generate(plan):
    seen = set()
    per_cycle = plan.get("levelsInCycle", 4)
    for i, entry in enumerate(plan["levels"]):
        idea = entry.get("idea", "basics")
        first = idea not in seen and i % per_cycle == 0
        seen.add(idea)
        level = Layout(entry, first).build()
        write_level(os.path.join(LEVELS, f"Main{i + 1:02d}.json"), level)


def balance(profile, seeds, jobs):
    dll = os.path.join(ROOT, "src", "desktop", "bin", "Release", "net10.0", "deckdrift.dll")
    args = ["dotnet", dll, "--content", os.path.join(ROOT, "content"), "--balance", "--seeds", str(seeds), "--jobs", str(jobs)]
    if profile:
        args += ["--bot", profile]
    out = subprocess.run(args, capture_output=True, text=True, check=True).stdout
    rates = {}
    for line in out.splitlines():
        m = re.match(r"\|\s*(\d+)\s*\|\s*(.*?)\s*\|\s*(Main|Tutorial)\s*\|\s*(\d+)\s*\|\s*(\d+)\s*%", line)
        if m:
            rates[int(m.group(1))] = int(m.group(5)) / 100.0
    return out, rates


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--tune", metavar="PROFILE")
    ap.add_argument("--rounds", type=int, default=4)
    ap.add_argument("--seeds", type=int, default=100)
    ap.add_argument("--jobs", type=int, default=5)
    a = ap.parse_args()
    plan = load_plan()
    generate(plan)
    if not a.tune:
        return
    tutorials = plan.get("tutorials", 4)
    for rnd in range(a.rounds):
        out, rates = balance(a.tune, a.seeds, a.jobs)
        moved = 0
        for i, entry in enumerate(plan["levels"]):
            got = rates.get(tutorials + i + 1)
            if got is None:
                continue
            err = got - entry["target"]
            if abs(err) > 0.02:
                entry["difficulty"] = round(max(0.0, min(1.0, entry["difficulty"] + 0.8 * err)), 3)
                moved += 1
            print(f"round {rnd + 1} level {i + 1:2d} {entry['title'][:20]:20s} win {got:.2f} target {entry['target']:.2f} -> d {entry['difficulty']}")
        with open(PLAN, "w", encoding="utf-8") as f:
            json.dump(plan, f, indent=1)
            f.write("\n")
        generate(plan)
        if moved == 0:
            break


if __name__ == "__main__":
    sys.exit(main())
