#!/usr/bin/env python3
"""Plot --validate-levels reports: for each report (one player, buyer or non-buyer), the runner's level when
it reached the lineup against the level of the lineup's first figure and its top, level by level.

usage: tools/plot-levels.py REPORT... -o FILE.png [--width PIXELS]

Each report gets a panel of its own, one under the other; the levels run left to right and the figure
levels up a log scale. Dots are the runner at the lineup (green won, orange passed, red lost; a red cross
at the bottom: it never got there), the blue line the lineup's first figure, the dark red line its top.
A level played more than once (the buyer replays a lost level) shows its last try.
Pure Python: the PNG is written with zlib, nothing else is needed.
"""
import argparse
import math
import re
import struct
import sys
import zlib

LINE = re.compile(r"^level\s+(\d+): (won|passed|lost)\s+lineup\s+\d+/\s*\d+\s+\d+%\s+start\s+\d+\s+at lineup\s+(\d+)"
                  r"\s+runner level\s+\d+\s+first\s+(\d+)\s+top\s+(\d+)")
WHO = re.compile(r"^(\S+) (buyer|non-buyer): ")

WHITE, INK, GRID = (255, 255, 255), (40, 44, 60), (225, 228, 236)
WON, PASSED, LOST = (40, 170, 70), (240, 150, 20), (215, 40, 40)
FIRST, TOP = (50, 110, 220), (150, 20, 40)

# 5x7 glyphs, one number per row, the top bit the left column
GLYPHS = {
    "0": (14, 17, 19, 21, 25, 17, 14), "1": (4, 12, 4, 4, 4, 4, 14), "2": (14, 17, 1, 2, 4, 8, 31),
    "3": (30, 1, 1, 14, 1, 1, 30), "4": (2, 6, 10, 18, 31, 2, 2), "5": (31, 16, 30, 1, 1, 17, 14),
    "6": (6, 8, 16, 30, 17, 17, 14), "7": (31, 1, 2, 4, 8, 8, 8), "8": (14, 17, 17, 14, 17, 17, 14),
    "9": (14, 17, 17, 15, 1, 2, 12),
    "a": (0, 0, 14, 1, 15, 17, 15), "b": (16, 16, 30, 17, 17, 17, 30), "c": (0, 0, 14, 16, 16, 17, 14),
    "d": (1, 1, 15, 17, 17, 17, 15), "e": (0, 0, 14, 17, 31, 16, 14), "f": (6, 9, 8, 28, 8, 8, 8),
    "g": (0, 15, 17, 17, 15, 1, 14), "h": (16, 16, 22, 25, 17, 17, 17), "i": (4, 0, 12, 4, 4, 4, 14),
    "j": (2, 0, 6, 2, 2, 18, 12), "k": (16, 16, 18, 20, 24, 20, 18), "l": (12, 4, 4, 4, 4, 4, 14),
    "m": (0, 0, 26, 21, 21, 17, 17), "n": (0, 0, 22, 25, 17, 17, 17), "o": (0, 0, 14, 17, 17, 17, 14),
    "p": (0, 0, 30, 17, 30, 16, 16), "q": (0, 0, 15, 17, 15, 1, 1), "r": (0, 0, 22, 25, 16, 16, 16),
    "s": (0, 0, 15, 16, 14, 1, 30), "t": (8, 8, 28, 8, 8, 9, 6), "u": (0, 0, 17, 17, 17, 19, 13),
    "v": (0, 0, 17, 17, 17, 10, 4), "w": (0, 0, 17, 17, 21, 21, 10), "x": (0, 0, 17, 10, 4, 10, 17),
    "y": (0, 0, 17, 17, 15, 1, 14), "z": (0, 0, 31, 2, 4, 8, 31),
    " ": (0,) * 7, "-": (0, 0, 0, 31, 0, 0, 0), ":": (0, 12, 12, 0, 12, 12, 0), ".": (0, 0, 0, 0, 0, 12, 12),
    ",": (0, 0, 0, 0, 12, 4, 8), "/": (1, 1, 2, 4, 8, 16, 16), "(": (2, 4, 8, 8, 8, 4, 2),
    ")": (8, 4, 2, 2, 2, 4, 8), "%": (24, 25, 2, 4, 8, 19, 3), "+": (0, 4, 4, 31, 4, 4, 0),
}


class Canvas:
    def __init__(self, w, h):
        self.w, self.h = w, h
        self.px = bytearray(WHITE * (w * h))

    def dot(self, x, y, c):
        if 0 <= x < self.w and 0 <= y < self.h:
            i = (y * self.w + x) * 3
            self.px[i:i + 3] = bytes(c)

    def rect(self, x0, y0, x1, y1, c):
        for y in range(max(0, y0), min(self.h, y1)):
            for x in range(max(0, x0), min(self.w, x1)):
                self.dot(x, y, c)

    def line(self, x0, y0, x1, y1, c):
        n = max(abs(x1 - x0), abs(y1 - y0), 1)
        for i in range(n + 1):
            self.dot(round(x0 + (x1 - x0) * i / n), round(y0 + (y1 - y0) * i / n), c)

    def text(self, x, y, s, c, scale=2):
        for ch in s.lower():
            rows = GLYPHS.get(ch, GLYPHS[" "])
            for r, bits in enumerate(rows):
                for col in range(5):
                    if bits & (16 >> col):
                        self.rect(x + col * scale, y + r * scale, x + (col + 1) * scale, y + (r + 1) * scale, c)
            x += 6 * scale

    def png(self, path):
        raw = b"".join(b"\0" + bytes(self.px[y * self.w * 3:(y + 1) * self.w * 3]) for y in range(self.h))

        def chunk(kind, data):
            return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xffffffff)

        with open(path, "wb") as f:
            f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", self.w, self.h, 8, 2, 0, 0, 0))
                    + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def read(path):
    """(name, {level: (outcome, at lineup, first, top)}) of one report."""
    name, levels = None, {}
    with open(path, encoding="utf-8", errors="replace") as f:
        for line in f:
            m = LINE.match(line)
            if m:
                n, outcome, at, first, top = m.groups()
                levels[int(n)] = (outcome, int(at), int(first), int(top))
                continue
            w = WHO.match(line)
            if w and name is None:
                name = f"{w.group(1)} {w.group(2)}"
    return name or path, levels


