#!/usr/bin/env python3
"""The season's main levels, made from a plan.

tools/season.json names every main level: its title, the idea it plays with, a difficulty from 0 to 3 and a
seed. This script lays each level out from those and writes content/Levels/MainNN.json:

    tools/season.py                       write every main level from the plan
    tools/season.py --tune PROFILE        play the season with the bot PROFILE (balance report, seeds 1-400),
                                          move each level's difficulty toward its target win rate, draw the
                                          last stretch of a level whose lost runs ride on too long closer,
                                          write the levels again; repeat --rounds times (default 4); then
                                          report the season's checks on held-out seeds (401-600)
    tools/season.py --check               the season's checks on the tuning seeds and on the held-out seeds

How a level is laid out:
- The hand's cards are the top cards a clean run meets, one per play row, in order. Each play row holds a card
  that plays on that top card (same colour, or the same number in another colour) and decoys that do not.
- The rows after the H-th play row (H the hand's size) are spare: a run that lost a row or two wins on them.
  The finish line comes right after them, so a clean run sees the gate and a lost run ends soon after it is lost.
- Difficulty grows along a level: its first rows are gentle, its last stretch the hardest and closest together.
- The idea of a level's cycle comes in gently in the cycle's first level, on a row that says so (a hint); the
  cycle's other levels put it on their last stretch, so a run lost to it is lost near the finish.
- Every choice reads a die of its own (see Dice), so a difficulty moves thresholds, not the layout.
"""

import argparse
import csv
import json
import os
import random
import re
import subprocess
import sys
import tempfile

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
PLAN = os.path.join(ROOT, "tools", "season.json")
LEVELS = os.path.join(ROOT, "content", "Levels")

COLOURS = ["red", "green", "blue", "yellow"]
MAX_DIFFICULTY = 3.0   # past 1 the last stretch hardens (fewer spare rows, more hard rows, closer) and reading does
REACH = 0.26          # hand half-width + card half-width: closer centres touch
X_MIN, X_MAX = -0.42, 0.42
SPARE_SPACING = 2.8    # between spare rows (and before the first): under a second apart at any speed
TAIL_SCALE = 0.8       # the last stretch (hard and spare rows) drawn this much closer: a lost run ends sooner
TAIL_SCALE_FAST = 0.95  # less so on a fast or sliding track, where closeness loads reflexes far more than reading
MAX_RIDE = 4.5         # --tune draws a level's last stretch closer while its lost runs ride on longer than this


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


class Dice:
    """
    Named dice: every choice reads a number of its own, fixed by the level's seed, the row and the choice's name.
    A difficulty then only moves the thresholds these numbers are held against: a small change of difficulty
    flips a few choices in a few rows, and every other row stays as it was (no dice are shifted along).
    """

    def __init__(self, seed, key):
        self.key = f"{seed}/{key}"

    def u(self, name):
        return random.Random(f"{self.key}/{name}").random()

    def pick(self, name, seq):
        seq = list(seq)
        return seq[min(len(seq) - 1, int(self.u(name) * len(seq)))]

    def randrange(self, name, n):
        return min(n - 1, int(self.u(name) * n))

    def gauss(self, name, mu, sigma):
        return mu + sigma * random.Random(f"{self.key}/{name}").gauss(0.0, 1.0)

    def uniform(self, name, a, b):
        return a + (b - a) * self.u(name)


