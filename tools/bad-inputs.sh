#!/usr/bin/env bash
# Bad command-line inputs: each must give exactly one error line on standard error and exit code 2, before
# anything runs; then special files where the game reads (a FIFO, /dev/zero), which must neither hang nor be
# read whole; then broken tables and layouts, which the game must play through. Needs the Release build
# (built here).
#   tools/bad-inputs.sh            all cases
#   VELTO_BIN=path/to/VeltoRun tools/bad-inputs.sh    another build of the game, not rebuilt
set -u
case "${1:-}" in
  "") ;;
  -h|--help)
    echo "usage: tools/bad-inputs.sh"
    echo "Starts the Release game (built first) on bad options, replays, save folders, tables, layouts, fonts and atlases,"
    echo "each in a fresh temp folder, and checks one error line and exit code 2 (or a clean play-through)."
    exit 0 ;;
  *) echo "bad-inputs.sh: takes no arguments, not '$1' (try --help)" >&2; exit 2 ;;
esac
ROOT=$(cd "$(dirname "$0")/.." && pwd)
BIN="${VELTO_BIN:-$ROOT/src/Desktop/bin/Release/net10.0/VeltoRun}"
[[ -n "${VELTO_BIN:-}" ]] || dotnet build "$ROOT/src/Desktop" -c Release -v q -nologo >/dev/null || { echo "build failed"; exit 1; }
T=$(mktemp -d /tmp/velto-bad-XXXXXX)
mkfifo "$T/fifo"
touch "$T/a-file"
mkdir -p "$T/held" "$T/sf" "$T/sl"
echo x > "$T/sf/save"
ln -s "$T/nowhere/x" "$T/sl/save"
replay() { echo "$2" > "$T/$1.json"; echo "$T/$1.json"; }

# what | arguments | words the error line must hold
cases=(
  "data dir is a file|--data-dir $T/a-file|is a file, not a folder"
  "data dir empty|--data-dir ''|needs a folder"
  "data dir under a file|--data-dir $T/a-file/sub|cannot be made"
  "save folder is a file|--data-dir $T/sf|save folder $T/sf/save cannot be written: it is a file"
  "save folder is a dangling link|--data-dir $T/sl|save folder $T/sl/save cannot be written: it is a link to"
  "report in a missing place|--report /proc/none/r.json|--report /proc/none/r.json cannot be written"
  "report is a folder|--report $T|cannot be written: it is a folder"
  "replay x huge|--replay $(replay x '[{"t":1,"type":"down","x":1e39,"y":5}]')|'x' = 1E+39 is out of range"
  "replay t huge|--replay $(replay t '[{"t":1e39,"type":"down","x":1,"y":5}]')|'t' = 1E+39 is out of range"
  "replay not json|--replay $(replay j 'nope')|not valid JSON"
  "screenshot in a missing place|--screenshot /proc/none/x.png|--screenshot /proc/none/x.png cannot be written"
  "screenshot not a picture|--screenshot $T/x.txt|needs a .png file"
  "capture without a window|--capture $T/c.cap|does not go with --headless"
  "replay missing|--replay $T/none.json|cannot read"
  "replay event not an object|--replay $(replay n '[null]')|expected an object"
  "replay key unknown|--replay $(replay k '[{"t":1,"type":"key","key":"Nope"}]')|is not a key name"
  "replay x not a number|--replay $(replay s '[{"t":1,"type":"down","x":"1","y":5}]')|'x' must be a number"
  "scene unknown|--scene Nope|no scene 'Nope'"
  "seed not a number|--seed x|needs an integer"
  "language unknown|--lang fr|needs zh or en"
  "ads mode unknown|--ads sometimes|must be fill, nofill, noreward or instant"
  "bot and replay|--bot --replay $(replay b '[]')|both feed the input"
  "value missing|--frames|needs a value"
  "frames zero|--frames 0|needs an integer of at least 1"
  "unknown option|--fly|unknown option"
  "replay at a FIFO|--replay $T/fifo|cannot read: it is a FIFO, not a regular file"
  "replay is /dev/zero|--replay /dev/zero|cannot read: it is a character device, not a regular file"
  "report at a FIFO|--report $T/fifo|--report $T/fifo cannot be written: it is a FIFO, not a regular file"
  "screenshot at /dev/zero|--screenshot /dev/zero|needs a .png file, not '/dev/zero'"
  "a line break in a value|--seed \$'1\\n2'|needs an integer of at least -2147483648, not '1\\n2'"
  "a line break in a scene|--scene \$'Level1\\nLevel2'|no scene 'Level1\\nLevel2'"
)
fails=0
for c in "${cases[@]}"; do
  IFS='|' read -r what args words <<<"$c"
  eval "set -- $args"
  [[ "$*" == *"--data-dir"* ]] || set -- "$@" --data-dir "$T/d"
  err=$(timeout -k 5 30 "$BIN" --headless --frames 5 "$@" 2>&1 >/dev/null); code=$?
  lines=$(printf '%s' "$err" | grep -c .)
  if [[ $code -eq 2 && $lines -eq 1 && "$err" == *"$words"* ]]; then echo "ok    $what: $err"
  else echo "FAIL  $what: exit $code, $lines line(s): $err"; fails=$((fails + 1)); fi
