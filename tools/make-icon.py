#!/usr/bin/env python3
"""Draws the game's icon and writes it as PNG, Windows .ico and macOS .icns.

usage: tools/make-icon.py [--out DIR]    (default DIR: src/Desktop/assets/icon)

Writes velto-run.png (256 px), velto-run-512.png, velto-run.ico (16-256 px) and
velto-run.icns (128-512 px) into DIR. Needs nothing beyond Python 3.
"""
import math
import os
import struct
import sys
import zlib

TOP, BOTTOM = (255, 199, 92), (219, 87, 121)   # the start screen's sky
ROAD, EDGE = (46, 52, 84), (255, 236, 170)
WHITE = (255, 255, 255)


def mix(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(3))


def rounded_box(x, y, half, radius):
    qx, qy = abs(x) - half + radius, abs(y) - half + radius
    return math.hypot(max(qx, 0), max(qy, 0)) + min(max(qx, qy), 0) - radius


def segment(x, y, ax, ay, bx, by):
    px, py, dx, dy = x - ax, y - ay, bx - ax, by - ay
    t = max(0.0, min(1.0, (px * dx + py * dy) / (dx * dx + dy * dy)))
    return math.hypot(px - dx * t, py - dy * t)


def convex(x, y, pts):
    """Distance to a convex polygon given clockwise on screen (y down); negative inside (close to exact)."""
    d = -1e9
    for i in range(len(pts)):
        (ax, ay), (bx, by) = pts[i], pts[(i + 1) % len(pts)]
        nx, ny = by - ay, ax - bx
        n = math.hypot(nx, ny)
        d = max(d, ((x - ax) * nx + (y - ay) * ny) / n)
    return d


ROAD_PTS = [(-0.12, -0.22), (0.12, -0.22), (0.46, 0.92), (-0.46, 0.92)]


def shade(x, y, px):
    """Colour and alpha of the icon at (x, y) in [-1, 1] (y down); px is one pixel in those units."""
    cover = lambda d: max(0.0, min(1.0, 0.5 - d / px))
    bg = rounded_box(x, y, 0.94, 0.36)
    alpha = cover(bg)
    if alpha <= 0:
        return (0, 0, 0), 0.0
    col = mix(TOP, BOTTOM, (y + 1) / 2)
    # a low sun behind the road
    sun = math.hypot(x, y + 0.2) - 0.42
    col = mix(col, (255, 228, 140), cover(sun) * 0.85)
    # the road into the distance, with bright edges
    road = max(convex(x, y, ROAD_PTS), bg)
    col = mix(col, EDGE, cover(road - 0.035))
    col = mix(col, ROAD, cover(road))
    # the runner's arrow, straight ahead
    arrow = min(segment(x, y, -0.30, 0.36, 0.0, 0.06), segment(x, y, 0.30, 0.36, 0.0, 0.06)) - 0.1
    arrow2 = min(segment(x, y, -0.22, 0.72, 0.0, 0.50), segment(x, y, 0.22, 0.72, 0.0, 0.50)) - 0.08
    col = mix(col, WHITE, cover(min(arrow, arrow2)))
    return col, alpha


def render(size):
    rows = []
    px = 2.0 / size
    for j in range(size):
        row = bytearray([0])
        y = -1 + (j + 0.5) * px
        for i in range(size):
            x = -1 + (i + 0.5) * px
            (r, g, b), a = shade(x, y, px)
            row += bytes((round(r), round(g), round(b), round(a * 255)))
        rows.append(bytes(row))
    return b"".join(rows)


def png(size, raw):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)
    head = struct.pack(">IIBBBBB", size, size, 8, 6, 0, 0, 0)
    return b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", head) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b"")


def ico(images):
    out = struct.pack("<HHH", 0, 1, len(images))
    offset = 6 + 16 * len(images)
    body = b""
    for size, data in images:
        out += struct.pack("<BBBBHHII", size % 256, size % 256, 0, 0, 1, 32, len(data), offset + len(body))
        body += data
    return out + body


def icns(images):
    kinds = {128: b"ic07", 256: b"ic08", 512: b"ic09"}
    body = b"".join(kinds[s] + struct.pack(">I", len(d) + 8) + d for s, d in images)
    return b"icns" + struct.pack(">I", len(body) + 8) + body


def main(argv):
    out = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "src", "Desktop", "assets", "icon")
    args = list(argv)
    if args[:1] in (["--help"], ["-h"]):
        print(__doc__.strip())
        return 0
    if len(args) == 2 and args[0] == "--out":
        out = args[1]
    elif args:
        print(f"make-icon.py: unknown arguments {' '.join(args)} (try --help)", file=sys.stderr)
        return 2
    os.makedirs(out, exist_ok=True)
    pngs = {s: png(s, render(s)) for s in (16, 24, 32, 48, 64, 128, 256, 512)}
    files = {
        "velto-run.png": pngs[256],
        "velto-run-512.png": pngs[512],
        "velto-run.ico": ico([(s, pngs[s]) for s in (16, 24, 32, 48, 64, 128, 256)]),
        "velto-run.icns": icns([(s, pngs[s]) for s in (128, 256, 512)]),
    }
    for name, data in files.items():
        path = os.path.join(out, name)
        with open(path, "wb") as f:
            f.write(data)
        print(f"{path}: {len(data)} bytes")
    return 0


if __name__ == "__main__":
    sys.exit(main(sys.argv[1:]))
