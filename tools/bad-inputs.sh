#!/usr/bin/env bash
# Bad command-line inputs: each must give exactly one error line on standard error and exit code 2, before
# anything runs; then broken tables and layouts, which the game must play through. Needs the Release build
# (built here).   tools/bad-inputs.sh
set -u
case "${1:-}" in
  "") ;;
  -h|--help)
    echo "usage: tools/bad-inputs.sh"
    echo "Starts the Release game (built first) on bad options, replays, save folders, tables, layouts and fonts,"
    echo "each in a fresh temp folder, and checks one error line and exit code 2 (or a clean play-through)."
    exit 0 ;;
  *) echo "bad-inputs.sh: takes no arguments, not '$1' (try --help)" >&2; exit 2 ;;
esac
ROOT=$(cd "$(dirname "$0")/.." && pwd)
BIN="$ROOT/src/Desktop/bin/Release/net10.0/VeltoRun"
dotnet build "$ROOT/src/Desktop" -c Release -v q -nologo >/dev/null || { echo "build failed"; exit 1; }
T=$(mktemp -d /tmp/velto-bad-XXXXXX)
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
)
fails=0
for c in "${cases[@]}"; do
  IFS='|' read -r what args words <<<"$c"
  eval "set -- $args"
  [[ "$*" == *"--data-dir"* ]] || set -- "$@" --data-dir "$T/d"
  err=$("$BIN" --headless --frames 5 "$@" 2>&1 >/dev/null); code=$?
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
)
for c in "${content[@]}"; do
  IFS='|' read -r what damage extra words win <<<"$c"
  rm -rf "$G/content" "$T/c"; cp -r "$CONTENT" "$G/content"
  (cd "$G/content" && eval "$damage")
  # shellcheck disable=SC2086
  "$G/VeltoRun" --headless --bot --frames 8000 --data-dir "$T/c" --report "$T/c.json" $extra >/dev/null 2>"$T/err"; code=$?
  verdict=$(python3 - "$T/c.json" "$T/err" "$words" "$win" <<'PY'
import json, sys
report, err, words, win = sys.argv[1:]
lines = [l for l in open(err, encoding="utf-8").read().splitlines() if l.strip()]
problems = []
if any(l.lstrip().startswith("at ") or "Exception" in l and "error" not in l for l in lines): problems.append("stack trace")
if words and not lines: problems.append("no error line")
if not words and lines: problems.append("error lines for a harmless table")
problems += [f"line without '{words}': {l}" for l in lines if words and words not in l]
runs = json.load(open(report, encoding="utf-8"))["runs"]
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

# in the window (when a virtual display is at hand): a missing or broken font is one line and exit 2; a plain
# run prints none of the game's log lines on standard output
window=0
if command -v xvfb-run >/dev/null; then
  rm -rf "$G/content"; cp -r "$CONTENT" "$G/content"
  FONT=$(ls "$G"/assets/fonts/*.otf | head -1)
  cp "$FONT" "$T/font"
  for how in missing broken; do
    window=$((window + 1))
    if [[ $how == missing ]]; then rm "$FONT"; else head -c 1000 "$T/font" > "$FONT"; fi
    timeout 60 xvfb-run -a -s "-screen 0 540x960x24" "$G/VeltoRun" --frames 30 --mute --data-dir "$T/w" >/dev/null 2>"$T/err"; code=$?
    err=$(grep -v '^ALSA' "$T/err") # the sound library's notes on a machine without a sound card
    if [[ $code -eq 2 && $(printf '%s' "$err" | grep -c .) -eq 1 && "$err" == *"font $FONT cannot be loaded"* ]]; then echo "ok    font $how: $err"
    else echo "FAIL  font $how: exit $code: $err"; fails=$((fails + 1)); fi
  done
  cp "$T/font" "$FONT"
  window=$((window + 1))
  out=$(timeout 120 xvfb-run -a -s "-screen 0 540x960x24" "$G/VeltoRun" --bot --frames 600 --mute --data-dir "$T/w2" 2>/dev/null | grep -v '^window: ')
  if [[ -z "$out" ]] && grep -q "LoadCSVData" "$T/w2/velto-run.log"; then echo "ok    window run: nothing on standard output but its closing figures; the log lines are in the log file"
  else echo "FAIL  window run printed: ${out:0:300}"; fails=$((fails + 1)); fi
fi

total=$(( ${#cases[@]} + 1 + ${#content[@]} + window ))
echo "bad inputs: $(( total - fails ))/$total ok"
rm -rf "$T"
[[ $fails -eq 0 ]]
