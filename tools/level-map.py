#!/usr/bin/env python3
"""Draw level layouts as top-down strips, one beside the other, into one PNG.

usage: tools/level-map.py LAYOUT... -o FILE.png [--start N] [--scale PX]

Each layout (a file of src/Game/content/levels/) becomes a strip: the road from the start at the
bottom to the finish at the top, bridges over blue water, narrowings, gaps; figures as dots with their
level (circle: small, square: elite, ring: red kind) coloured against the level a runner that takes the
best figure of each row would carry there (green: beaten, orange: stronger by up to ten, red: stronger);
springboards, launchers and gliders in purple, spikes, flames and hammers in dark red, the axe and the
sword in gold, route arrows as chevrons, and that runner's route as a white line. Give a whole world
(twenty files) for a contact sheet of it. Only FILE.png is written.

  --start N    the runner's start level (default 1)
  --scale PX   pixels per unit of track (default 3)
"""
import argparse
import os
import re
import struct
import sys
import zlib

# ---- a small canvas ----


class Canvas:
    def __init__(self, w, h, bg):
        self.w, self.h = w, h
        self.px = bytearray(bytes(bg) * (w * h))

    def rect(self, x0, y0, x1, y1, c):
        x0, x1 = sorted((int(x0), int(x1)))
        y0, y1 = sorted((int(y0), int(y1)))
        x0, y0 = max(0, x0), max(0, y0)
        x1, y1 = min(self.w, x1), min(self.h, y1)
        if x0 >= x1 or y0 >= y1:
            return
        row = bytes(c) * (x1 - x0)
        for y in range(y0, y1):
            i = (y * self.w + x0) * 3
            self.px[i:i + len(row)] = row

    def disc(self, cx, cy, r, c, ring=None):
        r2 = r * r
        for y in range(int(cy - r), int(cy + r) + 1):
            for x in range(int(cx - r), int(cx + r) + 1):
                d = (x - cx) ** 2 + (y - cy) ** 2
                if d <= r2:
                    self.dot(x, y, ring if ring and d >= (r - 1.5) ** 2 else c)

    def dot(self, x, y, c):
        if 0 <= x < self.w and 0 <= y < self.h:
            i = (y * self.w + x) * 3
            self.px[i:i + 3] = bytes(c)

    def line(self, x0, y0, x1, y1, c, width=1):
        n = int(max(abs(x1 - x0), abs(y1 - y0))) + 1
        for k in range(n + 1):
            t = k / n
            x, y = x0 + (x1 - x0) * t, y0 + (y1 - y0) * t
            self.rect(x - width / 2, y - width / 2, x + width / 2 + 1, y + width / 2 + 1, c)

    def text(self, x, y, s, c, scale=1):
        for ch in s:
            rows = FONT.get(ch, FONT['?'])
            for ry, bits in enumerate(rows):
                for rx in range(3):
                    if bits & (4 >> rx):
                        self.rect(x + rx * scale, y + ry * scale, x + (rx + 1) * scale, y + (ry + 1) * scale, c)
            x += 4 * scale

    def png(self, path):
        raw = b''.join(b'\0' + bytes(self.px[y * self.w * 3:(y + 1) * self.w * 3]) for y in range(self.h))

        def chunk(kind, data):
            return struct.pack('>I', len(data)) + kind + data + struct.pack('>I', zlib.crc32(kind + data) & 0xffffffff)
        with open(path, 'wb') as f:
            f.write(b'\x89PNG\r\n\x1a\n')
            f.write(chunk(b'IHDR', struct.pack('>IIBBBBB', self.w, self.h, 8, 2, 0, 0, 0)))
            f.write(chunk(b'IDAT', zlib.compress(raw, 9)))
            f.write(chunk(b'IEND', b''))


