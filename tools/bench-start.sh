#!/usr/bin/env bash
# Times the start: process start to the window's first frame and to the first game frame (the start
# screen drawn), for this checkout and optionally another one, run by run in turn under one Xvfb server.
set -euo pipefail
usage() {
  cat <<'EOF'
usage: tools/bench-start.sh [runs=9] [other-checkout] [--package]

Starts the game RUNS times (each with a fresh temp data folder, --frames 3 --dev frame-log=FILE, which
notes the times and writes them at exit) under Xvfb and prints each run's milliseconds from the process
start to the window's first frame (a backdrop, or the game's own) and to the first game frame, then the
medians and the load average before and after. With another checkout,
its runs alternate with this one's and the medians' ratio (this / other) is printed too. Builds the
Release game of each first (dotnet build); with --package, the Linux package (tools/publish.sh
linux-x64 of each checkout, into a temp folder) is measured instead.
EOF
}
runs=9 other="" package=0
while [ $# -gt 0 ]; do
  case "$1" in
    -h|--help) usage; exit 0 ;;
    --package) package=1; shift ;;
    *) if [[ "$1" =~ ^[1-9][0-9]*$ ]]; then runs=$1; elif [ -d "$1" ]; then other=$(cd "$1" && pwd); \
       else echo "bench-start.sh: '$1' is neither a run count nor a checkout (try --help)" >&2; exit 2; fi; shift ;;
  esac
done
command -v xvfb-run >/dev/null || { echo "bench-start.sh: xvfb-run is needed (apt-get install xvfb)" >&2; exit 2; }
root=$(cd "$(dirname "$0")/.." && pwd)
tmp=$(mktemp -d); trap 'rm -rf "$tmp"' EXIT

game() { # checkout, name: prints the executable to time
  if [ "$package" = 1 ]; then
    "$1/tools/publish.sh" --out "$tmp/pkg-$2" linux-x64 >"$tmp/publish-$2.log" 2>&1 \
      || { tail -5 "$tmp/publish-$2.log" >&2; echo "bench-start.sh: publish.sh in $1 failed" >&2; exit 1; }
    mkdir -p "$tmp/unpacked-$2" && tar -C "$tmp/unpacked-$2" -xzf "$tmp/pkg-$2"/*.tar.gz
    echo "$(ls -d "$tmp/unpacked-$2"/*/)VeltoRun"
  else
    dotnet build "$1/src/Desktop" -c Release -nologo -v q >"$tmp/build-$2.log" 2>&1 \
      || { tail -5 "$tmp/build-$2.log" >&2; echo "bench-start.sh: the build in $1 failed" >&2; exit 1; }
    echo "$1/src/Desktop/bin/Release/net10.0/VeltoRun"
  fi
}
this=$(game "$root" this)
that=""; [ -n "$other" ] && that=$(game "$other" other)

cat >"$tmp/runs.sh" <<'EOF'
# inside one Xvfb server: runs, this [that]
for i in $(seq "$1"); do
  for side in this that; do
    bin=$2; [ "$side" = that ] && bin=$3
    [ -n "$bin" ] || continue
    rm -rf "$4/data" "$4/frames.txt"
    "$bin" --frames 3 --dev frame-log="$4/frames.txt" --data-dir "$4/data" >/dev/null 2>&1 || { echo "$side: exited $?" >&2; exit 1; }
    window=$(awk '/^# first-frame-ms/ {print $3}' "$4/frames.txt")
    first=$(awk '/^# first-game-frame-ms/ {print $3}' "$4/frames.txt")
    echo "$side $i $window $first"
  done
done
EOF
load0=$(cut -d' ' -f1-3 /proc/loadavg)
xvfb-run -a -s "-screen 0 1280x1024x24" bash "$tmp/runs.sh" "$runs" "$this" "$that" "$tmp" >"$tmp/all"
load1=$(cut -d' ' -f1-3 /proc/loadavg)
python3 - "$tmp/all" "$load0" "$load1" <<'EOF'
import statistics as st, sys
rows = [l.split() for l in open(sys.argv[1])]
print("run  side   window's first frame ms  first game frame ms")
for side, i, open_, first in rows: print(f"{i:>3}  {side:5}  {float(open_):23.0f}  {float(first):19.0f}")
med = {}
for side in ("this", "that"):
    r = [(float(o), float(f)) for s, _, o, f in rows if s == side]
    if not r: continue
    med[side] = (st.median(x[0] for x in r), st.median(x[1] for x in r))
    print(f"{'this checkout' if side == 'this' else 'other checkout'}: median window's first frame {med[side][0]:.0f} ms, first game frame {med[side][1]:.0f} ms over {len(r)} runs")
if len(med) == 2:
    print(f"ratio this / other: window's first frame {med['this'][0] / med['that'][0]:.2f}, first game frame {med['this'][1] / med['that'][1]:.2f}")
print(f"load average before {sys.argv[2]}, after {sys.argv[3]}")
EOF