done

# a second game on a data folder in use
"$BIN" --headless --frames 100000000 --data-dir "$T/held" >/dev/null 2>&1 &
pid=$!
sleep 1
err=$("$BIN" --headless --frames 5 --data-dir "$T/held" 2>&1 >/dev/null); code=$?
kill "$pid"; wait "$pid" 2>/dev/null
if [[ $code -eq 2 && "$err" == *"is in use by another instance"* ]]; then echo "ok    second game on one data folder: $err"
else echo "FAIL  second game on one data folder: exit $code: $err"; fails=$((fails + 1)); fi

# special files in the data folder: the start never hangs on them, names each in one line and plays on
special=0
for how in "prefs FIFO" "prefs /dev/zero" "save FIFO" "save /dev/zero"; do
  special=$((special + 1))
  D="$T/sp$special"
  "$BIN" --headless --scene Level1 --frames 30 --data-dir "$D" >/dev/null 2>&1 # a save and its backup to come back to
  [[ "$how" == prefs* ]] && rm -f "$D/prefs.json" || rm -f "$D/save/PlayerData.json"
  case "$how" in
    "prefs FIFO") mkfifo "$D/prefs.json"; words="preferences $D/prefs.json unreadable, using defaults: it is a FIFO" ;;
    "prefs /dev/zero") ln -s /dev/zero "$D/prefs.json"; words="preferences $D/prefs.json unreadable, using defaults: it is a character device" ;;
    "save FIFO") mkfifo "$D/save/PlayerData.json"; words="save entry 'PlayerData' is no save file ($D/save/PlayerData.json): it is a FIFO, not a regular file; moved aside as PlayerData.json." ;;
    "save /dev/zero") ln -s /dev/zero "$D/save/PlayerData.json"; words="save entry 'PlayerData' is no save file ($D/save/PlayerData.json): it is a character device" ;;
  esac
  err=$(timeout -k 5 30 "$BIN" --headless --scene Level1 --frames 30 --data-dir "$D" 2>&1 >/dev/null); code=$?
  if [[ $code -eq 0 && $(printf '%s' "$err" | grep -c .) -eq 1 && "$err" == *"$words"* ]]; then echo "ok    $how: $err"
  else echo "FAIL  $how: exit $code (124: hung): ${err:0:300}"; fails=$((fails + 1)); fi
done