# 3x5 glyphs, one int per row, bit 2 = left column
FONT = {
    '0': [7, 5, 5, 5, 7], '1': [2, 6, 2, 2, 7], '2': [7, 1, 7, 4, 7], '3': [7, 1, 3, 1, 7], '4': [5, 5, 7, 1, 1],
    '5': [7, 4, 7, 1, 7], '6': [7, 4, 7, 5, 7], '7': [7, 1, 1, 2, 2], '8': [7, 5, 7, 5, 7], '9': [7, 5, 7, 1, 7],
    'L': [4, 4, 4, 4, 7], 'k': [4, 5, 6, 5, 5], ' ': [0, 0, 0, 0, 0], '?': [7, 1, 3, 0, 2], '-': [0, 0, 7, 0, 0],
    'B': [6, 5, 6, 5, 6], 'W': [5, 5, 5, 7, 5], 'S': [7, 4, 7, 1, 7],
}

# ---- layouts ----


class Layout:
    def __init__(self, path):
        self.path = path
        self.length, self.half = 200.0, 4.5
        self.narrow, self.bridges, self.gaps = [], [], []
        self.enemies, self.traps, self.rides, self.pickups, self.arrows = [], [], [], [], []
        with open(path, encoding='utf-8') as f:
            for n, line in enumerate(f, 1):
                words = line.split('#', 1)[0].split()
                if not words:
                    continue
                try:
                    self.statement(words)
                except (ValueError, IndexError):
                    raise SystemExit(f"error: {path}:{n}: cannot read '{line.strip()}'")
        m = re.search(r'(\d+)', os.path.basename(path))
        self.number = int(m.group(1)) if m else 0

    def statement(self, w):
        k, f = w[0], [x for x in w[1:]]
        if k == 'length':
            self.length = float(f[0])
        elif k == 'width':
            self.half = float(f[0])
        elif k == 'narrow':
            self.narrow.append((float(f[0]), float(f[1]), float(f[2])))
        elif k == 'bridge':
            self.bridges.append((float(f[0]), float(f[1]), float(f[2])))
        elif k == 'gap':
            self.gaps.append((float(f[0]), float(f[1])))
        elif k == 'enemy':
            self.enemies.append((f[0], int(f[1]), float(f[2]), float(f[3])))
        elif k == 'trap':
            self.traps.append((f[0], float(f[1]), float(f[2])))
        elif k in ('spring', 'launcher', 'glider'):
            self.rides.append((k, float(f[0]), float(f[1])))
        elif k == 'pickup':
            self.pickups.append((f[0], float(f[1]), float(f[2])))
        elif k == 'arrow':
            self.arrows.append((float(f[0]), float(f[1])))
        # statements this map does not know are left out

    def route(self, start):
        """A runner that takes, row by row, the strongest figure it can beat: its level at each figure and its path."""
        rows = {}
        for e in self.enemies:
            rows.setdefault(round(e[3]), []).append(e)
        level, path, expected = start, [(0.0, 0.0)], {}
        for z in sorted(rows):
            row = rows[z]
            for e in row:
                expected[id(e)] = level
            beat = [e for e in row if e[1] <= level]
            if beat:
                e = max(beat, key=lambda e: e[1])
                level += e[1]
                path.append((e[2], e[3]))
        for kind, x, z in self.pickups + self.rides:
            path.append((x, z))
        for x, z in self.arrows:
            path.append((x, z))
        path.sort(key=lambda p: p[1])
        return level, path, expected


GREEN, ORANGE, RED = (70, 190, 90), (240, 160, 40), (220, 50, 50)
ROAD, WALL, WATER, GAP, BG = (120, 124, 134), (60, 62, 70), (60, 130, 200), (20, 20, 26), (34, 36, 44)
RIDE, TRAP, PICK, ARROW, ROUTE = (160, 90, 220), (140, 20, 30), (250, 200, 40), (120, 240, 255), (250, 250, 250)


