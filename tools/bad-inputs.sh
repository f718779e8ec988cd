#!/usr/bin/env bash
# Bad command-line inputs: each must give exactly one error line on standard error and exit code 2, before
# anything runs. Needs the Release build (built here).   tools/bad-inputs.sh
set -u
ROOT=$(cd "$(dirname "$0")/.." && pwd)
BIN="$ROOT/src/Desktop/bin/Release/net10.0/VeltoRun"
dotnet build "$ROOT/src/Desktop" -c Release -v q -nologo >/dev/null || { echo "build failed"; exit 1; }
T=$(mktemp -d /tmp/velto-bad-XXXXXX)
touch "$T/a-file"
mkdir -p "$T/held"
replay() { echo "$2" > "$T/$1.json"; echo "$T/$1.json"; }

# what | arguments | words the error line must hold
cases=(
  "data dir is a file|--data-dir $T/a-file|is a file, not a folder"
  "data dir empty|--data-dir ''|needs a folder"
  "data dir under a file|--data-dir $T/a-file/sub|cannot be made"
  "report in a missing place|--report /proc/none/r.json|--report /proc/none/r.json cannot be written"
  "report is a folder|--report $T|cannot be written: it is a folder"
  "replay x huge|--replay $(replay x '[{"t":1,"type":"down","x":1e39,"y":5}]')|'x' = 1E+39 is out of range"
  "replay t huge|--replay $(replay t '[{"t":1e39,"type":"down","x":1,"y":5}]')|'t' = 1E+39 is out of range"
  "replay not json|--replay $(replay j 'nope')|not valid JSON"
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

echo "bad inputs: $(( ${#cases[@]} + 1 - fails ))/$(( ${#cases[@]} + 1 )) ok"
rm -rf "$T"
[[ $fails -eq 0 ]]
