#!/usr/bin/env bash
# The contact sheet of the 21 spells: each cast alone at the showcase's group of enemies on the first map, photographed
# the same number of frames after it lands, cropped to the ground in front of the wizard and laid out in a 7x3 grid
# labelled with the spell's name and its two elements (docs/spells.png by default).
#
#   tools/spell-sheet.sh [OUT.png] [--after SECONDS]
#
# --after: seconds from the landing to the picture (0.9 by default; -0.6 shows the ground markers of the cast instead).
# Needs the .NET SDK, xvfb-run, ImageMagick (convert, montage) and the DejaVu fonts. The frames run at a fixed step, so
# the same content makes the same pictures; the spells, their names and where each lands are read from the spell table.
set -euo pipefail

repo=$(cd "$(dirname "$0")/.." && pwd)
out="$repo/docs/spells.png"
after=0.9
while [ $# -gt 0 ]; do
    case "$1" in
        --after) after=$2; shift 2 ;;
        -h|--help) sed -n '2,10p' "$0"; exit 0 ;;
        *) out=$1; shift ;;
    esac
done

for tool in dotnet xvfb-run montage convert; do
    command -v "$tool" >/dev/null || { echo "spell-sheet: $tool is not installed" >&2; exit 1; }
done

dotnet build "$repo/src/Elemancer.Desktop" -c Release -v quiet -nologo >/dev/null

work=$(mktemp -d "${TMPDIR:-/tmp}/elemancer-sheet-XXXXXX")
trap 'rm -rf "$work"' EXIT

# A copy of the program, so the one-spell scenes written for the pictures never land in the build's own content.
build=("$repo"/src/Elemancer.Desktop/bin/Release/net*/)
cp -r "${build[-1]}" "$work/game"
mkdir -p "$work/cells" "$work/data"

# The showcase takes two frames to set out its group, shows the preview for the cast's 1.5 s, then places the
# spell: the picture is taken --after seconds later, at 60 frames a second.
frames=$(awk -v a="$after" 'BEGIN { printf "%d", 2 + (1.5 + a) * 60 }')

elements=(Fire Lightning Earth Ice Poison Wind)
# Rows of the table: new("KEY", nameof(...), "Power", Preview: ..., Placement.WHERE, scatter, "Title"),
table=$(grep -rl --include=SpellTable.cs "class SpellTable" "$repo/src")
sed -n 's/^ *new("\([0-9]\{6\}\)", nameof([^)]*), "\([A-Za-z]*\)", [^,]*, Placement\.\([A-Za-z]*\), [^,]*, "\([^"]*\)"),$/\1 \2 \3 \4/p' \
    "$table" > "$work/table"
[ "$(wc -l < "$work/table")" -eq 21 ] || { echo "spell-sheet: read $(wc -l < "$work/table") spells from the spell table, not 21" >&2; exit 1; }

labels=()
n=0
while read -r key power where title; do
    names=()
    for i in 0 1 2 3 4 5; do
        case "${key:$i:1}" in
            2) names+=("${elements[$i]}" "${elements[$i]}") ;;
            1) names+=("${elements[$i]}") ;;
        esac
    done

    atAim='[]'
    [ "$where" = Aim ] && atAim="[\"$power\"]"
    cat > "$work/game/Resources/Scenes/SheetCell.json" <<EOF
{ "template": "@Scenes/SpellShowcase",
  "with": { "Showcase/SpellShowcase": { "powers": ["$power"], "atAim": $atAim, "sweep": 0 } } }
EOF
    n=$((n + 1))
    cell=$(printf '%s/cells/%02d.png' "$work" "$n")
    xvfb-run -a -s "-screen 0 1280x1400x24" "$work/game/Elemancer" --scene Scenes/SheetCell --size 600x1040 --seed 1 \
        --ads off --data-dir "$work/data" --screenshot "$cell" --frames "$frames" > "$work/run.log" 2>&1 \
        || { cat "$work/run.log" >&2; echo "spell-sheet: $power could not be photographed" >&2; exit 1; }
    # From the wizard's hat to past the group: below the level's title and the hints, above the buttons.
    convert "$cell" -crop 600x520+0+292 +repage "$cell"
    labels+=(-label "$title
${names[0]} + ${names[1]}" "$cell")
    echo "spell-sheet: $title"
done < "$work/table"

mkdir -p "$(dirname "$out")"
montage "${labels[@]}" -tile 7x3 -geometry 330x286+5+5 -font DejaVu-Sans -pointsize 18 -background '#20202a' \
    -fill white -depth 8 "$out"
echo "spell-sheet: $out"
