#!/usr/bin/env bash
# usage: tools/colour-blind.sh IN.png [-o OUT.png] [--crop WxH+X+Y]
# Shows a picture as people with the three common kinds of colour blindness see it.
# Writes OUT.png (default: IN-colour-blind.png): four panels side by side, each named on a strip above
# it: as drawn, protanopia (no red cones), deuteranopia (no green cones), tritanopia (no blue cones).
# The simulation is the full-severity one of Machado, Oliveira and Fernandes (2009), applied to linear
# RGB. --crop cuts the region out first (e.g. the labels of a screenshot). Needs ImageMagick.
set -euo pipefail

usage() { sed -n '2,8s/^# \{0,1\}//p' "$0"; }
in="" out="" crop=""
while [ $# -gt 0 ]; do
  case "$1" in
    -h|--help) usage; exit 0 ;;
    -o) out="${2:?-o needs a file}"; shift 2 ;;
    --crop) crop="${2:?--crop needs WxH+X+Y}"; shift 2 ;;
    -*) echo "error: unknown option $1 (see --help)" >&2; exit 2 ;;
    *) [ -z "$in" ] || { echo "error: one picture at a time (see --help)" >&2; exit 2; }; in="$1"; shift ;;
  esac
done
[ -n "$in" ] || { usage >&2; exit 2; }
[ -f "$in" ] || { echo "error: no picture $in" >&2; exit 2; }
command -v convert >/dev/null || { echo "error: convert not found (apt-get install imagemagick)" >&2; exit 2; }
out="${out:-${in%.*}-colour-blind.png}"
font="$(cd "$(dirname "$0")/.." && pwd)/src/Desktop/assets/fonts/NotoSansCJKsc-Bold-subset.otf"

declare -A matrix=(
  [protanopia]="0.152286 1.052583 -0.204868  0.114503 0.786281 0.099216  -0.003882 -0.048116 1.051998"
  [deuteranopia]="0.367322 0.860646 -0.227968  0.280085 0.672501 0.047413  -0.011820 0.042940 0.968881"
  [tritanopia]="1.255528 -0.076749 -0.178779  -0.078411 0.930809 0.147602  0.004733 0.691367 0.303900"
)

tmp=$(mktemp -d); trap 'rm -rf "$tmp"' EXIT
src="$tmp/in.png"
if [ -n "$crop" ]; then convert "$in" -crop "$crop" +repage "$src"; else convert "$in" "$src"; fi

panel() { # name, then convert options making the picture
  local name="$1"; shift
  convert "$src" "$@" \( -size "$(identify -format %w "$src")x36" xc:'#22284e' -fill white -pointsize 22 \
    ${font:+-font "$font"} -gravity center -annotate +0+0 "$name" \) +swap -append "$tmp/$name.png"
}
panel "as drawn"
for kind in protanopia deuteranopia tritanopia; do
  panel "$kind" -colorspace RGB -color-matrix "${matrix[$kind]}" -colorspace sRGB
done
convert "$tmp/as drawn.png" "$tmp/protanopia.png" "$tmp/deuteranopia.png" "$tmp/tritanopia.png" \
  -bordercolor white -border 4 +append "$out"
echo "$out"