# broken tables and layouts in a copy of the game: the game plays on (exit 0, no stack trace), names the
# file in its error lines (none for the harmless forms), and every run ends in a win or a defeat
G="$T/game"; cp -r "$(dirname "$BIN")" "$G"; CONTENT="$(dirname "$BIN")/content"
content=(
  # what | damage (run in $G/content) | extra options | words every error line holds ('' : no error line) | the bot must win a run
  "level table empty|: > tables/LevelInfomations.csv||table 'LevelInfomations' has no usable row for level|yes"
  "level table empty, boss level|: > tables/LevelInfomations.csv|--scene Level4|table 'LevelInfomations' has no usable row for level|yes"
  "level table missing|rm tables/LevelInfomations.csv|--scene Level4|table 'LevelInfomations' was not found|yes"
  "level table without its last line feed|printf %s \"\$(cat tables/LevelInfomations.csv)\" > t && mv t tables/LevelInfomations.csv|--scene Level200||yes"
  "level table with CRLF line ends|sed -i 's/\$/\r/' tables/LevelInfomations.csv|--scene Level3||yes"
  "money table missing|rm tables/MoneyGetAndUse.csv||table 'MoneyGetAndUse' was not found: coins and prices from the built-in row|yes"
  "money table empty|: > tables/MoneyGetAndUse.csv||table 'MoneyGetAndUse' has no usable row: coins and prices from the built-in row|yes"
  "layout with a bad number|sed -i '3s/.*/width wide/' levels/level001.txt||levels/level001.txt line 3: field 'half width'|yes"
  "layout missing|rm levels/level001.txt||levels/level001.txt is missing|yes"
  "level folder missing|rm -r levels||cannot be read: it is missing; playing the built-in layouts|yes"
  "layout linked to /dev/zero|rm levels/level001.txt && ln -s /dev/zero levels/level001.txt||levels/level001.txt cannot be read: it is a character device|yes"
  "layout at a FIFO|rm levels/level001.txt && mkfifo levels/level001.txt||levels/level001.txt cannot be read: it is a FIFO|yes"
  "layout empty|: > levels/level001.txt||levels/level001.txt is empty; playing the built-in layout|yes"
  "a ride that lands on the finish|printf 'length 100\\nlauncher 0 76\\n' > levels/level001.txt||levels/level001.txt line 2: launcher at z 76 lands at z 100|yes"
  "a launcher where another lands|printf 'length 200\\nlauncher 0 20\\nlauncher 0 44\\n' > levels/level001.txt||levels/level001.txt line 3: launcher at z 44 stands where|yes"
  "level table linked to /dev/zero|rm tables/LevelInfomations.csv && ln -s /dev/zero tables/LevelInfomations.csv||table 'LevelInfomations'|yes"
  "money table at a FIFO|rm tables/MoneyGetAndUse.csv && mkfifo tables/MoneyGetAndUse.csv||table 'MoneyGetAndUse'|yes"
  "start-level price below 0|awk -F, -v OFS=, 'NR == 2 { \$9 = \"L*-100+-500\" } 1' tables/MoneyGetAndUse.csv > t && mv t tables/MoneyGetAndUse.csv||money table: 根据当前等级升级角色消耗 'L*-100+-500' gives a negative price|yes"
  "start-level price past the coin range|awk -F, -v OFS=, 'NR == 2 { \$9 = \"L*2147483647+2147483647\" } 1' tables/MoneyGetAndUse.csv > t && mv t tables/MoneyGetAndUse.csv||gives a price past the coin range|yes"
)
for c in "${content[@]}"; do
  IFS='|' read -r what damage extra words win <<<"$c"
  rm -rf "$G/content" "$T/c"; cp -r "$CONTENT" "$G/content"
  (cd "$G/content" && eval "$damage")
  # shellcheck disable=SC2086
  rm -rf "$T/c" "$T/c.json"
  timeout -k 5 120 "$G/VeltoRun" --headless --bot --frames 8000 --data-dir "$T/c" --report "$T/c.json" $extra >/dev/null 2>"$T/err"; code=$?
  verdict=$(python3 - "$T/c.json" "$T/err" "$words" "$win" <<'PY'
import json, sys
report, err, words, win = sys.argv[1:]
lines = [l for l in open(err, encoding="utf-8").read().splitlines() if l.strip()]
problems = []
if any(l.lstrip().startswith("at ") or "Exception" in l and "error" not in l for l in lines): problems.append("stack trace")
if words and not lines: problems.append("no error line")
if not words and lines: problems.append("error lines for a harmless table")
problems += [f"line without '{words}': {l}" for l in lines if words and words not in l]
try:
    runs = json.load(open(report, encoding="utf-8"))["runs"]
except (OSError, ValueError) as e:
    runs = []
    problems.append(f"no report: {e}")
if not runs or any(r["outcome"] not in ("victory", "defeat") for r in runs): problems.append(f"runs {runs}")
if win == "yes" and not any(r["outcome"] == "victory" for r in runs): problems.append("no run won")
first = lines[0] if lines else "(no error line)"
print(("ok    " if not problems else "FAIL  ") + f"{len(runs)} runs ({sum(r['outcome'] == 'victory' for r in runs)} won), {len(set(lines))} distinct error line(s): {first}" + ("; " + "; ".join(problems) if problems else ""))
PY
)
  [[ $code -eq 0 ]] || verdict="FAIL  exit $code: $(head -3 "$T/err")"
  echo "${verdict:0:6}$what: ${verdict:6}"
  [[ "$verdict" == ok* ]] || fails=$((fails + 1))
