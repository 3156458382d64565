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
MAX_DIFFICULTY = 3.0   # past 1 the last stretch hardens (fewer spare rows, more hard rows, closer) and reading does
REACH = 0.26          # hand half-width + card half-width: closer centres touch
X_MIN, X_MAX = -0.42, 0.42
SPARE_SPACING = 2.8    # between spare rows (and before the first): under a second apart at any speed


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


LOOK_ALIKE = {"6": "9", "9": "6", "3": "8", "8": "3", "1": "7", "7": "1"}
CONFUSABLE = {"red": "yellow", "yellow": "red", "blue": "green", "green": "blue"}
IDEAS = {
    # idea: the hint said where the cycle's first level brings it in
    "dodge": "Nothing to play? Slip through the gap",
    "black": "A black top card: play black or the same number",
    "slide": "These rows slide: steer to where the card will be",
    "speed": "A faster track: read ahead",
    "reveal": "Face-down cards turn over as you come near",
    "narrow": "A narrow track: thread the gaps",
    "appear": "Rows come out of the dark: stay ready",
}


def solo_window(xs, i, x_min, x_max, reach=REACH):
    """The widest stretch of hand x that meets card i and no other card of the row."""
    lo, hi = max(x_min, xs[i] - reach), min(x_max, xs[i] + reach)
    for j, x in enumerate(xs):
        if j == i:
            continue
        if x > xs[i]:
            hi = min(hi, x - reach)
        elif x < xs[i]:
            lo = max(lo, x + reach)
        else:
            return 0.0
    return max(0.0, hi - lo)


