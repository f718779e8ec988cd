#!/usr/bin/env bash
# The full-HD portrait frame against the 540x960 one: alternating unpaced window runs of Level1 straight
# through, each from a fresh data folder, at 540x960 and fullscreen on a 1080x1920 screen (render scale
# as set: auto unless SCALE is given). Prints each size's median frame interval and their ratio.
set -euo pipefail
case "${1:-}" in
  -h|--help)
    echo "usage: tools/bench-fullhd.sh [rounds=7] [scale=0]"
    echo "Alternating unpaced window runs (Level1, straight-through replay, 1140 frames) at 540x960 and"
    echo "fullscreen on a 1080x1920 Xvfb screen, with the render scale setting SCALE (0 auto, 100, 75, 50)."
    echo "Prints each run's median frame interval (frames 60 on, no scene loads), each size's median and"
    echo "the ratio 1080x1920 / 540x960. Builds the Release game first; writes only temp files."
    exit 0 ;;
esac
rounds=${1:-7}; scale=${2:-0}
[[ "$rounds" =~ ^[1-9][0-9]*$ ]] || { echo "bench-fullhd.sh: rounds must be a positive number, not '$rounds' (try --help)" >&2; exit 2; }
[[ "$scale" =~ ^(0|100|75|50)$ ]] || { echo "bench-fullhd.sh: scale must be 0, 100, 75 or 50, not '$scale' (try --help)" >&2; exit 2; }
cd "$(dirname "$(readlink -f "${BASH_SOURCE[0]}")")/.."
dotnet build src/Desktop -c Release -v q -nologo >/dev/null
bin=src/Desktop/bin/Release/net10.0/VeltoRun.dll
tmp=$(mktemp -d); trap 'rm -rf "$tmp"' EXIT
run() { # size round -> median interval
  local size=$1 d="$tmp/d$1-$2" log="$tmp/f$1-$2.txt" screen
  mkdir -p "$d"
  if [ "$size" = 1080 ]; then
    echo "{\"settings.fullscreen\":1,\"settings.render_scale\":$scale}" >"$d/prefs.json"; screen=1080x1920x24
  else
    echo "{\"settings.render_scale\":$scale}" >"$d/prefs.json"; screen=1280x1024x24
  fi
  xvfb-run -a -s "-screen 0 $screen" dotnet "$bin" --scene Level1 --frames 1140 --replay tools/replays/straight-through.json \
    --data-dir "$d" --dev "uncapped,frame-log=$log" >/dev/null 2>&1
  grep -v '^#' "$log" | awk '$1>=60 && $4==0 {print $3}' | sort -n | awk '{v[NR]=$1} END{print v[int((NR+1)/2)]}'
}
small=() big=()
for r in $(seq "$rounds"); do
  small+=("$(run 540 "$r")"); big+=("$(run 1080 "$r")")
done
med() { printf '%s\n' "$@" | sort -n | awk '{v[NR]=$1} END{print v[int((NR+1)/2)]}'; }
echo "540x960 ms per run:   ${small[*]}"
echo "1080x1920 ms per run: ${big[*]}"
s=$(med "${small[@]}"); b=$(med "${big[@]}")
echo "median 540x960 $s ms, 1080x1920 $b ms, ratio $(awk -v a="$s" -v b="$b" 'BEGIN{printf "%.2f", b/a}') (scale setting $scale); load $(cut -d' ' -f1-3 /proc/loadavg)"