def panel(cv, x0, y0, w, h, name, levels):
    left, right, top_pad, bottom = 96, 20, 34, 30
    px0, px1, py0, py1 = x0 + left, x0 + w - right, y0 + top_pad, y0 + h - bottom
    last = max(levels)
    values = [v for (_, at, first, top) in levels.values() for v in (at, first, top) if v > 0]
    hi = 10 ** math.ceil(math.log10(max(values + [10])))
    lo = 10 ** math.floor(math.log10(max(1, min(values + [hi]))))
    span = math.log10(hi) - math.log10(lo) or 1

    def X(n):
        return round(px0 + (px1 - px0) * (n - 1) / max(1, last - 1))

    def Y(v):
        return round(py1 - (py1 - py0) * (math.log10(max(v, lo)) - math.log10(lo)) / span)

    won = sum(1 for o, *_ in levels.values() if o == "won")
    passed = sum(1 for o, *_ in levels.values() if o == "passed")
    cv.text(x0 + 10, y0 + 8, f"{name}: {len(levels)} levels (last tries), {won} won, {passed} passed, {len(levels) - won - passed} lost", INK)
    # decades up the side, every 20 levels along the bottom
    v = lo
    while v <= hi:
        cv.line(px0, Y(v), px1, Y(v), GRID)
        label = f"{v:g}" if v < 1e6 else f"1e{round(math.log10(v))}"
        cv.text(px0 - 8 - 12 * len(label), Y(v) - 7, label, INK)
        v *= 10
    for n in range(20, last + 1, 20):
        cv.line(X(n), py0, X(n), py1, GRID)
        cv.text(X(n) - 6 * len(str(n)), py1 + 8, str(n), INK)
    cv.line(px0, py0, px0, py1, INK)
    cv.line(px0, py1, px1, py1, INK)
    for series, colour in ((2, FIRST), (3, TOP)):
        prev = None
        for n in sorted(levels):
            v = levels[n][series]
            if v <= 0:
                prev = None
                continue
            p = (X(n), Y(v))
            if prev:
                cv.line(prev[0], prev[1], p[0], p[1], colour)
            prev = p
    for n in sorted(levels):
        outcome, at = levels[n][0], levels[n][1]
        if at <= 0:
            x, y = X(n), py1 - 4
            cv.line(x - 3, y - 3, x + 3, y + 3, LOST)
            cv.line(x - 3, y + 3, x + 3, y - 3, LOST)
            continue
        c = WON if outcome == "won" else PASSED if outcome == "passed" else LOST
        cv.rect(X(n) - 2, Y(at) - 2, X(n) + 3, Y(at) + 3, c)


def legend(cv, x, y):
    items = ((WON, "won"), (PASSED, "passed"), (LOST, "lost (cross: never reached the lineup)"),
             (FIRST, "lineup first figure"), (TOP, "lineup top"))
    cv.text(x, y, "runner level at the lineup:", INK)
    x += 28 * 12
    for colour, label in items:
        cv.rect(x, y + 2, x + 10, y + 12, colour)
        cv.text(x + 16, y, label, INK)
        x += 16 + 12 * len(label) + 24


def die(message):
    print(message, file=sys.stderr)
    sys.exit(2)


def main():
    ap = argparse.ArgumentParser(description=__doc__.split("\n\n")[0],
                                 usage="tools/plot-levels.py REPORT... -o FILE.png [--width PIXELS]")
    ap.add_argument("reports", nargs="+", metavar="REPORT", help="output of --validate-levels (one player each)")
    ap.add_argument("-o", "--output", required=True, metavar="FILE.png", help="the picture to write")
    ap.add_argument("--width", type=int, default=1600, help="picture width in pixels (default 1600)")
    a = ap.parse_args()
    if not a.output.lower().endswith(".png"):
        die(f"error: -o needs a .png file, not '{a.output}'")
    if not 400 <= a.width <= 8000:
        die(f"error: --width needs 400 to 8000 pixels, not {a.width}")
    panels = []
    for path in a.reports:
        try:
            name, levels = read(path)
        except OSError as e:
            die(f"error: report {path} cannot be read: {e.strerror}")
        if not levels:
            die(f"error: report {path} holds no level lines of --validate-levels")
        panels.append((name, levels))
    ph = 330
    cv = Canvas(a.width, 40 + ph * len(panels))
    legend(cv, 20, 12)
    for i, (name, levels) in enumerate(panels):
        panel(cv, 0, 40 + i * ph, a.width, ph, name, levels)
    try:
        cv.png(a.output)
    except OSError as e:
        die(f"error: {a.output} cannot be written: {e.strerror}")
    print(f"{a.output}: {len(panels)} panels, {a.width}x{cv.h}")


if __name__ == "__main__":
    main()
