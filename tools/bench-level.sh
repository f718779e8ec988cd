#!/usr/bin/env bash
# Frame-rate figures for a played level, repeated to see through machine noise.
#   tools/bench-level.sh [runs] [extra VeltoRun options...]
# Default: the straight-through replay on Level1 for 1140 frames (start to the lineup fight).
# Prints each run's steady frames/s and the median and best; needs a Release build.
set -euo pipefail
case "${1:-}" in
  -h|--help)
    echo "usage: tools/bench-level.sh [runs=7] [VeltoRun options...]"
    echo "Runs a played level headless several times (default: --scene Level1 --frames 1140 with"
    echo "tools/replays/straight-through.json), each with a fresh temp data folder, and prints each run's"
    echo "frames/s, the median and the best. Builds the Release game when it is missing."
    exit 0 ;;
esac
[[ "${1:-7}" =~ ^[1-9][0-9]*$ ]] || { echo "bench-level.sh: runs must be a positive number, not '$1' (try --help)" >&2; exit 2; }
cd "$(dirname "$0")/.."
runs=${1:-7}; shift || true
dll=src/Desktop/bin/Release/net10.0/VeltoRun.dll
[ -f "$dll" ] || dotnet build src/Desktop -c Release -v q >/dev/null
args=("$@")
[ ${#args[@]} -gt 0 ] || args=(--scene Level1 --frames 1140 --replay tools/replays/straight-through.json)
tmp=$(mktemp -d); trap 'rm -rf "$tmp"' EXIT
for i in $(seq "$runs"); do
  # each run starts without a save, so the game names the missing save on stderr: keep that out of the table
  out=$(dotnet "$dll" --headless --data-dir "$tmp/save$i" --report "$tmp/r$i.json" "${args[@]}" 2>"$tmp/err$i") \
    || { cat "$tmp/err$i" >&2; exit 1; }
  play=$(grep -o 'playing: [0-9]*' <<<"$out" | grep -o '[0-9]*$' || true)
  fps=$(grep -o '= [0-9]* frames/s' <<<"$out" | grep -o '[0-9]*')
  echo "run $i: $fps frames/s${play:+, playing $play frames/s}"
  echo "${play:-$fps}" >>"$tmp/all"
done
sort -n "$tmp/all" | awk '{v[NR]=$1} END {printf "median %d, best %d frames/s over %d runs\n", v[int((NR+1)/2)], v[NR], NR}'