done

# in the window (when a virtual display is at hand): a missing or broken font is one line and exit 2, a bad
# baked atlas or sprite file one line and the game plays on; a plain run prints none of the game's log lines on standard output
window=0
if command -v xvfb-run >/dev/null; then
  rm -rf "$G/content"; cp -r "$CONTENT" "$G/content"
  FONT=$(ls "$G"/assets/fonts/*.otf | head -1)
  cp "$FONT" "$T/font"
  for how in missing broken; do
    window=$((window + 1))
    if [[ $how == missing ]]; then rm "$FONT"; else head -c 1000 "$T/font" > "$FONT"; fi
    # the game's own exit code, kept apart from xvfb-run's (which also fails when its temp folder cannot be cleaned up)
    rm -f "$T/code"
    timeout 60 xvfb-run -a -s "-screen 0 540x960x24" sh -c '"$0" "$@"; echo $? > "'"$T/code"'"' "$G/VeltoRun" --frames 30 --mute --data-dir "$T/w" >/dev/null 2>"$T/err"; code=$?
    [[ -s "$T/code" ]] && code=$(cat "$T/code")
    err=$(grep -v '^ALSA\|^xvfb-run: error: problem while cleaning up' "$T/err") # the sound library's notes on a machine without a sound card
    if [[ $code -eq 2 && $(printf '%s' "$err" | grep -c .) -eq 1 && "$err" == *"font $FONT cannot be loaded"* ]]; then echo "ok    font $how: $err"
    else echo "FAIL  font $how: exit $code: $err"; fails=$((fails + 1)); fi
  done
  cp "$T/font" "$FONT"
  flip() { python3 -c 'import sys; p, at = sys.argv[1], int(sys.argv[2]); b = bytearray(open(p, "rb").read()); b[at] ^= 0xFF; open(p, "wb").write(b)' "$1" "$2"; } # one byte of the file's key
  # baked FILE WHAT STALE-SAYS THEN: a missing, cut or stale baked file is that one line, and the game plays on
  baked() {
    local file=$1 what=$2 stale=$3 then=$4 how says
    cp "$file" "$T/baked"
    for how in missing cut stale; do
      window=$((window + 1))
      case $how in
        missing) rm "$file"; says="is missing" ;;
        cut) head -c 100000 "$T/baked" > "$file"; says="is cut short" ;;
        stale) flip "$file" 12; says=$stale ;;
      esac
      rm -f "$T/code"
      timeout 60 xvfb-run -a -s "-screen 0 540x960x24" sh -c '"$0" "$@"; echo $? > "'"$T/code"'"' "$G/VeltoRun" --frames 30 --mute --data-dir "$T/b-${what// /-}-$how" >/dev/null 2>"$T/err"; code=$?
      [[ -s "$T/code" ]] && code=$(cat "$T/code")
      err=$(grep -v '^ALSA\|^xvfb-run: error: problem while cleaning up' "$T/err")
      if [[ $code -eq 0 && $(printf '%s' "$err" | grep -c .) -eq 1 && "$err" == *"$what $file $says"*"; $then" ]]; then echo "ok    $what $how: $err"
      else echo "FAIL  $what $how: exit $code: $err"; fails=$((fails + 1)); fi
      cp "$T/baked" "$file"
    done
  }
  baked "$(ls "$G"/assets/fonts/*.atlas | head -1)" "font atlas" "was baked from another font, text table or game version" "baking the font at start"
  baked "$G/assets/sprites.baked" "sprite file" "was baked by another version of the game" "painting the sprites at start"
  window=$((window + 1))
  out=$(timeout 120 xvfb-run -a -s "-screen 0 540x960x24" "$G/VeltoRun" --bot --frames 600 --mute --data-dir "$T/w2" 2>/dev/null | grep -v '^window: ')
  if [[ -z "$out" ]] && grep -q "LoadCSVData" "$T/w2/velto-run.log"; then echo "ok    window run: nothing on standard output but its closing figures; the log lines are in the log file"
  else echo "FAIL  window run printed: ${out:0:300}"; fails=$((fails + 1)); fi
fi

total=$(( ${#cases[@]} + 1 + special + ${#content[@]} + window ))
echo "bad inputs: $(( total - fails ))/$total ok"
rm -rf "$T"
[[ $fails -eq 0 ]]