def draw(layout, canvas, ox, oy, scale, start):
    half_px = 6.0 * scale * 2
    strip_w = int(2 * half_px + 16)
    top = oy + 14
    def X(x): return ox + strip_w / 2 + x * (half_px / 6.0)
    def Y(z): return top + (layout.length - z) * scale
    # road, narrowings, bridges, gaps
    canvas.rect(X(-layout.half) - 3, Y(layout.length), X(layout.half) + 3, Y(0), WALL)
    canvas.rect(X(-layout.half), Y(layout.length), X(layout.half), Y(0), ROAD)
    for z0, z1, h in layout.narrow:
        canvas.rect(X(-layout.half), Y(z1), X(-h), Y(z0), WALL)
        canvas.rect(X(h), Y(z1), X(layout.half), Y(z0), WALL)
    for z0, z1, h in layout.bridges:
        canvas.rect(X(-layout.half) - 3, Y(z1), X(layout.half) + 3, Y(z0), WATER)
        canvas.rect(X(-h), Y(z1), X(h), Y(z0), (150, 110, 70))
    for z0, z1 in layout.gaps:
        canvas.rect(X(-layout.half), Y(z1), X(layout.half), Y(z0), GAP)
    final, path, expected = layout.route(start)
    for (x0, z0), (x1, z1) in zip(path, path[1:]):
        canvas.line(X(x0), Y(z0), X(x1), Y(z1), ROUTE, 1)
    for x, z in layout.arrows:
        cx, cy = X(x), Y(z)
        canvas.line(cx - 4, cy + 3, cx, cy - 2, ARROW, 1)
        canvas.line(cx, cy - 2, cx + 4, cy + 3, ARROW, 1)
    for kind, x, z in layout.traps:
        canvas.rect(X(x) - 4, Y(z) - 2, X(x) + 4, Y(z) + 2, TRAP)
    for kind, x, z in layout.rides:
        canvas.disc(X(x), Y(z), 4, RIDE)
        canvas.text(X(x) - 1, Y(z) - 2, kind[0].upper() if kind[0] in 'sl' else 'W', (255, 255, 255))
    for kind, x, z in layout.pickups:
        canvas.disc(X(x), Y(z), 4, PICK)
    for e in layout.enemies:
        kind, level, x, z = e
        exp = expected.get(id(e), start)
        c = GREEN if level <= exp else ORANGE if level <= exp + 10 else RED
        if kind == 'elite':
            canvas.rect(X(x) - 3, Y(z) - 3, X(x) + 4, Y(z) + 4, c)
        else:
            canvas.disc(X(x), Y(z), 3, c, ring=(255, 255, 255) if kind == 'red' else None)
        label = f"{level}" if level < 1000 else f"{level // 1000}k"
        canvas.text(X(x) + 5, Y(z) - 2, label, (235, 235, 235))
    canvas.text(ox + 2, oy + 2, f"L{layout.number}", (255, 255, 255), 2)
    canvas.text(ox + 2, Y(0) + 6, f"{final}", (200, 255, 200))
    return strip_w


def main(argv):
    ap = argparse.ArgumentParser(prog='tools/level-map.py', description=__doc__.split('\n\n')[0],
                                 formatter_class=argparse.RawDescriptionHelpFormatter, epilog=__doc__.split('\n\n', 1)[1])
    ap.add_argument('layouts', nargs='+', metavar='LAYOUT')
    ap.add_argument('-o', '--output', required=True, metavar='FILE.png')
    ap.add_argument('--start', type=int, default=1)
    ap.add_argument('--scale', type=float, default=3.0)
    a = ap.parse_args(argv)
    if a.scale <= 0 or a.scale > 20:
        ap.error('--scale must be above 0 and at most 20')
    if a.start < 1:
        ap.error('--start must be at least 1')
    layouts = []
    for p in a.layouts:
        if not os.path.isfile(p):
            raise SystemExit(f"error: {p}: no such layout file")
        if os.path.getsize(p) > 1 << 20:
            raise SystemExit(f"error: {p}: larger than a layout can be (1 MB)")
        layouts.append(Layout(p))
    strip_w = int(2 * 6.0 * a.scale * 2 + 16)
    height = int(max(l.length for l in layouts) * a.scale + 40)
    canvas = Canvas(len(layouts) * (strip_w + 6) + 6, height, BG)
    x = 6
    for l in layouts:
        x += draw(l, canvas, x, 4, a.scale, a.start) + 6
    canvas.png(a.output)
    print(f"wrote {a.output}: {len(layouts)} levels, {canvas.w}x{canvas.h}")


if __name__ == '__main__':
    main(sys.argv[1:])
