#!/usr/bin/env bash
# Rebuilds the game font: a subset of Noto Sans CJK SC Bold (SIL OFL 1.1) holding
# ASCII, Latin-1, common punctuation and symbols, and the GB2312 hanzi.
# Writes the font, the list of extra characters the game bakes (everything beyond
# ASCII and Latin-1, as UTF-8 text) and the licence under src/Desktop/assets/fonts/.
#
# Needs Debian's fonts-noto-cjk and fonttools (pyftsubset):
#   apt-get install -y fonts-noto-cjk fonttools
set -euo pipefail
case "${1:-}" in
  "") ;;
  -h|--help)
    echo "usage: tools/make-font.sh"
    echo "Rewrites src/Desktop/assets/fonts/ (the font subset, its extra-character list and OFL.txt) from"
    echo "Debian's Noto Sans CJK SC Bold (\$NOTO_CJK_BOLD to use another copy). Needs fonts-noto-cjk and fonttools."
    exit 0 ;;
  *) echo "make-font.sh: takes no arguments, not '$1' (try --help)" >&2; exit 2 ;;
esac
export SOURCE_DATE_EPOCH="${SOURCE_DATE_EPOCH:-1700000000}" # fixed head.modified, so reruns give the same bytes

root="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"
out="$root/src/Desktop/assets/fonts"
src="${NOTO_CJK_BOLD:-/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc}"
font_number=2 # index of "Noto Sans CJK SC Bold" inside the collection
font="$out/NotoSansCJKsc-Bold-subset.otf"
chars="$out/NotoSansCJKsc-Bold-subset.chars.txt"

# pyftsubset runs on Debian's python; use the same one to read the cmap.
py=/usr/bin/python3
[ -x "$py" ] || py=python3

for need in "$src" /usr/bin/pyftsubset; do
  [ -e "$need" ] || { echo "missing $need (apt-get install -y fonts-noto-cjk fonttools)" >&2; exit 1; }
done

mkdir -p "$out"
work="$(mktemp -d)"
trap 'rm -rf "$work"' EXIT

# Pick the wanted codepoints, keep those the source font has, and write both the
# pyftsubset unicode list and the baked-character list.
"$py" - "$src" "$font_number" "$work/unicodes.txt" "$chars" <<'PY'
import sys
from fontTools.ttLib import TTFont

src, number, unicodes_path, chars_path = sys.argv[1], int(sys.argv[2]), sys.argv[3], sys.argv[4]

def gb2312_rows(first, last):
    """Characters of GB2312 rows first..last (row 1 = 0xA1)."""
    out = set()
    for row in range(0xA0 + first, 0xA0 + last + 1):
        for col in range(0xA1, 0xFF):
            try:
                out.update(bytes((row, col)).decode("gb2312"))
            except UnicodeDecodeError:
                pass
    return {ord(c) for c in out}

base = set(range(0x20, 0x7F)) | set(range(0xA0, 0x100))
extra = set()
extra |= set(range(0x2010, 0x2028)) | {0x2030, 0x2032, 0x2033, 0x203B}  # dashes, quotes, ellipsis
extra |= {0x20AC, 0x2103, 0x2116, 0x2122}                               # euro, celsius, numero, tm
extra |= set(range(0x2190, 0x2194))                                     # arrows
extra |= set(range(0x3000, 0x3040))                                     # CJK punctuation
extra |= set(range(0xFF01, 0xFF5F)) | set(range(0xFFE0, 0xFFE7))        # fullwidth forms
extra |= gb2312_rows(1, 3)                                              # symbols, numbers, fullwidth
extra |= gb2312_rows(16, 87)                                            # the 6763 hanzi

cmap = TTFont(src, fontNumber=number, lazy=True).getBestCmap()
wanted = sorted(cp for cp in base | extra if cp in cmap)
extra = [cp for cp in wanted if cp not in base]

with open(unicodes_path, "w") as f:
    f.write("\n".join("U+%04X" % cp for cp in wanted) + "\n")

# 64 characters a line; the loader skips line breaks.
text = "".join(chr(cp) for cp in extra)
with open(chars_path, "w", encoding="utf-8") as f:
    f.write("\n".join(text[i:i + 64] for i in range(0, len(text), 64)) + "\n")

print("codepoints: %d total, %d beyond ASCII/Latin-1" % (len(wanted), len(extra)))
PY

pyftsubset "$src" \
  --font-number="$font_number" \
  --unicodes-file="$work/unicodes.txt" \
  --layout-features='' \
  --no-hinting \
  --name-IDs='*' \
  --notdef-outline \
  --output-file="$font"

# OFL 1.1 text as Debian ships it, with the font's copyright line on top.
{
  echo "Copyright 2014-2021 Adobe (http://www.adobe.com/), with Reserved Font Name 'Source'."
  echo
  echo "This file covers $(basename "$font"), a subset of Noto Sans CJK SC Bold."
  echo
  echo "This Font Software is licensed under the SIL Open Font License, Version 1.1."
  echo "This license is copied below, and is also available with a FAQ at:"
  echo "https://openfontlicense.org"
  echo
  # the indented paragraph under the stand-alone "License: SIL-1.1" header
  awk '/^License: SIL-1.1$/ { on = 1; next } on && /^ / { sub(/^ /, ""); if ($0 == ".") $0 = ""; print; next } { on = 0 }' \
    /usr/share/doc/fonts-noto-cjk/copyright
} > "$out/OFL.txt"

ls -l "$font" "$chars" "$out/OFL.txt"
