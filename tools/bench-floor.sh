#!/usr/bin/env bash
# The game's window frame against the floor: the game's own frames, captured once, replayed by bench/floor.
#   tools/bench-floor.sh [rounds] [game-dir] [--drop LIST]
# The game plays Level1 (straight-through replay, 1140 frames) once with --capture; then each round runs the
# game (no capture) and the floor on that capture, alternating, unpaced, in a 540x960 window under Xvfb.
# Normal play is frames 31-560, the lineup fight frames 941 on; frames of a scene load and the one after it
# are left out of both. Prints per-round median frame intervals and the medians of the ratios game / floor,
# the CPU time of all threads a frame (the rasteriser's included: steadier than the interval on a busy
# machine), and the main thread's work before the swap (the game's own CPU is what it has beyond the floor's).
# game-dir: another checkout to measure (default: this one); it and the floor are built (Release) first.
set -euo pipefail
usage() {
  echo "usage: tools/bench-floor.sh [rounds=3] [game-dir=this checkout] [--drop LIST]"
  echo "Captures the game's frames once (Level1, straight-through replay, under Xvfb), then per round runs the game"
  echo "and the floor in bench/floor replaying that capture, alternating and unpaced; prints frame times of normal"
  echo "play and the lineup fight, the median ratios game / floor, the first frames and peak memory, then the"
  echo "headless figures. --drop LIST also runs the floor without those pieces each round (instanced, meshes,"
  echo "batches, text, images, clears, blend, flush: see bench/floor). Builds game-dir and the floor (Release) first;"
  echo "writes only temp files."
}
rounds=3 game_dir=. drop= positional=0
while [ $# -gt 0 ]; do
  case "$1" in
    -h|--help) usage; exit 0 ;;
    --drop) [ $# -ge 2 ] || { echo "bench-floor.sh: --drop needs a list (try --help)" >&2; exit 2; }; drop=$2; shift 2; continue ;;
    -*) echo "bench-floor.sh: unknown option '$1' (try --help)" >&2; exit 2 ;;
  esac
  positional=$((positional + 1))
  case $positional in
    1) [[ "$1" =~ ^[1-9][0-9]*$ ]] || { echo "bench-floor.sh: rounds must be a positive number, not '$1' (try --help)" >&2; exit 2; }; rounds=$1 ;;
    2) [ -d "$1/src/Desktop" ] || { echo "bench-floor.sh: '$1' is not a checkout of the game (no src/Desktop)" >&2; exit 2; }; game_dir=$1 ;;
    *) echo "bench-floor.sh: too many arguments (try --help)" >&2; exit 2 ;;
  esac
  shift
done
cd "$(dirname "$0")/.."
dll=$game_dir/src/Desktop/bin/Release/net10.0/VeltoRun.dll
floor=bench/floor/bin/Release/net10.0/VeltoFloor.dll
# built every time (incremental): a stale binary would be measured without a word
dotnet build "$game_dir/src/Desktop" -c Release -v q >/dev/null
dotnet build bench/floor -c Release -v q >/dev/null
tmp=$(mktemp -d); trap 'rm -rf "$tmp"' EXIT
export VELTO_UNCAPPED=1
x() { xvfb-run -a -s "-screen 0 540x960x24" "$@"; }
rss() { grep -o 'Maximum resident set size (kbytes): [0-9]*' "$1" | grep -o '[0-9]*$'; }
game() { # LOG [more options]: the level as measured
  local log=$1; shift
  VELTO_FRAME_LOG=$log x /usr/bin/time -v dotnet "$dll" --scene Level1 --frames 1140 \
    --replay tools/replays/straight-through.json --data-dir "$tmp/d$RANDOM$RANDOM" --mute "$@" >"$log.out" 2>"$log.err" </dev/null \
    || { cat "$log.err" >&2; exit 1; }
}
floor() { # LOG [more options]
  local log=$1; shift
  x /usr/bin/time -v dotnet "$floor" --capture "$tmp/level.cap" --log "$log" "$@" >"$log.out" 2>"$log.err" </dev/null \
    || { cat "$log.err" >&2; exit 1; }
}

game "$tmp/capture.txt" --capture "$tmp/level.cap"
echo "capture: $(grep '^capture:' "$tmp/capture.txt.out")"

stats=$(cat <<'PY'
import sys, statistics as st
def load(p):
    first = game = None; rows = {}
    for l in open(p):
        if l.startswith('# first-frame-ms'): first = float(l.split()[2])
        elif l.startswith('# first-game-frame-ms'): game = float(l.split()[2])
        elif not l.startswith('#'):
            f = l.split(); rows[int(f[0])] = (float(f[2]), int(f[3]), float(f[1]), float(f[8]) if len(f) > 8 else float('nan'))
    return first, game, rows
def p99(v): v = sorted(v); return v[min(len(v) - 1, int(len(v) * 0.99))]
gfirst, ggame, g = load(sys.argv[1])
# frames right after a load carry its cost; leave the load frames and the ones after them out of both
loads = {n for n, r in g.items() if r[1]} | {n + 1 for n, r in g.items() if r[1]}
normal = [n for n in g if 30 < n <= 560 and n not in loads]
lineup = [n for n in g if n > 940 and n not in loads]
out = [gfirst, ggame]
for p in sys.argv[1:]:
    _, _, rows = load(p)
    # medians: another process taking the cores for a moment moves a mean, not a median
    out += [st.median(rows[n][0] for n in normal), st.median(rows[n][0] for n in lineup), p99([rows[n][0] for n in lineup]),
            st.median(rows[n][2] for n in normal), st.median(rows[n][2] for n in lineup),
            st.median(rows[n][3] for n in normal), st.median(rows[n][3] for n in lineup)]
ffirst, _, _ = load(sys.argv[2])
print(*out, ffirst)
PY
)

