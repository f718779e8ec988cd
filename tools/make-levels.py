#!/usr/bin/env python3
"""Writes the level layouts (src/Game/content/levels) and the level table (tables/LevelInfomations.csv):
20 layouts with a rising mix of figures, traps, mechanisms and pickups, and a table row for each of
LEVELS levels. Level n plays layout ((n - 1) mod 20) + 1. From scratch the rows follow the level a runner
reaches by taking the weaker figures; --tune rewrites them all from what the level bot reaches.

  make-levels.py                  layouts and table from scratch
  make-levels.py --tune REPORT... every row from --validate-levels reports: non-buyer reports (--no-buy,
                                  one per --start-level) and the buyer's report
  make-levels.py --extend         rewrite the rows past the layouts from the first 20, rising by RISE"""
import os, random

OUT = os.path.join(os.path.dirname(__file__), '..', 'src', 'Game', 'content')
LANES = [-3.0, -1.5, 0.0, 1.5, 3.0]
LAYOUTS = 20
LEVELS = 200
RISE = 0.03
BOSS_TOP = 9999
OPENINGS = ['pair', 'gate', 'zigzag', 'column', 'stagger', 'choice', 'duo']

def level(n):
    rnd = random.Random(n * 7919)
    length = min(160 + 8 * n, 320)
    out = [f"# level {n}", f"length {length}", "width 4.5"]
    if n % 5 == 3:
        out.append(f"narrow {int(length*0.5)} {int(length*0.5)+24} 3")
    bridge = None
    if n % 4 in (1, 2):
        bridge = (int(length * 0.3), int(length * 0.3) + 22)
        out.append(f"bridge {bridge[0]} {bridge[1]} 2.2")
    L = 1                      # the runner's level if it takes what the layout offers
    cap = 8 + 6 * n            # largest single figure, so growth stays steady
    z = 16.0
    kinds = ['pair', 'column', 'pair', 'trap', 'pair', 'column', 'mech', 'pair', 'weapon', 'trap']
    i = 0
    def weaker():
        return max(1, min(int(L * 0.4) + 1, cap))
    def stronger():
        return int(L * 1.5) + 10

    # the opening: levels that follow one another never start with the same figure pattern
    opening = OPENINGS[(n - 1) % len(OPENINGS)]
    a = rnd.choice([-1.5, 0.0, 1.5])
    if opening == 'gate':
        a = rnd.choice(LANES[::2])
        # three across: one to take, the others to pass by (as strong as the runner will be, on the first level)
        for x in LANES[::2]:
            g = weaker() if x == a or n < 2 else stronger()
            out.append(f"enemy {'small' if x == a else 'red'} {g} {x} {z:.1f}")
            if x == a:
                L += g
        z += 10
    elif opening == 'zigzag':
        for j in range(4):
            g = weaker()
            out.append(f"enemy small {g} {(-1.5 if j % 2 == 0 else 1.5) * (1 if a >= 0 else -1)} {z + j * 4:.1f}")
            L += g
        z += 22
    elif opening == 'stagger':
        side = 1 if a >= 0 else -1
        for j, x in enumerate((-3.0, -1.5, 0.0)):
            g = weaker()
            out.append(f"enemy {rnd.choice(['small', 'red'])} {g} {x * side + 0.0} {z + j * 3:.1f}")
            L += g
        z += 16
    elif opening == 'duo':
        # side by side: a runner between them takes both, the levels ahead count on one
        g = weaker()
        for x in (a - 0.75, a + 0.75):
            out.append(f"enemy small {g} {x} {z:.1f}")
        L += g
        z += 8
    elif opening == 'choice':
        # two short columns: the weak one to run through, the strong one beside it
        far = -3.0 if a >= 0 else 3.0
        for j in range(2):
            g = weaker()
            out.append(f"enemy small {g} {a} {z + j * 3:.1f}")
            L += g
            if n >= 2:
                out.append(f"enemy red {stronger()} {far} {z + j * 3:.1f}")
        z += 14
    elif opening == 'column':
        i = 1
    while z < length - 14:
        k = kinds[i % len(kinds)]
        i += 1
        narrow = (n % 5 == 3 and length * 0.5 - 4 <= z <= length * 0.5 + 28) or (bridge is not None and bridge[0] - 4 <= z <= bridge[1] + 4)
        lanes = [-1.5, 0.0, 1.5] if narrow else LANES
        if k == 'pair' or (k in ('trap', 'mech', 'weapon') and (n < 2 or narrow)):
            a = rnd.choice(lanes)
            g = weaker()
            out.append(f"enemy {rnd.choice(['small', 'red'])} {g} {a} {z:.1f}")
            L += g
            far = [x for x in lanes if abs(x - a) >= 3]
            if n >= 2 and far and not narrow:
                line = f"enemy {rnd.choice(['small', 'red'])} {int(L * 1.5) + 10} {rnd.choice(far)} {z + 1:.1f}"
                # boss tracks keep their pairs clear of a stronger figure: the boss is the test there
                if n % 4 != 0:
                    out.append(line)
            z += 8
        elif k == 'column':
            a = rnd.choice(lanes)
            for j in range(3):
                g = weaker()
                kind = 'elite' if (n >= 2 and j == 2) else rnd.choice(['small', 'red'])
                out.append(f"enemy {kind} {g} {a} {z + j * 2.5:.1f}")
                L += g
            z += 14
        elif k == 'trap':
            t = rnd.choice(['spikes'] + (['flame'] if n >= 3 else []) + (['hammer', 'hammer-zhong'] if n >= 4 else []))
            if t.startswith('hammer'):
                side = rnd.choice([-1, 1])
                out.append(f"trap {t} {2.5 * side} {z:.1f}")
                g = weaker()
                out.append(f"enemy small {g} {-3.0 * side} {z + 3:.1f}")
                L += g
            else:
                x = rnd.choice([-1.5, 0.0, 1.5])
                out.append(f"trap {t} {x} {z:.1f}")
                g = weaker()
                out.append(f"enemy small {g} {3.0 if x <= 0 else -3.0} {z:.1f}")
                L += g
            z += 14
        elif k == 'mech':
            m = rnd.choice(['spring'] + (['launcher'] if n >= 5 else []) + (['glider'] if n >= 6 else []))
            if m == 'launcher':
                out.append(f"launcher {rnd.choice([-1.5, 1.5])} {z:.1f}")
                z += 34
            elif m == 'glider':
                out.append(f"glider 0 {z:.1f}")
                z += 36
            else:
                out.append(f"spring 0 {z:.1f}")
                z += 18
        elif k == 'weapon':
            if n >= 3 and (n < 7 or rnd.random() < 0.5):
                a = rnd.choice([-1.5, 0.0, 1.5])
                out.append(f"pickup axe {a} {z:.1f}")
                for j in range(3):
                    g = min(int(L * 0.5) + 5, cap * 3)
                    out.append(f"enemy red {g} {a} {z + 10 + j * 2:.1f}")
                    L += g
                z += 20
            elif n >= 7:
                out.append(f"pickup sword 0 {z:.1f}")
                for x in (-2.0, 0.0, 2.0):
                    g = min(int(L * 0.3) + 5, cap * 2)
                    out.append(f"enemy red {g} {x} {z + 5:.1f}")
                    L += g
                z += 18
            else:
                z += 4
    return "\n".join(out) + "\n", L

