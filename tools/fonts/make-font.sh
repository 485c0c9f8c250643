#!/usr/bin/env bash
# Builds assets/fonts/Tallgrass-Sans.otf: Noto Sans CJK SC cut down to the characters the game shows
# (ASCII, Latin-1, Latin Extended-A, Cyrillic, common punctuation, and every CJK character found in the
# string tables content/strings/*.json, tools/fonts/game-texts.txt and the sources). Needs Debian's fonts-noto-cjk and python3-fonttools.
# Re-run after adding texts with new Chinese characters, then commit the font.
set -euo pipefail
cd "$(dirname "$0")/../.."
SRC="${NOTO_CJK:-/usr/share/fonts/opentype/noto/NotoSansCJK-Regular.ttc}"
PY=/usr/bin/python3
[ -x "$PY" ] || PY=python3
OUT=assets/fonts/Tallgrass-Sans.otf
CHARS=assets/fonts/Tallgrass-Sans.chars.txt
[ -f "$SRC" ] || { echo "make-font: $SRC not found (apt-get install fonts-noto-cjk)" >&2; exit 1; }

"$PY" - "$CHARS" <<'PYEOF'
import sys, pathlib
out = pathlib.Path(sys.argv[1])
chars = set()
def span(a, b):
    chars.update(chr(c) for c in range(a, b + 1))
span(0x20, 0x7E)      # ASCII
span(0xA0, 0xFF)      # Latin-1
span(0x100, 0x17F)    # Latin Extended-A
span(0x400, 0x45F)    # Cyrillic
span(0x2010, 0x2027)  # dashes, quotes, bullets, ellipsis
span(0x2190, 0x2193)  # arrows
span(0x3000, 0x3011)  # CJK punctuation and brackets
chars.update("×÷€™°±·•★☆♥✓✔✕")
span(0xFF01, 0xFF5E)  # full-width forms
def cjk(c):
    o = ord(c)
    return 0x2E80 <= o <= 0x9FFF or 0xF900 <= o <= 0xFAFF or 0xFF00 <= o <= 0xFFEF
files = [pathlib.Path("tools/fonts/game-texts.txt")]
for root in ("src", "content"):
    p = pathlib.Path(root)
    if p.exists():
        files += [f for f in p.rglob("*") if f.is_file() and f.suffix in (".cs", ".json", ".txt", ".md") and "/obj/" not in str(f) and "/bin/" not in str(f)]
for f in files:
    try:
        text = f.read_text(encoding="utf-8")
    except (UnicodeDecodeError, OSError):
        continue
    chars.update(c for c in text if cjk(c) or 0x400 <= ord(c) <= 0x4FF)
chars.discard("\n")
out.write_text("".join(sorted(chars)), encoding="utf-8")
print(f"make-font: {len(chars)} characters")
PYEOF

# Face 2 of the collection is Simplified Chinese. No layout features: the game draws glyph by glyph.
"$PY" -m fontTools.subset "$SRC" --font-number=2 --text-file="$CHARS" --layout-features='' \
  --name-IDs='*' --name-legacy --name-languages='*' --output-file="$OUT"
echo "make-font: wrote $OUT ($(stat -c %s "$OUT") bytes)"
