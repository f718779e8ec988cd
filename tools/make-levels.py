#!/usr/bin/env python3
"""Level tool: writes the 200 level layouts (src/Game/content/levels/levelNNN.txt) and the level table
(src/Game/content/tables/LevelInfomations.csv).

Each level is drawn from its own seed out of a library of track segments under a difficulty budget:
no segment twice in a row, a rest after a hard one, and the newest element shown on its own on the
level that brings it in. Worlds of 20 levels (world = (level - 1) // 20) each ask a step more: longer
tracks, a larger budget, fewer rests, harder segments. The table follows one rising curve with a
saw-tooth in each group of four (the boss last, relief after it); the figures on each track are scaled
so that a player who takes what the track offers arrives at the lineup at a set share of what the
lineup asks (more on the first level of a group, less before a boss), and a buyer's start levels open
the rich lanes a non-buyer cannot take.

Usage:
  make-levels.py layouts            rewrite the shipped layout files
  make-levels.py table              rewrite the shipped level table
  make-levels.py all                both
  make-levels.py --out DIR WHAT     write into DIR (DIR/levels/*.txt, DIR/LevelInfomations.csv) instead
  make-levels.py --summary          print each level's planned arrival levels against its lineup, write nothing
The output depends only on this file: the same version writes byte-identical files."""
import os, random, sys

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), '..', 'src', 'Game', 'content')
LEVELS = 200
WORLD = 20
LANES = [-3.0, -1.5, 0.0, 1.5, 3.0]
INNER = [-1.5, 0.0, 1.5]

# the level that brings each element in; that level shows it on its own
INTRO = {'small': 1, 'bridge': 1, 'red': 2, 'spikes': 3, 'spring': 5, 'narrow': 6, 'elite': 7, 'flame': 9,
         'axe': 10, 'launcher': 11, 'hammer': 13, 'glider': 14, 'sword': 15, 'hammer-zhong': 17}

# lineup tops: one curve rising over the campaign, a saw-tooth of four on it
TOP1, TOP200 = 90.0, 2400.0
TOOTH = [1.00, 1.06, 1.12, 1.22]
BOSS_MIN = 110          # a boss figure stands only from a top of 100 on


def curve(n):
    return TOP1 * (TOP200 / TOP1) ** ((n - 1) / (LEVELS - 1))


def boss(n):
    return n % 4 == 0


def top(n):
    t = int(round(curve(n) * TOOTH[(n - 1) % 4]))
    return max(t, BOSS_MIN) if boss(n) else t


