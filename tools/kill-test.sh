#!/usr/bin/env bash
# Kill test: starts the game N times in one data folder with a save every frame (VELTO_SAVE_STRESS=1),
# kills it with SIGKILL at a random moment, and checks after every kill that each save file and its backup
# is a complete record (parses, every field there), that no progress was lost against the last check (the
# level and the bought start level never go back: a save is either the old or the new one, never part of
# either; coins may go down, the bot buys upgrades), and that no *.corrupt file ever appeared.
# Every fifth run first plants damage the start must mend (a link to nowhere or a FIFO at the record, a
# folder at its temp name) while a good backup is there: killed during the mend or after it, no progress
# may be lost, and the only lines allowed are the mends' own.
# Last, one run ends on its own and one on SIGTERM: each must leave its final state in the save.
#   tools/kill-test.sh [N=100] [data folder=fresh temp folder]
#   VELTO_BIN=path/to/VeltoRun tools/kill-test.sh ...    another build of the game, not rebuilt
set -u
case "${1:-}" in
  -h|--help)
    echo "usage: tools/kill-test.sh [N=100] [data folder=fresh temp folder]"
    echo "Kills the Release game (built first) N times during saves with SIGKILL and checks after each kill that"
    echo "every save entry and backup is a complete record with no progress lost; then one run ends on its own"
    echo "and one on SIGTERM. Writes only into the data folder (give one of your own, never the real one)."
    exit 0 ;;
esac
[[ "${1:-100}" =~ ^[1-9][0-9]*$ ]] || { echo "kill-test.sh: N must be a positive number, not '$1' (try --help)" >&2; exit 2; }
[ $# -le 2 ] || { echo "kill-test.sh: too many arguments (try --help)" >&2; exit 2; }
N=${1:-100}
DIR=${2:-$(mktemp -d /tmp/velto-kill-XXXXXX)}
mkdir -p "$DIR"
ROOT=$(cd "$(dirname "$0")/.." && pwd)
BIN="${VELTO_BIN:-$ROOT/src/Desktop/bin/Release/net10.0/VeltoRun}"
[[ -n "${VELTO_BIN:-}" ]] || dotnet build "$ROOT/src/Desktop" -c Release -v q -nologo >/dev/null || { echo "build failed"; exit 1; }
# the lines a planted damage gives when the start mends it
MENDS="was a link to .* which does not exist|is missing .* restored the backup|is no save file .* it is a FIFO|kept every save of it from being written"

check() {
  python3 - "$DIR/save" "$1" <<'PY'
import json, os, stat, sys
save, last = sys.argv[1], tuple(int(v) for v in sys.argv[2].split(","))
fields = {"PlayerData.json": 13, "PiFuSCategory.json": 4}
progress = None
for name, count in fields.items():
    for f in (name, name + ".bak"):
        p = os.path.join(save, f)
        if not os.path.isfile(p):
            continue  # killed before the first write of this file, or a planted damage not mended yet
        try:
            with open(p, "rb") as fh:
                d = json.loads(fh.read().decode("utf-8"))
        except Exception as e:
            print(f"BROKEN {f}: {e}"); sys.exit(1)
        if not isinstance(d, dict) or len(d) != count:
            print(f"INCOMPLETE {f}: {len(d) if isinstance(d, dict) else type(d).__name__} fields"); sys.exit(1)
        if f == "PlayerData.json":
            progress = (d["currentLevelIndex"], d["playerStartLevel"], d["money"])
# a planted FIFO is moved aside under a corrupt name: no damage of the game's own
corrupt = [f for f in os.listdir(save) if f.endswith(".corrupt") and not stat.S_ISFIFO(os.lstat(os.path.join(save, f)).st_mode)] if os.path.isdir(save) else []
if corrupt:
    print(f"CORRUPT COPIES {corrupt}"); sys.exit(1)
if progress is not None and (progress[0] < last[0] or progress[1] < last[1]):
    print(f"LOST progress: level, start level {last[:2]} -> {progress[:2]}"); sys.exit(1)
print(",".join(str(v) for v in (progress if progress is not None else last)))
PY
}

last=0,0,0; kills=0; complete=0; planted=0
for ((i = 1; i <= N; i++)); do
  rec="$DIR/save/PlayerData.json"
  if (( i % 5 == 0 )) && [[ -f "$rec.bak" && ! -L "$rec.bak" ]]; then
    planted=$((planted + 1))
    case $(( planted % 3 )) in
      0) rm -rf "$rec"; ln -s "$DIR/nowhere" "$rec" ;;
      1) rm -rf "$rec"; mkfifo "$rec" ;;
      2) rm -rf "$rec.tmp"; mkdir -p "$rec.tmp/x" ;;
    esac
  fi
  VELTO_SAVE_STRESS=1 "$BIN" --headless --bot --frames 100000000 --data-dir "$DIR" >/dev/null 2>"$DIR/stderr.txt" &
  pid=$!
  sleep "$(python3 -c 'import random; print(round(random.uniform(0.35, 1.6), 3))')"
  if kill -0 "$pid" 2>/dev/null; then kill -KILL "$pid"; kills=$((kills + 1)); fi
  wait "$pid" 2>/dev/null
  if grep -vE "$MENDS" "$DIR/stderr.txt" | grep -q .; then echo "run $i: error lines:"; cat "$DIR/stderr.txt"; exit 1; fi
  out=$(check "$last") || { echo "run $i: $out"; exit 1; }
  last=$out; complete=$((complete + 1))
done
# a clean end (the frame limit) must leave exactly the last state on disk: the writer is flushed at exit
VELTO_SAVE_STRESS=1 "$BIN" --headless --bot --frames 3000 --data-dir "$DIR" --report "$DIR/report.json" >/dev/null 2>"$DIR/stderr.txt" || { cat "$DIR/stderr.txt"; exit 1; }
python3 - "$DIR" <<'PY' || exit 1
import json, sys
d = sys.argv[1]
mem = json.load(open(f"{d}/report.json"))["record"]["money"]
disk = json.load(open(f"{d}/save/PlayerData.json"))["money"]
bak = json.load(open(f"{d}/save/PlayerData.json.bak"))["money"]
if not (mem == disk == bak):
    print(f"clean exit: memory {mem}, disk {disk}, backup {bak}"); sys.exit(1)
PY
# a terminate signal ends the game like closing its window: the same must hold
VELTO_SAVE_STRESS=1 "$BIN" --headless --bot --frames 100000000 --data-dir "$DIR" --report "$DIR/report.json" >/dev/null 2>"$DIR/stderr.txt" &
pid=$!
sleep 1.2
kill -TERM "$pid"; wait "$pid" || { echo "terminate signal: exit $?"; cat "$DIR/stderr.txt"; exit 1; }
python3 - "$DIR" <<'PY' || exit 1
import json, sys
d = sys.argv[1]
mem = json.load(open(f"{d}/report.json"))["record"]["money"]
disk = json.load(open(f"{d}/save/PlayerData.json"))["money"]
if mem != disk:
    print(f"terminate signal: memory {mem}, disk {disk}"); sys.exit(1)
PY
IFS=, read -r level start coins <<<"$last"
echo "kill test: $kills SIGKILLs in $N runs ($planted of them on planted damage), every save complete after each ($complete checks), progress never went back (last level $level, start level $start, $coins coins); a clean exit and a terminate signal left the last state on disk; folder $DIR"