class Layout:
    """Lays one level out from its plan entry."""

    def __init__(self, entry, idea_first):
        self.e = entry
        self.seed = entry["seed"]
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

    def dice(self, key):
        return Dice(self.seed, key)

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
        """
        The hand, as runs of one colour; each run has the colour its decoys wear (the recovery colour). Run j
        and card k read their own dice, so a longer hand adds cards at its end and a run one card longer moves
        the later runs by a card, keeping their colours and numbers.
        """
        d = self.d1
        dice = self.dice("hand")
        cards, recovery, colour, j = [], [], dice.pick("colour0", COLOURS), 0
        while len(cards) < size:
            # Long runs early, shorter toward the end of a hard level.
            mean_run = 5.0 - 3.0 * d * len(cards) / size
            run = max(1, int(round(dice.gauss(f"run{j}", mean_run, 0.8))))
            if j > 0:
                colour = dice.pick(f"colour{j}", [c for c in COLOURS if c != colour])
            # Decoys of one colour all run long: a copy of one plays on the next row's decoys, and the hand is
            # back on its colour. Toward the end of hard levels they wear the colour people confuse with the run's.
            late = len(cards) >= size * 0.6
            if late and dice.u(f"confuse{j}") < 0.2 + 0.6 * d:
                rec = CONFUSABLE[colour]
            else:
                rec = dice.pick(f"rec{j}", [c for c in COLOURS if c not in (colour, CONFUSABLE[colour])])
            for _ in range(run):
                if len(cards) == size:
                    break
                cards.append(card(colour, dice.randrange(f"value{len(cards)}", 10)))
                recovery.append(rec)
            j += 1
        if self.has("black"):
            # Black top cards: only a black card or the same number plays on them. The spots are the cards whose
            # own dice are lowest, so one black card more or fewer leaves the others where they were.
            n = int(self.e.get("black", 2 if self.idea_first else 3 + int(2 * d)))
            spots = sorted(range(2, size - 1), key=lambda k: dice.u(f"black{k}"))[:min(n, size - 3)]
            for i in spots:
                cards[i] = card("black", dice.randrange(f"blackvalue{i}", 10))
        return cards, recovery

    # --- rows -------------------------------------------------------------------------------------------------

    def decoy(self, dc, name, top, rec, dl, draw_ok=True):
        tc, tv = parse(top)
        if draw_ok and dc.u(name + ".draw") < 0.02 + 0.4 * dl:
            if dc.u(name + ".four") < 0.3 + 0.3 * dl:
                return "black +4"
            # A +2 in the top card's own colour looks playable and never is.
            colour = tc if tc != "black" and dc.u(name + ".own") < 0.4 else rec
            return card(colour, "+2")
        if rec is None or rec == tc or dc.u(name + ".other") < 0.5 * max(0.0, dl - 0.35):
            rec = dc.pick(name + ".colour", [c for c in COLOURS if c != tc])
        # Past difficulty 1 a decoy may wear the look-alike of the top card's number (6/9, 3/8, 1/7): a card
        # people misread as playable, whatever their reflexes.
        if tv in LOOK_ALIKE and dc.u(name + ".alike") < 0.7 * self.reading * dl:
            return card(rec, LOOK_ALIKE[tv])
        return card(rec, dc.pick(name + ".value", [str(v) for v in range(10) if str(v) != tv]))

    def decoy_for(self, dc, name, top, rec, dl, draw_ok=True):
        """A decoy that does not play on top: the first of the name's tries that does not."""
        for t in range(40):
            c = self.decoy(dc, f"{name}.{t}", top, rec, dl, draw_ok if t == 0 else True)
            if not plays_on(top, c):
                return c
        return "black +4"

    def target(self, dc, top, rec, dl):
        tc, tv = parse(top)
        if tc == "black":
            if dc.u("target.black") < 0.5:
                return card("black", dc.pick("target.value", [str(v) for v in range(10) if str(v) != tv]))
            return card(dc.pick("target.colour", COLOURS), tv)
        if dc.u("target.number") < 0.05 + 0.5 * dl:
            return card(dc.pick("target.colour", [c for c in COLOURS if c != tc and c != rec]), tv)
        return card(tc, dc.pick("target.value", [str(v) for v in range(10) if str(v) != tv]))

    def play_row(self, dc, top, rec, prev_x, dl):
        tgt = self.target(dc, top, rec, dl)
        kind = dc.u("kind")
        p3 = 0.1 + 0.7 * dl
        gate = dc.u("gate") < max(0.0, self.d - 0.6) * 0.3 and dl > 0.5
        if gate:
            # A narrow gate: the card to play between two close decoys, reached only through a slot of a few
            # hundredths either side of its middle.
            side = 0.3 / self.scale       # 0.3 apart once the track's width is applied
            cards = [{"card": self.decoy_for(dc, "gate0", top, rec, dl), "x": -side}, {"card": tgt, "x": 0.0},
                     {"card": self.decoy_for(dc, "gate1", top, rec, dl), "x": side}]
            return cards, 0.0
        if self.has("narrow") and dl < 0.3:
            p3 = 0.0       # a narrow track's middle stretch: two cards, so a slip there does not lose the level early
        if kind < p3:
            xs = [-0.45, 0.0, 0.45]
        elif kind < p3 + (1 - p3) * 0.7:
            xs = [-0.2, 0.2]
        else:
            xs = [-0.4, 0.4]       # a gap between: the hand can slip past the row and lose it
        # The card to play lies where the row's own dice put it, never across the whole track from the last one
        # (between close rows a slower hand could not get there in time): a row earlier in the level that changes
        # does not move the cards of every row after it.
        lane = dc.uniform("lane", -0.45, 0.45)
        order = sorted(range(len(xs)), key=lambda i: abs(xs[i] - lane))
        slot = next((i for i in order if abs(xs[i] - prev_x) <= 0.5), order[0])
        cards = []
        for i, x in enumerate(xs):
            c = tgt
            if i != slot:
                c = self.decoy_for(dc, f"decoy{i}", top, rec, dl, draw_ok=len(xs) == 3 or dl > 0.4)
            cards.append({"card": c, "x": x})
        return cards, xs[slot]

    def dodge_row(self, dc, top, rec, dl):
        """No card plays: the row is passed through its gap."""
        gentle = dl < 0.4
        shapes = [[-0.4, 0.4], [0.0]] if gentle else [[-0.4, 0.4], [0.0], [-0.45, 0.05], [-0.05, 0.45]]
        xs = dc.pick("shape", shapes)
        return [{"card": self.decoy_for(dc, f"decoy{i}", top, rec, dl), "x": x} for i, x in enumerate(xs)]

    def spare_row(self, dc, hand, dl):
        """
        A row past the clean run's last play, met only by a run that lost a row or two. Whatever row it lost, its
        top card here is one of the hand's last three, so the row holds a card for each; as hard as the rows
        before it, so a run that cannot win is lost here, near the finish.
        """
        cards = []
        for n, top in enumerate(hand[-3:]):
            if any(plays_on(top, c) for c in cards):
                continue
            tc, tv = parse(top)
            if dc.u(f"for{n}.number") < 0.5:
                cards.append(card(dc.pick(f"for{n}.colour", [c for c in COLOURS if c != tc]), tv))
            else:
                cards.append(card(tc, dc.randrange(f"for{n}.value", 10)) if tc != "black" else card(dc.pick(f"for{n}.colour", COLOURS), tv))
        while len(cards) < 3:
            n = len(cards)
            if dc.u(f"fill{n}.draw") < 0.2 + 0.6 * dl:
                cards.append("black +4" if dc.u(f"fill{n}.four") < 0.4 else card(dc.pick(f"fill{n}.colour", COLOURS), "+2"))
            else:
                cards.append(card(dc.pick(f"fill{n}.colour", COLOURS), dc.randrange(f"fill{n}.value", 10)))
        order = sorted(range(3), key=lambda n: dc.u(f"order{n}"))
        return [{"card": cards[n], "x": x} for n, x in zip(order, [-0.45, 0.0, 0.45])]

    # --- the ideas that dress rows ------------------------------------------------------------------------------

    def dress(self, dc, row, i, total, stretch, dl, top=None):
        """
        Adds the level's row fields (slides, face-down cards, rows that appear). The cycle's first level brings
        its idea in gently from a third of the way; the others dress only their last stretch, so what the idea
        costs a run is paid near the finish and a run lost to it ends soon.
        """
        first = self.idea_first
        if (first and i < total // 3) or (not first and stretch < 2):
            return
        xs = sorted(c["x"] for c in row["cards"])
        gate = any(b - a < 0.4 for a, b in zip(xs, xs[1:]))     # a narrow gate never slides: hard enough standing
        if self.has("slide") and not gate and dc.u("slide") < (0.35 if first else 0.3 + 0.5 * dl):
            room = 0.6 - max(abs(c["x"]) for c in row["cards"]) * self.scale
            amp = min(room, (0.1 if first else 0.1 + 0.2 * dl))
            while top is not None and amp >= 0.05 and self.room_to_play(row["cards"], top, amp) < 0.06:
                amp -= 0.02
            if amp >= 0.05:
                row["slide"] = {"amplitude": round(amp, 2), "period": round(4.5 - 2 * dl if not first else 4.5, 1), "phase": round(dc.u("phase"), 2)}
        if self.has("reveal") and dc.u("reveal") < (0.4 if first else 0.35 + 0.5 * dl):
            row["reveal"] = round(10 - 3 * dl if not first else 10, 1)
        if self.has("appear") and dc.u("appear") < (0.4 if first else 0.35 + 0.5 * dl):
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
        for row, (kind, _, _) in zip(rows, plan):
            xs = [c["x"] for c in row["cards"]]
            slide = row.get("slide", {}).get("amplitude", 0.0)
            if kind == "dodge" and k < len(hand):
                assert any(b - a >= 0.1 + 2 * slide for a, b in slip_windows(xs, -x_max, x_max)), (self.e["title"], row)
                continue
            if k < len(hand):
                best = max((solo_window(xs, i, -x_max, x_max) for i, c in enumerate(row["cards"]) if plays_on(hand[k], c["card"])), default=0.0)
                assert best >= 0.06, (self.e["title"], k, hand[k], row, best)
            k += 1

    def free_row(self, dc, top):
        """Two cards that both play: a gentle row, where one misread card still leaves the other."""
        tc, tv = parse(top)
        a = card(tc, dc.pick("free.a", [str(v) for v in range(10) if str(v) != tv]))
        if tc != "black" and dc.u("free.same") < 0.5:
            b = card(tc, dc.pick("free.b", [str(v) for v in range(10) if str(v) not in (tv, parse(a)[1])]))
        else:
            b = card(dc.pick("free.colour", [c for c in COLOURS if c != tc]), tv)
        pair = [a, b] if dc.u("free.order") < 0.5 else [b, a]
        return [{"card": pair[0], "x": -0.2}, {"card": pair[1], "x": 0.2}]

    def skeleton(self):
        """
        The rows in order, as (kind, stretch, key): the key names the row's dice, so a row keeps its dice (and,
        where the difficulty lets it, its cards) when rows before it change kind or count.
        """
        e, d, d1 = self.e, self.d, self.d1
        size = int(e.get("hand", round(11 + 4 * d1 + 2 * self.reading)))
        spare = int(e.get("spare", max(1, int(5.5 - 2.5 * d))))
        dodges = int(e.get("dodges", 0))
        if self.has("dodge"):
            dodges = max(dodges, 2 if self.idea_first else 2 + int(2 * d1))
        hard = int(e.get("hard", min(5, 2 + round(2 * d))))
        # Past difficulty 1 the gentle stretch shortens: more rows where only one card plays, a load on reading
        # more than on reflexes, so a person and a clumsy player lose about alike.
        free = int(e.get("free", round(size * (0.45 - 0.25 * self.reading))))
        middle = size - free - hard
        plays = [("free", 0, f"p{k}") for k in range(free)] + [("play", 1, f"p{k}") for k in range(free, free + middle)]
        plays += [("play", 2, f"p{k}") for k in range(free + middle, size)]
        # Dodge rows: among the middle and hard play rows, never among the gentle ones; dodge j goes before the
        # play row its own dice name.
        dice = self.dice("dodges")
        before = sorted(((free + 1 + dice.randrange(f"at{j}", max(1, middle + hard - 1)), j) for j in range(dodges)))
        plan, n = [], 0
        for k, row in enumerate(plays):
            while n < len(before) and before[n][0] == k:
                stretch = plays[k - 1][1] or 1
                plan.append(("dodge", stretch, f"d{before[n][1]}"))
                n += 1
            plan.append(row)
        plan += [("spare", 2, f"s{j}") for j in range(spare)]
        return size, plan

    def build(self):
        """
        Three stretches: gentle rows far apart, where both cards play; then rows with one card to play; then the
        level's hardest rows, closer together, with the spare rows after them. Mistakes are made at the end, so a
        run is lost near the finish and the finish comes soon after.
        """
        e, d, d1 = self.e, self.d, self.d1
        size, plan = self.skeleton()
        hand, recovery = self.hand(size)
        speed = float(e.get("speed", 1.1 + 0.1 * d1 if self.has("speed") else 1.0))
        if self.idea == "speed" and self.idea_first:
            speed = 1.1
        # The last stretch (hard and spare rows) may be drawn closer still: a lost run ends sooner.
        tail = float(e.get("tailScale", TAIL_SCALE_FAST if self.has("speed") or self.has("slide") else TAIL_SCALE))
        gaps = {0: float(e.get("gentleSpacing", 12.5)), 1: float(e.get("spacing", 9.5)), 2: float(e.get("hardSpacing", self.hard_spacing())) * tail}
        spare_gap = float(e.get("spareSpacing", SPARE_SPACING)) * tail
        rows, z, k, prev_x = [], 10.0, 0, 0.0
        total = len(plan)
        for i, (kind, stretch, key) in enumerate(plan):
            dc = self.dice(key)
            if i > 0:
                # The gap before this row: the spare rows come closer still, so a run that reaches them is won or
                # lost within a few seconds. A winning run never reaches them, so their closeness costs it nothing.
                gap = spare_gap if kind == "spare" else gaps[stretch]
                z += gap * speed * (1.0 + dc.uniform("gap", -0.05, 0.05))
            dl = {0: 0.0, 1: 0.1 * d1, 2: min(1.0, 0.3 + 0.7 * d)}[stretch]
            if k < size:
                top, rec = hand[k], recovery[k]
            hint = False
            if kind == "dodge" and k < size:
                row = {"z": round(z, 1), "cards": self.dodge_row(dc, top, rec, dl)}
                hint = self.idea == "dodge"
            elif kind == "free":
                row = {"z": round(z, 1), "cards": self.free_row(dc, top)}
                prev_x = 0.0
                k += 1
            elif k < size:
                # A row whose card to play has too little room around it is laid again from the next dice.
                for attempt in range(40):
                    cards, x = self.play_row(self.dice(f"{key}/{attempt}") if attempt else dc, top, rec, prev_x, dl)
                    if self.room_to_play(cards, top) >= 0.06:
                        break
                prev_x = x
                row = {"z": round(z, 1), "cards": cards}
                hint = self.idea == "black" and parse(top)[0] == "black"
                k += 1
            else:
                # Spare rows: for a run that lost a row or two; a card of most colours.
                row = {"z": round(z, 1), "cards": self.spare_row(dc, hand, dl)}
                k += 1
            if stretch > 0:
                self.dress(dc, row, i, total, stretch, dl, top if kind == "play" and k <= size else None)
            hint = hint or self.idea_in(row) or (self.idea in ("speed", "narrow") and i == 0)
            if hint and self.idea_first and not self.hinted and self.idea in IDEAS:
                row["hint"] = IDEAS[self.idea]
                self.hinted = True
            rows.append(row)
        if self.scale != 1.0:
            for row in rows:
                for c in row["cards"]:
                    c["x"] = round(c["x"] * self.scale, 3)
        self.check(rows, hand, plan)
        self.keys = [key for _, _, key in plan]
        finish = round(rows[-1]["z"] + float(e.get("finishAfter", 1.5)), 1)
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


def balance(profiles, seeds, jobs, first_seed=1):
    """
    Plays the season with the bot on seeds first_seed .. first_seed + seeds - 1, one or several profiles (comma
    separated). Returns the report's text and, per profile, per level number, its win rate (read from the report's
    CSV, exact to one seed, where the table rounds to a whole percent) and median seconds ridden after a loss.
    """
    dll = os.path.join(ROOT, "src", "desktop", "bin", "Release", "net10.0", "deckdrift.dll")
    with tempfile.TemporaryDirectory() as out_dir:
        args = ["dotnet", dll, "--content", os.path.join(ROOT, "content"), "--balance", "--seeds", str(seeds), "--seed", str(first_seed),
                "--jobs", str(jobs), "--bot", profiles, "--out", out_dir]
        out = subprocess.run(args, capture_output=True, text=True, check=True).stdout
        names = profiles.split(",")
        measured = {}
        for name in names:
            path = os.path.join(out_dir, f"balance-{name}.csv" if len(names) > 1 else "balance.csv")
            with open(path, encoding="utf-8") as f:
                measured[name] = read_rates(f)
    return out, measured


def read_rates(lines):
    """Per level number, (win rate, median seconds ridden after a loss or None), from a balance.csv."""
    rows = csv.DictReader(lines)
    got = {}
    for row in rows:
        ride = row["median_seconds_after_lost"]
        got[int(row["level"])] = (float(row["win_rate"]), float(ride) if ride else None)
    return got


def season_checks(out):
    """The season's checks a balance report ends with: a list of (verdict, profile, rule and figure), and the pass count."""
    checks, passed = [], None
    for line in out.splitlines():
        m = re.match(r"\s+(PASS|FAIL|--)\s+(\S+)\s+(.*\S)\s*$", line)
        if m:
            checks.append((m.group(1), m.group(2), re.sub(r"\s{2,}", ": ", m.group(3))))
        m = re.match(r"season_checks: (\d+) pass, (\d+) fail", line)
        if m:
            passed = int(m.group(1))
    return checks, passed


def report_checks(label, first_seed, seeds, jobs):
    """Plays every profile the rules are about on the given seeds and prints the season's checks; returns the pass count."""
    out, _ = balance("person,clumsy,expert", seeds, jobs, first_seed)
    checks, passed = season_checks(out)
    print(f"season checks on {label} seeds {first_seed}-{first_seed + seeds - 1}:")
    for verdict, profile, rule in checks:
        print(f"  {verdict:4s}  {profile:6s}  {rule}")
    print(f"{label}_checks: {passed} of {len(checks)} pass (seeds {first_seed}-{first_seed + seeds - 1})")
    return passed


def next_difficulty(tried, d, err, gain):
    """
    The next difficulty to try: a step of gain per point of error (at most 0.2) until two tries bracket the target,
    then halfway between them. A level's win rate can jump where a row changes its shape; once the bracket is that
    narrow, the try that came nearest is kept, so the tuner does not swing between the two sides of the jump.
    """
    easy = [t for t, e in tried if e > 0]      # won too often: harder than these
    hard = [t for t, e in tried if e < 0]
    lo, hi = (max(easy) if easy else None), (min(hard) if hard else None)
    if lo is not None and hi is not None and lo < hi:
        if hi - lo < 0.03:
            return min(tried, key=lambda t: abs(t[1]))[0]
        return round((lo + hi) / 2, 3)
    if lo is not None and hi is not None:
        gain /= 2       # the tries disagree about which way is harder: smaller steps
    step = max(-0.2, min(0.2, gain * err))
    return round(max(0.0, min(MAX_DIFFICULTY, d + step)), 3)


def main():
    ap = argparse.ArgumentParser()
    ap.add_argument("--tune", metavar="PROFILE")
    ap.add_argument("--rounds", type=int, default=4)
    ap.add_argument("--seeds", type=int, default=400, help="seeds the tuning plays, from --first-seed (default 400)")
    ap.add_argument("--jobs", type=int, default=5)
    ap.add_argument("--gain", type=float, default=0.5, help="how far a round moves a level's difficulty per point of win rate off its target")
    ap.add_argument("--floor", action="store_true", help="also play the clumsy profile and ease levels it wins under --floor-rate of the time")
    ap.add_argument("--floor-rate", type=float, default=0.5, help="the clumsy profile's lowest win rate for --floor (default 0.5)")
    ap.add_argument("--first-seed", type=int, default=1, help="the first seed the balance report plays (default 1)")
    ap.add_argument("--held-out-seed", type=int, help="the first held-out seed: after tuning, the season's checks are reported on "
                    "seeds the tuning never played (default: the seed after the last one tuned on)")
    ap.add_argument("--held-out-seeds", type=int, default=200, help="held-out seeds the checks play (default 200; 0: no held-out check)")
    ap.add_argument("--check", action="store_true", help="tune nothing: report the season's checks on the tuning seeds and on the held-out seeds")
    a = ap.parse_args()
    held_out = a.held_out_seed if a.held_out_seed is not None else a.first_seed + a.seeds
    if a.held_out_seeds > 0 and held_out < a.first_seed + a.seeds and held_out + a.held_out_seeds > a.first_seed:
        ap.error(f"--held-out-seed {held_out}: held-out seeds {held_out}-{held_out + a.held_out_seeds - 1} overlap the tuning seeds "
                 f"{a.first_seed}-{a.first_seed + a.seeds - 1}")
    plan = load_plan()
    generate(plan)
    if a.check:
        report_checks("tuned", a.first_seed, a.seeds, a.jobs)
    elif a.tune:
        tune(plan, a)
    if (a.check or a.tune) and a.held_out_seeds > 0:
        report_checks("held_out", held_out, a.held_out_seeds, a.jobs)


def tune(plan, a):
    tutorials = plan.get("tutorials", 4)
    tried = {}      # per level: the (difficulty, error) pairs played so far
    profiles = a.tune + (",clumsy" if a.floor and a.tune != "clumsy" else "")
    for rnd in range(a.rounds):
        _, measured = balance(profiles, a.seeds, a.jobs, a.first_seed)
        # The clumsy floor: a level the clumsy profile wins less than --floor-rate of the time eases, whatever its target.
        floor = {n: r for n, (r, _) in measured["clumsy"].items()} if a.floor else {}
        moved = 0
        for i, entry in enumerate(plan["levels"]):
            got, ride = measured[a.tune].get(tutorials + i + 1, (None, None))
            if got is None:
                continue
            err = got - entry["target"]
            clumsy = floor.get(tutorials + i + 1)
            if clumsy is not None and clumsy < a.floor_rate:
                err = min(err, clumsy - a.floor_rate)
            if got < 0.3:
                # A layout that almost no run wins is a fault of that difficulty's dice, not a level to ease far.
                err = -0.1
            d_now = entry["difficulty"]
            tried.setdefault(i, []).append((d_now, err))
            if abs(err) > 0.02:
                d_next = next_difficulty(tried[i], d_now, err, a.gain)
                if d_next != d_now:
                    entry["difficulty"] = d_next
                    moved += 1
            # A lost run that rides on too long: the level's last stretch comes closer (the finish stays a loss).
            if ride is not None and ride > MAX_RIDE and got < 0.97:
                layout = Layout(entry, False)
                now = float(entry.get("tailScale", TAIL_SCALE_FAST if layout.has("speed") or layout.has("slide") else TAIL_SCALE))
                if now > 0.6:
                    entry["tailScale"] = round(max(0.6, now - 0.05), 2)
                    moved += 1
            print(f"round {rnd + 1} level {i + 1:2d} {entry['title'][:20]:20s} win {got:.3f} target {entry['target']:.3f} clumsy {clumsy} err {err:+.3f} ride {ride} -> d {entry['difficulty']} tail {entry.get('tailScale', '-')}", flush=True)
        with open(PLAN, "w", encoding="utf-8") as f:
            json.dump(plan, f, indent=1)
            f.write("\n")
        generate(plan)
        if moved == 0:
            break


if __name__ == "__main__":
    sys.exit(main())
