#!/usr/bin/env bash
# The game's window frame against a bare-library floor drawing as many meshes in the same 540x960 window.
#   tools/bench-floor.sh [rounds] [game-dir]
# Each round runs the game (Level1, straight-through replay, unpaced) and then the floor twice: at the
# game's draw calls and triangles in normal play, and at its meshes and triangles in the lineup fight.
# Prints per-round figures and the medians of the ratios; then the headless figures of the game.
# game-dir: another checkout to measure (default: this one); it and the floor are built (Release) first.
set -euo pipefail
usage() {
  echo "usage: tools/bench-floor.sh [rounds=3] [game-dir=this checkout]"
  echo "Measures the game's window (Level1, straight-through replay, unpaced, under Xvfb) against the bare-library"
  echo "floor in bench/floor, per round; prints frame times, the lineup's p99, first frame, peak memory and the"
  echo "median ratios, then the headless figures. Builds game-dir and the floor (Release) first; writes only temp files."
}
case "${1:-}" in -h|--help) usage; exit 0 ;; esac
[[ "${1:-3}" =~ ^[1-9][0-9]*$ ]] || { echo "bench-floor.sh: rounds must be a positive number, not '$1' (try --help)" >&2; exit 2; }
[ $# -le 2 ] || { echo "bench-floor.sh: too many arguments (try --help)" >&2; exit 2; }
[ -z "${2:-}" ] || [ -d "$2/src/Desktop" ] || { echo "bench-floor.sh: '$2' is not a checkout of the game (no src/Desktop)" >&2; exit 2; }
cd "$(dirname "$0")/.."
rounds=${1:-3}
game_dir=${2:-.}
dll=$game_dir/src/Desktop/bin/Release/net10.0/VeltoRun.dll
floor=bench/floor/bin/Release/net10.0/VeltoFloor.dll
# built every time (incremental): a stale binary would be measured without a word
dotnet build "$game_dir/src/Desktop" -c Release -v q >/dev/null
dotnet build bench/floor -c Release -v q >/dev/null
tmp=$(mktemp -d); trap 'rm -rf "$tmp"' EXIT
export VELTO_UNCAPPED=1
x() { xvfb-run -a -s "-screen 0 540x960x24" "$@"; }
rss() { grep -o 'Maximum resident set size (kbytes): [0-9]*' "$1" | grep -o '[0-9]*$'; }

stats=$(cat <<'PY'
import sys, statistics as st
def load(p):
    first = None; game = None; rows = []
    for l in open(p):
        if l.startswith('# first-frame-ms'): first = float(l.split()[2])
        elif l.startswith('# first-game-frame-ms'): game = float(l.split()[2])
        elif not l.startswith('#'):
            f = l.split(); rows.append([int(f[0]), float(f[1]), float(f[2]), int(f[3])] + [int(v) for v in f[4:]])
    return first, game if game is not None else first, rows
def p99(v): v = sorted(v); return v[min(len(v) - 1, int(len(v) * 0.99))]
mode = sys.argv[1]
if mode == 'game':
    first, game, rows = load(sys.argv[2])
    # frames right after a load carry its cost; leave out the first 30 (start-up) and loads
    loaded = {r[0] for r in rows if r[3]} | {r[0] + 1 for r in rows if r[3]}
    play = [r for r in rows if r[0] > 30 and r[0] not in loaded]
    normal = [r for r in play if r[0] <= 560]
    lineup = [r for r in play if r[0] > 940]
    med = lambda rs, i: int(st.median(r[i] for r in rs))
    print(first, game, st.mean(r[2] for r in normal), st.mean(r[2] for r in lineup), p99([r[2] for r in lineup]),
          max(r[2] for r in play), sum(1 for r in play if r[2] > 12),
          med(normal, 4), med(normal, 6), med(lineup, 5), med(lineup, 6))
else:
    first, _, rows = load(sys.argv[2])
    rows = [r for r in rows if r[0] > 30]
    print(first, st.mean(r[2] for r in rows), p99([r[2] for r in rows]), sum(1 for r in rows if r[2] > 12))
PY
)

printf '%-5s | %-30s | %-30s | %-23s | %-15s | %s\n' round "normal ms game/floor" "lineup ms game/floor, p99" "first frame ms (game's)" "peak MiB" "frames >12 ms: game (floor's)"
for i in $(seq "$rounds"); do
  VELTO_FRAME_LOG=$tmp/g$i.txt x /usr/bin/time -v dotnet "$dll" --scene Level1 --frames 1140 \
    --replay tools/replays/straight-through.json --data-dir "$tmp/d$i" --mute >/dev/null 2>"$tmp/gt$i" </dev/null \
    || { cat "$tmp/gt$i" >&2; exit 1; }
  read -r gfirst ggame gnormal glineup gp99 gworst gslow ndraws ntris lmeshes ltris <<<"$(python3 -c "$stats" game "$tmp/g$i.txt")"
  x /usr/bin/time -v dotnet "$floor" --meshes "$ndraws" --triangles "$ntris" --frames 530 --log "$tmp/fn$i.txt" \
    >/dev/null 2>"$tmp/fnt$i" </dev/null
  read -r ffirst fnormal _ fslow1 <<<"$(python3 -c "$stats" floor "$tmp/fn$i.txt")"
  x /usr/bin/time -v dotnet "$floor" --meshes "$lmeshes" --triangles "$ltris" --frames 400 --log "$tmp/fl$i.txt" \
    >/dev/null 2>"$tmp/flt$i" </dev/null
  read -r _ flineup fp99 fslow2 <<<"$(python3 -c "$stats" floor "$tmp/fl$i.txt")"
  grss=$(rss "$tmp/gt$i"); frss=$(rss "$tmp/fnt$i")
  printf '%-5s | %-30s | %-30s | %-23s | %-15s | %s\n' "$i" \
    "$(printf '%.2f / %.2f (%d draws, %d tris)' "$gnormal" "$fnormal" "$ndraws" "$ntris")" \
    "$(printf '%.2f / %.2f, %.1f / %.1f (%d)' "$glineup" "$flineup" "$gp99" "$fp99" "$lmeshes")" \
    "$(printf '%.0f / %.0f (%.0f)' "$gfirst" "$ffirst" "$ggame")" "$((grss / 1024)) / $((frss / 1024))" \
    "$gslow (worst $(printf '%.1f' "$gworst") ms) ($((fslow1 + fslow2)))"
  echo "$gnormal $fnormal $glineup $flineup $gp99 $gfirst $ffirst $grss $frss $ggame" >>"$tmp/all"
done
python3 - "$tmp/all" <<'PY'
import sys, statistics as st
rows = [list(map(float, l.split())) for l in open(sys.argv[1])]
m = lambda f: st.median(f(r) for r in rows)
print(f"median ratios: normal {m(lambda r: r[0] / r[1]):.2f}x (target <= 1.5), lineup {m(lambda r: r[2] / r[3]):.2f}x (<= 1.4), "
      f"lineup p99 {m(lambda r: r[4]):.1f} ms (<= 12), first frame {m(lambda r: r[5]):.0f} ms = {m(lambda r: r[5] / r[6]):.2f}x (<= 300 ms; the game's own {m(lambda r: r[9]):.0f} ms), "
      f"peak {m(lambda r: r[7]) / 1024:.0f} MiB = {m(lambda r: r[7] / r[8]):.2f}x (<= 200 MiB)")
PY

# headless: a played level and the engine bench scene (frames/s, bytes per frame)
dotnet "$dll" --headless --scene Level1 --frames 1140 --replay tools/replays/straight-through.json --data-dir "$tmp/h1" 2>/dev/null | grep -iE 'frames/s' | sed 's/^/headless Level1: /'
dotnet "$dll" --headless --scene Bench --frames 20000 --data-dir "$tmp/h2" 2>/dev/null | grep -iE 'frames/s' | sed 's/^/headless Bench: /'
