#!/usr/bin/env bash
# The window's GL flushes (--dev flush-3d, flush-ui) side by side: per round the floor on a capture without
# flushes, then the game with none, after the 3D pass, after the UI and both, unpaced, 540x960 under Xvfb.
#   tools/bench-flush.sh [rounds=6]
# Prints the median frame interval of normal play (frames 31-560) and the lineup fight (941 on), the median
# per-round ratio to the floor and the CPU time of all threads a frame, per variant.
set -euo pipefail
case "${1:-}" in
  -h|--help)
    echo "usage: tools/bench-flush.sh [rounds=6]"
    echo "Per round: the floor replaying a capture without flushes, then the game with no GL flush, a flush"
    echo "after the 3D pass (--dev flush-3d), after the UI (--dev flush-ui) and both; unpaced, 540x960 under Xvfb."
    echo "Prints each variant's median frame interval of normal play and the lineup fight, its median ratio"
    echo "to the floor and the CPU time of all threads a frame. Builds the game and the floor (Release) first;"
    echo "writes only temp files."
    exit 0 ;;
esac
rounds=${1:-6}
[[ "$rounds" =~ ^[1-9][0-9]*$ ]] || { echo "bench-flush.sh: rounds must be a positive number, not '$1' (try --help)" >&2; exit 2; }
cd "$(dirname "$0")/.."
dll=src/Desktop/bin/Release/net10.0/VeltoRun.dll
floor=bench/floor/bin/Release/net10.0/VeltoFloor.dll
dotnet build src/Desktop -c Release -v q >/dev/null
dotnet build bench/floor -c Release -v q >/dev/null
tmp=$(mktemp -d); trap 'rm -rf "$tmp"' EXIT
export VELTO_UNCAPPED=1
x() { xvfb-run -a -s "-screen 0 540x960x24" "$@"; }
game() { # LOG [env...]: the level as measured
  local log=$1; shift
  env "$@" VELTO_FRAME_LOG="$log" xvfb-run -a -s "-screen 0 540x960x24" dotnet "$dll" --scene Level1 --frames 1140 \
    --replay tools/replays/straight-through.json --data-dir "$tmp/d$RANDOM$RANDOM" --mute >"$log.out" 2>&1 </dev/null \
    || { cat "$log.out" >&2; exit 1; }
}
x dotnet "$dll" --scene Level1 --frames 1140 --replay tools/replays/straight-through.json --data-dir "$tmp/cap" --mute \
  --capture "$tmp/level.cap" >/dev/null 2>&1 </dev/null
for i in $(seq "$rounds"); do
  x dotnet "$floor" --capture "$tmp/level.cap" --log "$tmp/floor.$i" >/dev/null 2>&1 </dev/null
  game "$tmp/none.$i"
  game "$tmp/3d.$i" VELTO_FLUSH_3D=1
  game "$tmp/ui.$i" VELTO_FLUSH_UI=1
  game "$tmp/both.$i" VELTO_FLUSH_3D=1 VELTO_FLUSH_UI=1
  echo "round $i done" >&2
done
python3 - "$tmp" "$rounds" <<'PY'
import sys, statistics as st
tmp, rounds = sys.argv[1], int(sys.argv[2])
def load(p):
    rows = {}
    for l in open(p):
        if l.startswith('#'): continue
        f = l.split(); rows[int(f[0])] = (float(f[2]), int(f[3]), float(f[8]))
    return rows
kinds = ['floor', 'none', '3d', 'ui', 'both']
res = {k: [] for k in kinds}
for i in range(1, rounds + 1):
    for k in kinds:
        g = load(f"{tmp}/{k}.{i}")
        loads = {n for n, r in g.items() if r[1]} | {n + 1 for n, r in g.items() if r[1]}
        normal = [n for n in g if 30 < n <= 560 and n not in loads]
        lineup = [n for n in g if n > 940 and n not in loads]
        res[k].append([st.median(g[n][j] for n in part) for part in (normal, lineup) for j in (0, 2)])
f = res['floor']
for k in kinds:
    r = res[k]
    m = lambda j: st.median(x[j] for x in r)
    q = lambda j: st.median(a[j] / b[j] for a, b in zip(r, f))
    print(f"{k:5}  normal {m(0):.2f} ms ({q(0):.3f}x floor), CPU {m(1):.2f} ms  |  lineup {m(2):.2f} ms ({q(2):.3f}x floor), CPU {m(3):.2f} ms")
PY