printf '%-5s | %-20s | %-20s | %-13s | %-24s | %-24s | %-19s | %s\n' round "normal ms game/floor" "lineup ms game/floor" "lineup p99 ms" "CPU ms normal, lineup" "work ms normal, lineup" "first frame ms" "peak MiB"
for i in $(seq "$rounds"); do
  # alternate which goes first, so a drift of the machine falls on both
  if [ $((i % 2)) -eq 1 ]; then game "$tmp/g$i.txt"; floor "$tmp/f$i.txt"; else floor "$tmp/f$i.txt"; game "$tmp/g$i.txt"; fi
  logs=("$tmp/g$i.txt" "$tmp/f$i.txt")
  if [ -n "$drop" ]; then floor "$tmp/v$i.txt" --drop "$drop"; logs+=("$tmp/v$i.txt"); fi
  read -r gfirst ggame gn gl gp gwn gwl gcn gcl fn fl fp fwn fwl fcn fcl rest <<<"$(python3 -c "$stats" "${logs[@]}")"
  ffirst=${rest##* }
  grss=$(rss "$tmp/g$i.txt.err"); frss=$(rss "$tmp/f$i.txt.err")
  printf '%-5s | %-20s | %-20s | %-13s | %-24s | %-24s | %-19s | %s\n' "$i" "$(printf '%.2f / %.2f' "$gn" "$fn")" "$(printf '%.2f / %.2f' "$gl" "$fl")" \
    "$(printf '%.1f / %.1f' "$gp" "$fp")" "$(printf '%.2f / %.2f, %.2f / %.2f' "$gcn" "$fcn" "$gcl" "$fcl")" \
    "$(printf '%.2f / %.2f, %.2f / %.2f' "$gwn" "$fwn" "$gwl" "$fwl")" \
    "$(printf '%.0f (game %.0f) / %.0f' "$gfirst" "$ggame" "$ffirst")" "$((grss / 1024)) / $((frss / 1024))"
  if [ -n "$drop" ]; then
    read -r vn vl _ _ _ vcn vcl _ <<<"$rest"
    printf '      floor without %s: normal %.2f ms, CPU %.2f ms (%.2f less), lineup %.2f ms, CPU %.2f ms (%.2f less)\n' "$drop" \
      "$vn" "$vcn" "$(python3 -c "print($fcn - $vcn)")" "$vl" "$vcl" "$(python3 -c "print($fcl - $vcl)")"
  fi
  echo "$gn $fn $gl $fl $gwn $fwn $gwl $fwl $gcn $fcn $gcl $fcl" >>"$tmp/all"
done
python3 - "$tmp/all" <<'PY'
import sys, statistics as st
rows = [list(map(float, l.split())) for l in open(sys.argv[1])]
m = lambda f: st.median(f(r) for r in rows)
print(f"median game / floor: normal {m(lambda r: r[0] / r[1]):.3f}x ({m(lambda r: r[0]):.2f} / {m(lambda r: r[1]):.2f} ms), "
      f"lineup {m(lambda r: r[2] / r[3]):.3f}x ({m(lambda r: r[2]):.2f} / {m(lambda r: r[3]):.2f} ms); target <= 1.05 for both")
print(f"median CPU of all threads a frame, game / floor: normal {m(lambda r: r[8] / r[9]):.3f}x ({m(lambda r: r[8]):.2f} / {m(lambda r: r[9]):.2f} ms), "
      f"lineup {m(lambda r: r[10] / r[11]):.3f}x ({m(lambda r: r[10]):.2f} / {m(lambda r: r[11]):.2f} ms)")
print(f"the game's own work before the swap (simulation, culling, lists) beyond the floor's calls: normal {m(lambda r: r[4] - r[5]):.2f} ms, "
      f"lineup {m(lambda r: r[6] - r[7]):.2f} ms")
PY

# headless: a played level and the engine bench scene (frames/s, bytes per frame)
dotnet "$dll" --headless --scene Level1 --frames 1140 --replay tools/replays/straight-through.json --data-dir "$tmp/h1" 2>/dev/null | grep -iE 'frames/s' | sed 's/^/headless Level1: /'
dotnet "$dll" --headless --scene Bench --frames 20000 --data-dir "$tmp/h2" 2>/dev/null | grep -iE 'frames/s' | sed 's/^/headless Bench: /'