class Layout:
    """Lays one level out from its plan entry."""

    def __init__(self, entry, idea_first):
        self.e = entry
        self.r = random.Random(entry["seed"])
        self.d = max(0.0, min(MAX_DIFFICULTY, float(entry["difficulty"])))
        self.d1 = min(1.0, self.d)          # the share of what can be hard that is
        self.reading = max(0.0, min(1.0, (self.d - 1.0) / 2.0))    # past 1: the share of reading load added
        self.idea = entry.get("idea", "basics")
        self.extras = entry.get("extras", [])      # ideas of earlier cycles the level plays with again
        self.idea_first = idea_first        # the cycle's first level: its idea comes in gently, with a hint
        self.hinted = False
        width = float(entry.get("trackWidth", 0.9 + 0.15 * (1 - self.d1) if self.has("narrow") else 1.2))
        self.width = round(width, 2)
        self.scale = self.width / 1.2

    def hard_spacing(self):
        """
        The hardest rows' spacing: close, so a lost run ends soon; roomier on a fast or sliding track, where
        closeness would load reflexes (and a clumsy hand) far more than reading.
        """
        if self.has("speed") or self.has("slide"):
            return max(4.6, 5.8 - 1.1 * self.d)
        return max(4.0, 5.4 - 1.1 * self.d)

    def has(self, idea):
        return self.idea == idea or idea in self.extras

    # --- the hand -------------------------------------------------------------------------------------------

    def hand(self, size):
        """The hand, as runs of one colour; each run has the colour its decoys wear (the recovery colour)."""
        r, d = self.r, self.d1
        cards, recovery, colour = [], [], r.choice(COLOURS)
        while len(cards) < size:
            # Long runs early, shorter toward the end of a hard level.
            mean_run = 5.0 - 3.0 * d * len(cards) / size
            run = max(1, int(round(r.gauss(mean_run, 0.8))))
            # Decoys of one colour all run long: a copy of one plays on the next row's decoys, and the hand is
            # back on its colour. Toward the end of hard levels they wear the colour people confuse with the run's.
            late = len(cards) >= size * 0.6
            if late and r.random() < 0.2 + 0.6 * d:
                rec = CONFUSABLE[colour]
            else:
                rec = r.choice([c for c in COLOURS if c not in (colour, CONFUSABLE[colour])])
            for _ in range(run):
                if len(cards) == size:
                    break
                cards.append(card(colour, r.randrange(10)))
                recovery.append(rec)
            colour = r.choice([c for c in COLOURS if c != colour])
        if self.has("black"):
            # Black top cards: only a black card or the same number plays on them.
            n = int(self.e.get("black", 2 if self.idea_first else 3 + int(2 * d)))
            spots = sorted(r.sample(range(2, size - 1), min(n, size - 3)))
            for i in spots:
                cards[i] = card("black", r.randrange(10))
        return cards, recovery

    # --- rows -------------------------------------------------------------------------------------------------

    def local_d(self, fraction):
        """Difficulty at this point of the level: gentle start, hardest at the end."""
        return max(0.0, min(1.0, self.d * (0.25 + 1.05 * fraction)))

    def decoy(self, top, rec, dl, draw_ok=True):
        r = self.r
        tc, tv = parse(top)
        if draw_ok and r.random() < 0.02 + 0.4 * dl:
            if r.random() < 0.3 + 0.3 * dl:
                return "black +4"
            # A +2 in the top card's own colour looks playable and never is.
            colour = tc if tc != "black" and r.random() < 0.4 else rec
            return card(colour, "+2")
        if rec is None or rec == tc or r.random() < 0.5 * max(0.0, dl - 0.35):
            rec = r.choice([c for c in COLOURS if c != tc])
        # Past difficulty 1 a decoy may wear the look-alike of the top card's number (6/9, 3/8, 1/7): a card
        # people misread as playable, whatever their reflexes.
        if tv in LOOK_ALIKE and r.random() < 0.7 * self.reading * dl:
            return card(rec, LOOK_ALIKE[tv])
        return card(rec, r.choice([str(v) for v in range(10) if str(v) != tv]))

    def target(self, top, rec, dl):
        r = self.r
        tc, tv = parse(top)
        if tc == "black":
            if r.random() < 0.5:
                return card("black", r.choice([str(v) for v in range(10) if str(v) != tv]))
            return card(r.choice(COLOURS), tv)
        if r.random() < 0.05 + 0.5 * dl:
            return card(r.choice([c for c in COLOURS if c != tc and c != rec]), tv)
        return card(tc, r.choice([str(v) for v in range(10) if str(v) != tv]))

    def play_row(self, top, rec, prev_x, dl):
        r = self.r
        tgt = self.target(top, rec, dl)
        kind = r.random()
        p3 = 0.1 + 0.7 * dl
        gate = r.random() < max(0.0, self.d - 0.6) * 0.3 and dl > 0.5
        if gate:
            # A narrow gate: the card to play between two close decoys, reached only through a slot of a few
            # hundredths either side of its middle.
            side = 0.3 / self.scale       # 0.3 apart once the track's width is applied
            cards = [{"card": self.decoy(top, rec, dl, draw_ok=True), "x": -side}, {"card": tgt, "x": 0.0}, {"card": self.decoy(top, rec, dl, draw_ok=True), "x": side}]
            for c in cards:
                while c["card"] != tgt and plays_on(top, c["card"]):
                    c["card"] = self.decoy(top, rec, dl)
            return cards, 0.0
        if kind < p3:
            xs = [-0.45, 0.0, 0.45]
        elif kind < p3 + (1 - p3) * 0.7:
            xs = [-0.2, 0.2]
        else:
            xs = [-0.4, 0.4]       # a gap between: the hand can slip past the row and lose it
        # The card to play lies near the last one in gentle rows, far from it in hard ones.
        if r.random() < 0.1 + 0.7 * dl:
            # Far, but never across the whole track: between close rows a slower hand could not get there in time.
            near = [i for i in range(len(xs)) if abs(xs[i] - prev_x) <= 0.5] or list(range(len(xs)))
            slot = max(near, key=lambda i: abs(xs[i] - prev_x) + r.random() * 0.05)
        else:
            slot = min(range(len(xs)), key=lambda i: abs(xs[i] - prev_x) + r.random() * 0.3)
        cards = []
        for i, x in enumerate(xs):
            c = tgt
            if i != slot:
                c = self.decoy(top, rec, dl, draw_ok=len(xs) == 3 or dl > 0.4)
                while plays_on(top, c):
                    c = self.decoy(top, rec, dl)
            cards.append({"card": c, "x": x})
        return cards, xs[slot]

    def dodge_row(self, top, rec, dl):
        """No card plays: the row is passed through its gap."""
        r = self.r
        gentle = dl < 0.4
        shapes = [[-0.4, 0.4], [0.0]] if gentle else [[-0.4, 0.4], [0.0], [-0.45, 0.05], [-0.05, 0.45]]
        xs = r.choice(shapes)
        cards = []
        for x in xs:
            c = self.decoy(top, rec, dl)
            while plays_on(top, c):
                c = self.decoy(top, rec, dl)
            cards.append({"card": c, "x": x})
        return cards

    def spare_row(self, hand, dl):
        """
        A row past the clean run's last play, met only by a run that lost a row or two. Whatever row it lost, its
        top card here is one of the hand's last three, so the row holds a card for each; as hard as the rows
        before it, so a run that cannot win is lost here, near the finish.
        """
        r = self.r
        cards = []
        for top in hand[-3:]:
            if any(plays_on(top, c) for c in cards):
                continue
            tc, tv = parse(top)
            if r.random() < 0.5:
                cards.append(card(r.choice([c for c in COLOURS if c != tc]), tv))
            else:
                cards.append(card(tc, r.randrange(10)) if tc != "black" else card(r.choice(COLOURS), tv))
        while len(cards) < 3:
            if r.random() < 0.2 + 0.6 * dl:
                cards.append("black +4" if r.random() < 0.4 else card(r.choice(COLOURS), "+2"))
            else:
                cards.append(card(r.choice(COLOURS), r.randrange(10)))
        r.shuffle(cards)
        return [{"card": c, "x": x} for c, x in zip(cards, [-0.45, 0.0, 0.45])]

    # --- the ideas that dress rows ------------------------------------------------------------------------------

    def dress(self, row, i, total, dl, top=None):
        """Adds the level's row fields (slides, face-down cards, rows that appear) to a row past the level's start."""
        r = self.r
        first = self.idea_first
        start = total // 3 if first else 2
        if i < start:
            return
        if self.has("slide") and r.random() < (0.35 if first else 0.3 + 0.5 * dl):
            room = 0.6 - max(abs(c["x"]) for c in row["cards"]) * self.scale
            amp = min(room, (0.1 if first else 0.1 + 0.2 * dl))
            while top is not None and amp >= 0.05 and self.room_to_play(row["cards"], top, amp) < 0.06:
                amp -= 0.02
            if amp >= 0.05:
                row["slide"] = {"amplitude": round(amp, 2), "period": round(4.5 - 2 * dl if not first else 4.5, 1), "phase": round(r.random(), 2)}
        if self.has("reveal") and r.random() < (0.4 if first else 0.35 + 0.5 * dl):
            row["reveal"] = round(10 - 3 * dl if not first else 10, 1)
        if self.has("appear") and r.random() < (0.4 if first else 0.35 + 0.5 * dl):
            row["appear"] = round(14 - 6 * dl if not first else 14, 1)

    def idea_in(self, row):
        idea = self.idea
        return (idea == "slide" and "slide" in row) or (idea == "reveal" and "reveal" in row) or (idea == "appear" and "appear" in row)

    # --- the level --------------------------------------------------------------------------------------------

    def room_to_play(self, cards, top, swing=0.0):
        """
        The widest slot of hand x, on this level's track, that meets a card to play and nothing else; a row that
        slides by swing must offer it wherever it is, so the steering bounds narrow by the swing.
        """
        x_max = 0.42 * self.scale - swing
        xs = [c["x"] * self.scale for c in cards]
        return max((solo_window(xs, i, -x_max, x_max) for i, c in enumerate(cards) if plays_on(top, c["card"])), default=0.0)

    def check(self, rows, hand, plan):
        """A clean run can play every play row and pass every dodge row, with room to steer."""
        x_max = 0.42 * self.scale
        k = 0
        for row, (kind, _) in zip(rows, plan):
            xs = [c["x"] for c in row["cards"]]
            slide = row.get("slide", {}).get("amplitude", 0.0)
            if kind == "dodge" and k < len(hand):
                assert any(b - a >= 0.1 + 2 * slide for a, b in slip_windows(xs, -x_max, x_max)), (self.e["title"], row)
                continue
            if k < len(hand):
                best = max((solo_window(xs, i, -x_max, x_max) for i, c in enumerate(row["cards"]) if plays_on(hand[k], c["card"])), default=0.0)
                assert best >= 0.06, (self.e["title"], k, hand[k], row, best)
            k += 1

    def free_row(self, top):
        """Two cards that both play: a gentle row, where one misread card still leaves the other."""
        r = self.r
        tc, tv = parse(top)
        a = card(tc, r.choice([str(v) for v in range(10) if str(v) != tv]))
        if tc != "black" and r.random() < 0.5:
            b = card(tc, r.choice([str(v) for v in range(10) if str(v) not in (tv, parse(a)[1])]))
        else:
            b = card(r.choice([c for c in COLOURS if c != tc]), tv)
        pair = [a, b]
        r.shuffle(pair)
        return [{"card": pair[0], "x": -0.2}, {"card": pair[1], "x": 0.2}]

    def build(self):
        """
        Three stretches: gentle rows far apart, where both cards play; then rows with one card to play; then the
        level's hardest rows, closer together, with the spare rows among them. Mistakes are made at the end, so a
        run is lost near the finish and the finish comes soon after.
        """
        e, r, d = self.e, self.r, self.d
        d1 = self.d1
        size = int(e.get("hand", round(11 + 4 * d1 + 2 * self.reading)))
        hand, recovery = self.hand(size)
        spare = int(e.get("spare", max(1, int(5.5 - 2.5 * d))))
        dodges = int(e.get("dodges", 0))
        if self.has("dodge"):
            dodges = max(dodges, 2 if self.idea_first else 2 + int(2 * d1))
        hard = int(e.get("hard", min(5, 2 + round(2 * d))))
        # Past difficulty 1 the gentle stretch shortens: more rows where only one card plays, a load on reading
        # more than on reflexes, so a person and a clumsy player lose about alike.
        free = int(e.get("free", round(size * (0.45 - 0.25 * self.reading))))
        middle = size - free - hard
        speed = float(e.get("speed", 1.1 + 0.1 * d1 if self.has("speed") else 1.0))
        if self.idea == "speed" and self.idea_first:
            speed = 1.1
        # Plan the rows: ("free" | "play" | "dodge" | "spare", stretch)
        plan = [("free", 0)] * free + [("play", 1)] * middle + [("play", 2)] * hard + [("spare", 2)] * spare
        # Dodge rows: among the middle and hard play rows, never among the gentle ones.
        for _ in range(dodges):
            at = r.randrange(free + 1, free + middle + hard)
            plan.insert(at, ("dodge", plan[at - 1][1] if plan[at - 1][1] else 1))
        gaps = {0: float(e.get("gentleSpacing", 12.5)), 1: float(e.get("spacing", 9.5)), 2: float(e.get("hardSpacing", self.hard_spacing()))}
        rows, z, k, prev_x = [], 10.0, 0, 0.0
        total = len(plan)
        for i, (kind, stretch) in enumerate(plan):
            # Each row draws from a stream of its own, so a change of difficulty changes thresholds, not the dice.
            self.r = random.Random(e["seed"] * 1009 + i)
            dl = {0: 0.0, 1: 0.1 * d1, 2: min(1.0, 0.3 + 0.7 * d)}[stretch]
            if k < size:
                top, rec = hand[k], recovery[k]
            hint = False
            if kind == "dodge" and k < size:
                row = {"z": round(z, 1), "cards": self.dodge_row(top, rec, dl)}
                hint = self.idea == "dodge"
            elif kind == "free":
                row = {"z": round(z, 1), "cards": self.free_row(top)}
                prev_x = 0.0
                k += 1
            elif k < size:
                # A row whose card to play has too little room around it is laid again from the next stream.
                for attempt in range(40):
                    self.r = random.Random(e["seed"] * 1009 + i + 7919 * attempt)
                    cards, x = self.play_row(top, rec, prev_x, dl)
                    if self.room_to_play(cards, top) >= 0.06:
                        break
                prev_x = x
                row = {"z": round(z, 1), "cards": cards}
                hint = self.idea == "black" and parse(top)[0] == "black"
                k += 1
            else:
                # Spare rows: for a run that lost a row or two; a card of most colours.
                row = {"z": round(z, 1), "cards": self.spare_row(hand, dl)}
                k += 1
            if stretch > 0:
                self.dress(row, i, total, dl, top if kind == "play" and k <= size else None)
            hint = hint or self.idea_in(row) or (self.idea in ("speed", "narrow") and i == 0)
            if hint and self.idea_first and not self.hinted and self.idea in IDEAS:
                row["hint"] = IDEAS[self.idea]
                self.hinted = True
            rows.append(row)
            nxt = plan[i + 1][1] if i + 1 < total else stretch
            # The spare rows come closer still: a run that reaches them is won or lost within a few seconds.
            # A winning run never reaches them, so their closeness costs it nothing and caps a lost run's ride.
            if i + 1 < total and plan[i + 1][0] == "spare":
                z += float(e.get("spareSpacing", SPARE_SPACING)) * speed * (1.0 + r.uniform(-0.05, 0.05))
            else:
                z += gaps[nxt] * speed * (1.0 + r.uniform(-0.05, 0.05))
        if self.scale != 1.0:
            for row in rows:
                for c in row["cards"]:
                    c["x"] = round(c["x"] * self.scale, 3)
        self.check(rows, hand, plan)
        finish = round(rows[-1]["z"] + 1.5, 1)
        level = {
            "title": e["title"],
            "type": "Main",
            "initialHand": hand,
            "finishZ": finish,
            "trackLength": round(finish + 6.0, 1),
            "rows": rows,
        }
        if speed != 1.0:
            level["speed"] = round(speed, 2)
        if self.width != 1.2:
            level["trackWidth"] = self.width
        return level