def bottom(n, safe):
    """The lineup's first figure: within reach of a runner that took only what lay in its way."""
    if n == 1:
        return 6        # within reach of a first run straight down the middle
    return max(2, min(int(top(n) * 0.15), safe // 2))


def need(n):
    """The level a runner must bring to the lineup to win it: the last figure (or the boss) less what the
    figures before it add."""
    return top(n) - (40 if boss(n) else 54)


def share(n):
    """What a non-buyer taking the good route brings, as a share of need(n): the first level of a group
    is won by it, the one before the boss is not; each world asks a little more."""
    w = (n - 1) // WORLD
    pos = (n - 1) % 4
    base = [1.4, 1.25, 1.05, 1.17][pos]
    if pos == 2 and w > 0:
        base = 0.9      # from the second world on, the level before the boss asks for the bought start levels
    if boss(n) and (n - 1) % WORLD // 4 in (0, 2):
        base = 1.2
    if n <= 3:
        base = 1.4      # the first three are won by anyone who steers for the figures
    return base - 0.015 * min(w, 6)


def buyer_start(n):
    """The start level a buyer has bought by level n (the price rises by 100 a step)."""
    return max(3, int(2.9 * n ** 0.5 - 1))


START_GATE = 4


class Track:
    """One level under construction: its statements and the levels of three players who take what it offers:
    safe (only the figures in every player's way), route (the pickups and rides too), buyer (the route,
    from the bought start level, and the rich lanes)."""

    def __init__(self, n, rnd, frac):
        self.n, self.rnd, self.frac = n, rnd, frac
        self.out = []
        self.z = 16.0
        self.safe = 1
        self.route = 1
        self.buyer = buyer_start(n)
        self.bridges, self.narrows = [], []
        self.armed_until = 0.0
        # the first level opens with a column on the middle line: a runner that never steers still cuts some down
        self.middle = n == 1
        self.uses = set()

    def put(self, line):
        self.out.append(line)

    def fig(self, kind, level, x, z):
        self.uses.add(kind)
        self.put(f"enemy {kind} {level} {x:g} {z:.1f}")

    def shared(self, x, z, kind='small', scale=1.0):
        """A figure every player takes: sized on the safe player's level."""
        g = max(1, int(self.safe * self.frac * scale))
        self.fig(kind, g, x, z)
        self.safe += g
        self.route += g
        self.buyer += g

    def reward(self, x, z, kind='small', scale=1.0):
        """A figure on the good route (after a ride, beside a pickup): sized on the route player's level,
        too strong for one that kept to the safe line."""
        g = max(self.safe + 1, int(self.route * self.frac * scale) + 1)
        g = min(g, self.route)
        self.fig(kind, g, x, z)
        self.route += g
        self.buyer += g

    def rich(self, x, z, kind='small'):
        """A figure a player at the route's level cannot take, halfway to what a buyer brings: a bonus for a
        buyer that took what lay in its way (not counted on in the plan)."""
        g = self.route + 1 + max(0, self.buyer - self.route) // 4
        self.fig(kind, g, x, z)

    def wall(self, x, z, kind='red'):
        """A figure nobody should take; none where a weapon in hand would cut it down."""
        if z < self.armed_until:
            return
        self.fig(kind, int(self.buyer * 1.5) + 10, x, z)

    def armed(self, z, reach):
        self.armed_until = max(self.armed_until, z + reach)

    def arrows(self, x, z0, count=3):
        """A line of arrows on the road leading to what stands at z0 (the road before it is kept clear)."""
        for k in range(count, 0, -1):
            self.put(f"arrow {x:g} {z0 - 3.0 * k:.1f}")

    def lanes(self):
        return INNER if self.narrow_at(self.z) else LANES

    def narrow_at(self, z):
        return any(a - 3 <= z <= b + 3 for a, b in self.bridges + self.narrows)


# ---- the segment library: each takes the track, writes from track.z on and moves it on ----
# (name, first level, cost, hard)

def seg_column(t):
    x = 0.0 if t.middle and t.z < 20 else t.rnd.choice([-1.5, 1.5] if t.middle else INNER)
    for j in range(4):
        t.shared(x, t.z + j * 2.5, t.rnd.choice(['small', 'small', 'red']) if t.n >= INTRO['red'] else 'small')
    t.z += 16


def seg_zigzag(t):
    side = t.rnd.choice([-1, 1])
    w = t.rnd.choice([1.5, 3.0]) if t.n > 20 else 1.5
    for j in range(5):
        t.shared(side * w * (1 if j % 2 == 0 else -1), t.z + j * 4.5, scale=0.8)
    t.z += 26


def seg_gate(t):
    """Three across: one to take, a smaller one beside it, and a wall."""
    xs = t.rnd.sample(LANES[::2], 3)
    t.shared(xs[0], t.z, scale=1.1)
    t.fig('small', max(1, t.safe // 5), xs[1], t.z)
    t.wall(xs[2], t.z)
    t.z += 10


def seg_choice(t):
    """A safe lane of small figures beside a rich lane behind spikes: a figure for whoever steers past them."""
    side = t.rnd.choice([-1, 1])
    safe_x, rich_x = -1.5 * side, 3.0 * side
    t.put(f"trap spikes {rich_x:g} {t.z:.1f}")
    t.uses.add('spikes')
    for j in range(3):
        t.shared(safe_x, t.z + 2 + j * 3)
    t.reward(rich_x, t.z + 6)
    t.wall(0.0, t.z + 11)
    t.z += 18


def seg_bridge(t):
    length = t.rnd.choice([20, 22, 24]) + (4 if t.n > 40 else 0)
    z0 = int(t.z)
    t.put(f"bridge {z0} {z0 + length} 2.2")
    t.uses.add('bridge')
    t.bridges.append((z0, z0 + length))
    # the figures keep a step inside the planks' edges
    x = t.rnd.choice([-1.0, 1.0])
    for j, z in enumerate(range(z0 + 4, z0 + length - 2, 6)):
        t.shared(x if j % 2 == 0 else -x if t.n > 20 else 0.0, z)
    t.z = z0 + length + 8


def seg_narrow(t):
    length = t.rnd.choice([24, 28, 32])
    z0 = int(t.z)
    hw = 3 if t.n < 60 or t.rnd.random() < 0.5 else 2.5
    t.put(f"narrow {z0} {z0 + length} {hw:g}")
    t.uses.add('narrow')
    t.narrows.append((z0, z0 + length))
    for j, z in enumerate(range(z0 + 3, z0 + length - 2, 5)):
        t.shared(t.rnd.choice(INNER), z)
    t.z = z0 + length + 6


def seg_hammers(t):
    """A hammer corridor: each hammer swings over one side, a figure on the other leads the runner past."""
    kinds = ['hammer'] + (['hammer-zhong'] if t.n >= INTRO['hammer-zhong'] else [])
    count = 2 if t.n < 60 else 3
    side = t.rnd.choice([-1, 1])
    t.z += 4
    for j in range(count):
        k = t.rnd.choice(kinds)
        t.shared(-3.0 * side, t.z - 4)
        t.put(f"trap {k} {2.5 * side:g} {t.z:.1f}")
        t.uses.add(k)
        t.shared(-3.0 * side, t.z + 3)
        t.z += 18
        side = -side
    t.z += 2


def seg_flames(t):
    """A flame rhythm: flamethrowers in turn on one side and the middle, a figure beside each on the other."""
    count = 2 if t.n < 100 else 3
    side = t.rnd.choice([-1, 1])
    t.z += 6
    for j in range(count):
        x = t.rnd.choice([0.0, 1.5]) * side
        t.put(f"trap flame {x:g} {t.z:.1f}")
        t.uses.add('flame')
        t.shared(-3.0 * side, t.z)
        t.z += 16
    t.z += 10


def seg_spikes(t):
    xs = t.rnd.sample(LANES, 2)
    for x in xs:
        t.put(f"trap spikes {x:g} {t.z:.1f}")
    t.uses.add('spikes')
    free = [x for x in LANES if x not in xs]
    t.shared(t.rnd.choice(free), t.z + 3)
    t.z += 12


def seg_elite(t):
    x = t.rnd.choice(INNER)
    t.shared(x, t.z)
    t.shared(x, t.z + 2.5)
    t.shared(x, t.z + 5.5, kind='elite', scale=1.3)
    t.wall(-x if x != 0 else 3.0, t.z + 5.5)
    t.z += 14


def seg_spring(t):
    x = t.rnd.choice(INNER)
    t.z += 8
    t.arrows(x, t.z)
    t.put(f"spring {x:g} {t.z:.1f}")
    t.uses.add('spring')
    # strong figures under the throw, a reward where it lands
    t.wall(x, t.z + 6)
    t.reward(x, t.z + 16, scale=1.2)
    other = 3.0 if x <= 0 else -3.0
    t.shared(other, t.z + 8)
    t.z += 22


def seg_launcher(t):
    x = t.rnd.choice([-1.5, 1.5])
    t.z += 8
    t.arrows(x, t.z)
    t.put(f"launcher {x:g} {t.z:.1f}")
    t.uses.add('launcher')
    for k, dz in enumerate((8, 12, 16)):
        t.wall(x + (0 if k % 2 == 0 else 0.8 * (1 if x < 0 else -1)), t.z + dz)
    land = x + (1.2 if x > 0 else -1.2)
    t.reward(land, t.z + 27, scale=1.1)
    t.reward(land, t.z + 29.5, scale=0.8)
    t.shared(-x * 2, t.z + 12, scale=0.8)
    t.z += 34


def seg_glider(t):
    t.z += 8
    t.arrows(0.0, t.z)
    t.put(f"glider 0 {t.z:.1f}")
    t.uses.add('glider')
    for dz in (8, 14, 20):
        t.wall(0.0, t.z + dz)
    t.reward(t.rnd.choice([-0.5, 0.5]), t.z + 31, kind='elite', scale=1.2)
    t.shared(3.0, t.z + 12, scale=0.8)
    t.shared(-3.0, t.z + 18, scale=0.8)
    t.z += 36


def seg_axe(t):
    x = t.rnd.choice(INNER)
    t.z += 8
    t.arrows(x, t.z)
    t.put(f"pickup axe {x:g} {t.z:.1f}")
    t.uses.add('axe')
    t.armed(t.z, 60)
    for j in range(3):
        t.reward(x, t.z + 10 + j * 2, kind='red', scale=0.7)
    t.shared(3.0 if x <= 0 else -3.0, t.z + 12)
    t.z += 20


def seg_sword(t):
    x = t.rnd.choice([-1.5, 1.5])
    t.z += 8
    t.arrows(x, t.z)
    t.put(f"pickup sword {x:g} {t.z:.1f}")
    t.uses.add('sword')
    t.armed(t.z, 60)
    for xx in (-2.0, 0.0, 2.0):
        t.reward(xx, t.z + 6, kind='red', scale=0.5)
    t.z += 16


def seg_ambush(t):
    """A weapon ambush: strong figures close in on both sides; the axe in the middle clears them."""
    t.z += 8
    t.arrows(0.0, t.z)
    t.put(f"pickup axe 0 {t.z:.1f}")
    t.uses.add('axe')
    for j in range(2):
        t.reward(0.0, t.z + 9 + j * 2.5, kind='red', scale=0.6)
    # beside the axe's flight, so they stay standing
    t.fig('red', int(t.buyer * 1.5) + 10, -3.0, t.z + 10)
    t.fig('red', int(t.buyer * 1.5) + 10, 3.0, t.z + 10)
    t.armed(t.z, 60)
    t.shared(-1.5, t.z + 16)
    t.z += 22


def seg_combo(t):
    """A ride into a bridge: the springboard throws over the wall onto the planks."""
    x = t.rnd.choice([-1.5, 1.5])
    t.z += 8
    t.arrows(x, t.z)
    t.put(f"spring {x:g} {t.z:.1f}")
    t.uses.add('spring')
    t.wall(x, t.z + 6)
    z0 = int(t.z + 12)
    t.put(f"bridge {z0} {z0 + 20} 2.2")
    t.uses.add('bridge')
    t.bridges.append((z0, z0 + 20))
    t.reward(x * 0.67, z0 + 5, scale=1.1)
    t.shared(-x * 0.67, z0 + 10)
    t.shared(0.0, z0 + 16)
    t.z = z0 + 28


def seg_rest(t):
    x = t.rnd.choice(INNER)
    t.shared(x, t.z, scale=0.6)
    t.shared(x, t.z + 3, scale=0.6)
    t.z += 12


SEGMENTS = {
    # name: (first element it needs, cost, hard)
    'column': (seg_column, 'small', 1, False),
    'zigzag': (seg_zigzag, 'small', 1, False),
    'rest': (seg_rest, 'small', 0, False),
    'gate': (seg_gate, 'red', 2, False),
    'bridge': (seg_bridge, 'bridge', 2, False),
    'spikes': (seg_spikes, 'spikes', 2, False),
    'choice': (seg_choice, 'spikes', 3, True),
    'spring': (seg_spring, 'spring', 2, False),
    'narrow': (seg_narrow, 'narrow', 2, False),
    'elite': (seg_elite, 'elite', 2, False),
    'flames': (seg_flames, 'flame', 3, True),
    'axe': (seg_axe, 'axe', 2, False),
    'launcher': (seg_launcher, 'launcher', 3, True),
    'hammers': (seg_hammers, 'hammer', 3, True),
    'glider': (seg_glider, 'glider', 3, True),
    'sword': (seg_sword, 'sword', 2, False),
    'ambush': (seg_ambush, 'axe', 3, True),
    'combo': (seg_combo, 'spring', 4, True),
}
# the segment that shows an element on its own on the level that brings it in
SHOWCASE = {'small': 'column', 'bridge': 'bridge', 'red': 'gate', 'spikes': 'spikes', 'spring': 'spring',
            'narrow': 'narrow', 'elite': 'elite', 'flame': 'flames', 'axe': 'axe', 'launcher': 'launcher',
            'hammer': 'hammers', 'glider': 'glider', 'sword': 'sword', 'hammer-zhong': 'hammers'}
# combined segments join the draw from the second world on
COMBINED = {'ambush': 21, 'combo': 21, 'choice': 8}


def plan(n):
    """The segments of level n, drawn from its own seed: same level, same plan."""
    rnd = random.Random(1_000_003 * n + 12_345)
    w = (n - 1) // WORLD
    newest = [e for e, lv in INTRO.items() if lv == n]
    pool = [s for s, (_, need_el, _, _) in SEGMENTS.items()
            if INTRO[need_el] <= n and COMBINED.get(s, 0) <= n and s != 'rest']
    budget = 6 + 2 * w + (n - 1) % WORLD // 5 + (n - 1) % 4
    count = 5 + min(w, 6) // 2 + (1 if (n - 1) % 4 >= 2 else 0)
    if n == 1:
        # the first run: figures to cut down, the plank bridge from z 50, and open road down the middle
        return ['column', 'zigzag', 'bridge', 'rest', 'column', 'rest'], rnd.getstate()
    segs = [rnd.choice(['column', 'zigzag'])]
    spent = 0
    if newest:
        # the new element on its own, with a rest on either side
        segs += ['rest', SHOWCASE[newest[0]], 'rest']
    while len(segs) < count + (3 if newest else 0):
        last = segs[-1]
        if SEGMENTS[last][3] and w < 8:
            segs.append('rest')
            continue
        choices = [s for s in pool if s != last and SEGMENTS[s][2] + spent <= budget]
        if not choices:
            break
        # the later worlds draw the harder segments more often
        weights = [1 + (w / 3 if SEGMENTS[s][3] else 0) for s in choices]
        s = rnd.choices(choices, weights)[0]
        segs.append(s)
        spent += SEGMENTS[s][2]
    # every level past the first gives a bought start level its rich lane
    if n >= INTRO['red'] and 'gate' not in segs and 'choice' not in segs:
        segs.insert(len(segs) // 2, 'gate' if segs[len(segs) // 2 - 1] != 'gate' else 'rest')
    if boss(n):
        # the boss approach: a column to the finish
        segs.append('column' if segs[-1] != 'column' else 'zigzag')
    return segs, rnd.getstate()


def seg_tail(t, goal):
    """The approach to the finish: a column that brings the route player to its goal (on the first level
    beside the middle line: a runner that never steers reaches the lineup but not its top)."""
    x = -1.5 if t.middle else t.rnd.choice(INNER)
    k = 0
    while t.route < goal and k < 12:
        g = max(1, min(goal - t.route, t.safe, int(t.route * 0.6)))
        t.fig('small', g, x, t.z)
        t.safe += g
        t.route += g
        t.buyer += g
        t.z += 3.0
        k += 1
    t.z += 6


def seg_start_gate(t):
    """The gate of figures at the start: two columns side by side. One grows the runner from level 1; the
    other, each figure half the level before it, opens only to a bought start level and multiplies it."""
    a = t.rnd.choice([-1.5, 1.5])
    b = -a
    for k in range(START_GATE):
        z = t.z + 3.0 * k
        g = max(1, int(t.safe * 0.5))
        t.fig('small', g, a, z)
        t.safe += g
        t.route += g
        r = max(t.safe + 1, int(t.buyer * 0.5))
        t.fig('red' if k % 2 else 'small', r, b, z)
        t.buyer += r
    t.z += 3.0 * START_GATE + 8


def seg_last_gate(t):
    """The last choice before the finish: walls, a free lane and, before a boss, a bonus figure."""
    xs = t.rnd.sample(INNER, 2)
    if boss(t.n):
        t.rich(xs[0], t.z)
    t.wall(xs[1], t.z)
    t.wall(xs[1], t.z + 2.5)
    t.z += 10


def build(n, frac, goal=0):
    segs, state = plan(n)
    rnd = random.Random()
    rnd.setstate(state)
    t = Track(n, rnd, frac)
    if n >= INTRO['red']:
        seg_start_gate(t)
    for s in segs:
        SEGMENTS[s][0](t)
    if goal:
        seg_tail(t, goal)
        if n >= INTRO['red']:
            seg_last_gate(t)
    length = int(t.z + 14)
    head = [f"# level {n}: world {(n - 1) // WORLD + 1}, {' '.join(segs)}", f"length {length}", "width 4.5"]
    return t, head + t.out


def level(n):
    """The layout of level n: the figures scaled (the largest scale that stays under the goal), then the
    approach to the finish brings the route player to share(n) of need(n) exactly."""
    goal = max(2, int(round(share(n) * need(n))))
    best = 0.02
    for k in range(60, 1, -1):
        t, _ = build(n, k / 100)
        if t.route <= goal * 0.9:
            best = k / 100
            break
    t, lines = build(n, best, goal)
    return t, "\n".join(lines) + "\n"


def table_text(tracks):
    rows = ["Level,MaxEnemyLevel,MinEnemyLevel"]
    for n in range(1, LEVELS + 1):
        rows.append(f"{n},{top(n)},{bottom(n, tracks[n][0].safe)}")
    return "\n".join(rows) + "\n"


def write(path, text, written):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, 'w', newline='\n', encoding='utf-8') as f:
        f.write(text)
    written.append(path)


def layouts():
    out = {}
    for n in range(1, LEVELS + 1):
        out[n] = level(n)
    return out


def main(argv):
    if not argv or argv[0] in ('-h', '--help'):
        print(__doc__)
        return 0 if argv else 2
    out_dir = None
    if argv[0] == '--out':
        if len(argv) < 3:
            print("error: --out takes a folder and what to write (layouts, table or all)", file=sys.stderr)
            return 2
        out_dir, argv = argv[1], argv[2:]
    if argv == ['--summary']:
        for n, (t, _) in layouts().items():
            print(f"level {n:3}{' boss' if boss(n) else '     '}: top {top(n):5} bottom {bottom(n, t.safe):4} needs {need(n):5}"
                  f"  safe {t.safe:5}  route {t.route:5} ({t.route / max(1, need(n)):.2f})"
                  f"  buyer (start {buyer_start(n):2}) {t.buyer:5} ({t.buyer / max(1, need(n)):.2f})")
        return 0
    if len(argv) != 1 or argv[0] not in ('layouts', 'table', 'all'):
        print(f"error: unknown arguments {' '.join(argv)}; see --help", file=sys.stderr)
        return 2
    what = argv[0]
    levels_dir = os.path.join(out_dir, 'levels') if out_dir else os.path.join(ROOT, 'levels')
    table_path = os.path.join(out_dir, 'LevelInfomations.csv') if out_dir else os.path.join(ROOT, 'tables', 'LevelInfomations.csv')
    written = []
    tracks = layouts()
    if what in ('layouts', 'all'):
        for n, (t, text) in tracks.items():
            write(os.path.join(levels_dir, f"level{n:03d}.txt"), text, written)
    if what in ('table', 'all'):
        write(table_path, table_text(tracks), written)
    print(f"wrote {len(written)} files: {', '.join(os.path.relpath(p) for p in written[:2])}"
          + (f" … {os.path.relpath(written[-1])}" if len(written) > 2 else ""))
    return 0


if __name__ == '__main__':
    sys.exit(main(sys.argv[1:]))
