#!/usr/bin/env bash
# Rebuilds the game's font from Debian's Noto Sans CJK, keeping only the characters the game can show:
# every string in the JSON content under app/Resources, the non-ASCII characters of C# literals in the
# game, framework, desktop, engine and gallery sources, and the fixed set in extra-chars.txt.
#
# Writes, under app/Resources/Fonts:
#   codepoints.txt   the code points the game loads (hex, one a line, sorted)
#   NotoSansCJK.otf  the subset font (CFF outlines; raylib reads it through stb_truetype)
#   LICENSE-OFL.txt  the font's licence, from the Debian package
#
# Re-run after any text changes. The same inputs give byte-identical outputs.
# Needs: apt-get install fonts-noto-cjk python3-fonttools
set -euo pipefail

here="$(cd "$(dirname "${BASH_SOURCE[0]}")" && pwd)"
root="$(cd "$here/../.." && pwd)"
out_dir="$root/app/Resources/Fonts"

# Debian's interpreter, not whatever python3 is first on PATH: fontTools comes from python3-fonttools.
py=/usr/bin/python3
ttc="${NOTO_CJK_TTC:-/usr/share/fonts/opentype/noto/NotoSansCJK-Bold.ttc}"
face="${NOTO_CJK_FACE:-NotoSansCJKjp-Bold}"
copyright_file=/usr/share/doc/fonts-noto-cjk/copyright

if ! "$py" -c 'import fontTools.subset' 2>/dev/null; then
    echo "error: $py has no fontTools; run: apt-get install python3-fonttools" >&2
    exit 1
fi
for f in "$ttc" "$copyright_file"; do
    if [[ ! -f "$f" ]]; then
        echo "error: $f not found; run: apt-get install fonts-noto-cjk" >&2
        exit 1
    fi
done

mkdir -p "$out_dir"
# Build beside the outputs and move into place only when everything succeeded,
# so a failed run never leaves a font and a code point list that disagree.
work="$(mktemp -d "$out_dir/.subset.XXXXXX")"
trap 'rm -rf "$work"' EXIT

index="$("$py" "$here/fontsubset.py" face-index "$ttc" "$face")"

"$py" "$here/fontsubset.py" collect \
    --root "$root" --font "$ttc" --font-number "$index" \
    --extra "$here/extra-chars.txt" --out "$work/codepoints.txt"

# raylib does no shaping, kerning or vertical layout and rasterises unhinted, so the layout,
# vertical-metric and hinting data are dead weight.
"$py" -m fontTools.subset "$ttc" \
    --font-number="$index" \
    --unicodes-file="$work/codepoints.txt" \
    --output-file="$work/NotoSansCJK.otf" \
    --no-hinting \
    --layout-features='' \
    --drop-tables+=GSUB,GPOS,GDEF,BASE,VORG,vhea,vmtx \
    --name-IDs=0,1,2,3,4,5,6,13,14

"$py" "$here/fontsubset.py" licence \
    --copyright "$copyright_file" --font "$work/NotoSansCJK.otf" --out "$work/LICENSE-OFL.txt"

for f in codepoints.txt NotoSansCJK.otf LICENSE-OFL.txt; do
    mv -f "$work/$f" "$out_dir/$f"
done

echo "wrote $(wc -l < "$out_dir/codepoints.txt") code points, $(stat -c %s "$out_dir/NotoSansCJK.otf") bytes: ${out_dir#"$root"/}/NotoSansCJK.otf"