def main():
    os.makedirs(os.path.join(OUT, 'levels'), exist_ok=True)
    rows = ["Level,MaxEnemyLevel,MinEnemyLevel"]
    for n in range(1, LAYOUTS + 1):
        text, L = level(n)
        with open(os.path.join(OUT, 'levels', f'level{n:02d}.txt'), 'w', newline='\n') as f:
            f.write(text)
        mx = max(int(L * 0.6), 30)
        if n % 4 == 0:
            mx = max(mx, 110)      # boss levels bring in a boss figure from 100 on
        mn = max(2, min(mx // 6, mx - 110))   # a spread of 110 or more makes the lineup levels climb
        rows.append(f"{n},{mx},{mn}")
    with open(os.path.join(OUT, 'tables', 'LevelInfomations.csv'), 'w', newline='\n') as f:
        f.write("\n".join(rows) + "\n")
    extend()


def extend():
    """Keeps the rows of the first LAYOUTS levels and writes the rows of the levels after them up to LEVELS."""
    path = os.path.join(OUT, 'tables', 'LevelInfomations.csv')
    lines = [l for l in open(path).read().split('\n') if l]
    first = {}
    for row in lines[1:]:
        n, mx, mn = (int(v) for v in row.split(','))
        if n <= LAYOUTS:
            first[n] = (mx, mn)
    out = [lines[0]]
    for n in range(1, LEVELS + 1):
        k, cycle = (n - 1) % LAYOUTS + 1, (n - 1) // LAYOUTS
        mx, mn = first[k]
        rise = min(int(round(mx * RISE * cycle)), mx * 9 // 7 - mx)
        mx, mn = mx + rise, mn + rise
        if n % 4 == 0 and mx > BOSS_TOP:
            # a boss level brings in its boss only below 10000: past that the runner would run off the end
            mn = max(2, min(mn, BOSS_TOP // 6))
            mx = BOSS_TOP
        out.append(f"{n},{mx},{mn}")
    with open(path, 'w', newline='\n') as f:
        f.write("\n".join(out) + "\n")


LINE = r"level\s+(\d+): (won|passed|lost)\s+lineup\s+(\d+)/\s*(\d+)\s+\d+%\s+start\s+(\d+)\s+at lineup\s+(\d+)"


def read_reports(paths):
    """Entry levels by layout and start level from every report, and the buyer's start level per level."""
    import re
    entry, buyer_start = {}, {}
    for path in paths:
        text = open(path, encoding='utf-8').read()
        buyer = text.startswith('buyer')
        for m in re.finditer(LINE, text):
            n, start, at = int(m.group(1)), int(m.group(5)), int(m.group(6))
            k = (n - 1) % LAYOUTS + 1
            if at > 0:
                entry.setdefault(k, {})[start] = at
            if buyer:
                buyer_start[n] = start
    return entry, buyer_start


def lineup(mx, mn, boss):
    """The lineup's figure levels, as the game sets them up (the boss comes after them)."""
    d = (mx - mn) // 110
    if boss:
        return [mn + (i if i < 15 else 2 * i - 14 if i < 30 else 5 * i - 101) * d for i in range(40)]
    out = [mn + (i if i < 30 else 2 * i - 29 if i < 45 else 5 * i - 161) * d for i in range(55)]
    out[-1] = mx
    return out


def fight(at, mx, mn, boss):
    """Figures beaten by a runner reaching the lineup at level `at` (one level more per figure), and whether it wins."""
    r, k = at, 0
    for lv in lineup(mx, mn, boss):
        if r < lv:
            return k, False
        r, k = r + 1, k + 1
    if boss and 100 <= mx <= BOSS_TOP:
        return k, r >= mx
    return k, True


def tune(paths):
    """Writes every row of the table from --validate-levels reports: the runner's level at the lineup by
    layout and start level (non-buyer reports, one per start level) and the buyer's start level per level
    (the buyer's report). A runner who buys nothing wins the first three levels and later falls part way
    up the lineup; on a boss level the boss stands just above what it reaches and within what the buyer
    reaches with the start levels it has bought; every lineup opens with a figure any of them beats."""
    entry, buyer_start = read_reports(paths)
    missing = [k for k in range(1, LAYOUTS + 1) if 1 not in entry.get(k, {})]
    if missing:
        raise SystemExit(f"no entry level at start level 1 for layouts {missing}: give a --no-buy report")
    rows, tops, lows = [], {}, {}
    for n in range(1, LEVELS + 1):
        k, rnd = (n - 1) % LAYOUTS + 1, (n - 1) // LAYOUTS
        e = entry[k]
        e0 = e[1]
        sb = buyer_start.get(n, 1)
        near = [v for s, v in e.items() if max(1, sb - 3) <= s <= sb + 3] or [e0]
        floor = min([v for s, v in e.items() if s <= sb + 3] + [e0])
        boss = n % 4 == 0
        if boss:
            # the buyer's margin over the non-buyer: the boss stands a part of it above the non-buyer's reach
            gain = min(near) - e0
            h = max(1, gain // 2, lows.get(n - LAYOUTS, 0) + 1)
            if h > gain:
                print(f"level {n}: the buyer (start {sb}) gains only {gain} levels; the boss needs {h}")
            mx = min(e0 + 40 + h, BOSS_TOP)
            mn = mx - 110
            lows[n] = h
        elif n <= 3:
            mx = floor + 10
            mn = max(2, mx - 220)
        else:
            # the non-buyer falls at figure `target`; each start level bought takes a runner 1/(d - 1) figures further
            target = 30 - 2 * rnd
            d = 2 + rnd // 3
            if e0 - floor + 1 > 0:
                # the first figure stays within reach of every start level the buyer may bring
                d = max(d, -(-(e0 - floor + 1) // (target - 1)) + 1)
            mn = e0 - (target - 1) * (d - 1) - (d - 1) // 2
            mn = max(2, min(mn, floor - 1))
            mx = mn + 110 * d + 50
        if n - LAYOUTS in tops and mx <= tops[n - LAYOUTS] and not (boss and mx == BOSS_TOP):
            mx = tops[n - LAYOUTS] + 1
        tops[n] = mx
        rows.append((n, mx, mn))
        k0, w0 = fight(e0, mx, mn, boss)
        kb, wb = fight(min(near), mx, mn, boss)
        size = 40 if boss else 55
        if n <= 20 or not w0 and k0 == 0 or not wb:
            print(f"level {n:3}: top {mx:5} bottom {mn:5}  non-buyer at {e0:5}: {k0}/{size} {'won' if w0 else ''}"
                  f"  buyer (start {sb}) at {min(near):5}: {kb}/{size} {'won' if wb else ''}")
    path = os.path.join(OUT, 'tables', 'LevelInfomations.csv')
    with open(path, 'w', newline='\n') as f:
        f.write("Level,MaxEnemyLevel,MinEnemyLevel\n" + "".join(f"{n},{mx},{mn}\n" for n, mx, mn in rows))


if __name__ == '__main__':
    import sys
    if len(sys.argv) >= 3 and sys.argv[1] == '--tune':
        tune(sys.argv[2:])
    elif len(sys.argv) == 2 and sys.argv[1] == '--extend':
        extend()
    else:
        main()
