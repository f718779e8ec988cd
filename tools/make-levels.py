#!/usr/bin/env python3
"""Writes the level layouts and the level table: 20 levels with a rising mix of figures, traps,
mechanisms and pickups. Lineup bounds follow the level a runner reaches by taking the weaker figures."""
import os, random

OUT = os.path.join(os.path.dirname(__file__), '..', 'src', 'Game', 'content')
LANES = [-3.0, -1.5, 0.0, 1.5, 3.0]

def level(n):
    rnd = random.Random(n * 101)
    length = min(150 + 10 * n, 330)
    lines = [f"# level {n}", f"length {length}", "width 4.5"]
    if n % 5 == 3:
        lines.append(f"narrow {length*0.45:.0f} {length*0.45+30:.0f} 2.8")
    L = 1          # runner level if it takes each weaker figure
    z = 16.0
    step = 0
    while z < length - 12:
        step += 1
        kind = step % 7
        if n >= 2 and kind == 3:
            t = rnd.choice(['spikes'] + (['flame'] if n >= 3 else []) + (['hammer', 'hammer-zhong'] if n >= 4 else []))
            if t.startswith('hammer'):
                x = rnd.choice([-2.5, 2.5])
            else:
                x = rnd.choice(LANES[1:4])
            lines.append(f"trap {t} {x} {z:.1f}")
            z += 11
            continue
        if n >= 2 and kind == 5 and step % 14 == 5:
            m = rnd.choice(['spring'] + (['launcher'] if n >= 5 else []) + (['glider'] if n >= 6 else []))
            lines.append(f"{m} 0 {z:.1f}" if m != 'launcher' else f"launcher {rnd.choice([-1.5, 1.5])} {z:.1f}")
            z += 32 if m != 'spring' else 16
            continue
        if n >= 3 and kind == 6 and step % 21 == 6:
            p = 'axe' if n < 7 or rnd.random() < 0.5 else 'sword'
            lines.append(f"pickup {p} {rnd.choice([-1.5, 0, 1.5])} {z:.1f}")
            # a few figures to hit with the weapon
            for k in range(3):
                lines.append(f"enemy red {L*2+10} {LANES[k+1]} {z+10+k*2:.1f}")
            z += 18
            continue
        # a weaker figure on one lane, a stronger one on another
        good = rnd.choice(LANES)
        target = 25 + 40 * n
        gl = max(1, min(int(L * 0.45) + 1, target // 7))
        is_elite = n >= 2 and step % 5 == 0
        lines.append(f"enemy {'elite' if is_elite else rnd.choice(['small','red'])} {gl} {good} {z:.1f}")
        L += gl
        if n >= 2 and rnd.random() < 0.6:
            bad = rnd.choice([x for x in LANES if abs(x - good) >= 3])
            lines.append(f"enemy {rnd.choice(['small','red'])} {int(L*1.6)+10} {bad} {z+1:.1f}")
        z += 7.5
    return "\n".join(lines) + "\n", L

def main():
    os.makedirs(os.path.join(OUT, 'levels'), exist_ok=True)
    rows = ["Level,MaxEnemyLevel,MinEnemyLevel"]
    for n in range(1, 21):
        text, L = level(n)
        with open(os.path.join(OUT, 'levels', f'level{n:02d}.txt'), 'w') as f:
            f.write(text)
        reach = int(L * 0.6) + 15
        mx = max(reach, 30)
        mn = max(2, mx // 6)
        rows.append(f"{n},{mx},{mn}")
    os.makedirs(os.path.join(OUT, 'tables'), exist_ok=True)
    with open(os.path.join(OUT, 'tables', 'LevelInfomations.csv'), 'w', newline='\n') as f:
        f.write("\n".join(rows) + "\n")

if __name__ == '__main__':
    main()
