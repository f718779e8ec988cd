#!/usr/bin/env bash
# Two builds of the game side by side: the window's frame interval in normal play and in the lineup fight.
#   tools/bench-ab.sh [rounds] dir-a dir-b
# Each round plays Level1 straight through (1140 frames, unpaced, 540x960 under Xvfb) with a, then with b,
# each from a fresh data folder with the render scale held at 100 %. Prints each run's median frame interval
# of normal play (frames 31-560) and of the lineup fight (941 on), leaving out scene loads, then the medians
# and the median of the per-round ratios b / a. Extra environment (e.g. LP_NUM_THREADS=1) passes through.
set -euo pipefail
usage() {
  echo "usage: tools/bench-ab.sh [rounds=7] dir-a dir-b"
  echo "Alternating unpaced window runs of two checkouts (each built -c Release first): Level1 straight through,"
  echo "median frame interval of normal play and of the lineup fight, and the median ratio b / a per round."
}
case "${1:-}" in -h|--help) usage; exit 0 ;; esac
rounds=7
if [[ "${1:-}" =~ ^[0-9]+$ ]]; then
  [ "$1" -ge 1 ] || { echo "bench-ab.sh: rounds must be at least 1 (try --help)" >&2; exit 2; }
  rounds=$1; shift
fi
[ $# -eq 2 ] || { echo "bench-ab.sh: give two checkouts to compare (try --help)" >&2; exit 2; }
for d in "$1" "$2"; do
  [ -d "$d/src/Desktop" ] || { echo "bench-ab.sh: '$d' is not a checkout of the game (no src/Desktop)" >&2; exit 2; }
  dotnet build "$d/src/Desktop" -c Release -v q >/dev/null
done
replay=$(cd "$(dirname "$0")" && pwd)/replays/straight-through.json
tmp=$(mktemp -d); trap 'rm -rf "$tmp"' EXIT
for i in $(seq "$rounds"); do
  for side in a b; do
    d=$([ $side = a ] && echo "$1" || echo "$2")
    mkdir -p "$tmp/d$side$i"
    echo '{"settings.render_scale":100}' >"$tmp/d$side$i/prefs.json"
    VELTO_UNCAPPED=1 VELTO_FRAME_LOG=$tmp/$side$i.txt xvfb-run -a -s "-screen 0 540x960x24" \
      dotnet "$d/src/Desktop/bin/Release/net10.0/VeltoRun.dll" --scene Level1 --frames 1140 --replay "$replay" \
      --data-dir "$tmp/d$side$i" --mute >/dev/null 2>"$tmp/err" </dev/null || { cat "$tmp/err" >&2; exit 1; }
  done
done
python3 - "$tmp" "$rounds" <<'PY'
import sys, statistics as st
tmp, n = sys.argv[1], int(sys.argv[2])
def load(p):
    rows = [l.split() for l in open(p) if not l.startswith('#')]
    rows = [(int(r[0]), float(r[2]), int(r[3])) for r in rows]
    loaded = {r[0] for r in rows if r[2]} | {r[0] + 1 for r in rows if r[2]}
    play = [r for r in rows if r[0] > 30 and r[0] not in loaded]
    return st.median(r[1] for r in play if r[0] <= 560), st.median(r[1] for r in play if r[0] > 940)
res = {s: [load(f"{tmp}/{s}{i}.txt") for i in range(1, n + 1)] for s in "ab"}
for s in "ab": print(f"{s}: normal/lineup ms per run:", ' '.join(f"{x:.2f}/{y:.2f}" for x, y in res[s]))
for k, name in ((0, "normal play"), (1, "lineup fight")):
    a = st.median(r[k] for r in res['a']); b = st.median(r[k] for r in res['b'])
    ratio = st.median(y[k] / x[k] for x, y in zip(res['a'], res['b']))
    print(f"{name}: a {a:.2f} ms, b {b:.2f} ms, b / a per round (median) {ratio:.3f}")
PY