def write_level(path, level):
    lines = ["{"]
    lines.append(f'  "title": {json.dumps(level["title"])},')
    lines.append('  "type": "Main",')
    lines.append(f'  "initialHand": {json.dumps(level["initialHand"])},')
    for key in ("speed", "trackWidth"):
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
    ap.add_argument("--gain", type=float, default=0.5, help="how far a round moves a level's difficulty per point of win rate off its target")
    ap.add_argument("--floor", action="store_true", help="also play the clumsy profile and ease levels it wins under 50 %% of the time")
    a = ap.parse_args()
    plan = load_plan()
    generate(plan)
    if not a.tune:
        return
    tutorials = plan.get("tutorials", 4)
    for rnd in range(a.rounds):
        out, rates = balance(a.tune, a.seeds, a.jobs)
        # The clumsy floor: a level the clumsy profile wins less than 50 % of the time eases, whatever its target.
        floor = balance("clumsy", a.seeds, a.jobs)[1] if a.floor else {}
        moved = 0
        for i, entry in enumerate(plan["levels"]):
            got = rates.get(tutorials + i + 1)
            if got is None:
                continue
            err = got - entry["target"]
            clumsy = floor.get(tutorials + i + 1)
            if clumsy is not None and clumsy < 0.5:
                err = min(err, clumsy - 0.5)
            if got < 0.3:
                # A layout that almost no run wins is a fault of that difficulty's dice, not a level to ease far.
                err = -0.1
            if abs(err) > 0.02:
                step = max(-0.2, min(0.2, a.gain * err))
                entry["difficulty"] = round(max(0.0, min(MAX_DIFFICULTY, entry["difficulty"] + step)), 3)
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
