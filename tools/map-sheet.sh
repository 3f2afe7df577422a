#!/usr/bin/env bash
# The contact sheet of the maps: each map under src/Elemancer.Game/Resources/Maps drawn from above by the game itself
# (--map-picture, no window needed), all at one scale, side by side in order and labelled with the map and the level
# that plays it (docs/maps.png by default).
#
#   tools/map-sheet.sh [OUT.png] [--content DIR]
#
# --content: the content folder whose maps are drawn (the source checkout's Resources by default).
# Needs the .NET SDK and ImageMagick (convert, montage); a map the content check refuses is drawn with red crosses and
# its faults are printed.
set -euo pipefail

repo=$(cd "$(dirname "$0")/.." && pwd)
out="$repo/docs/maps.png"
content="$repo/src/Elemancer.Game/Resources"
while [ $# -gt 0 ]; do
    case "$1" in
        --content) content=$2; shift 2 ;;
        -h|--help) sed -n '2,10p' "$0"; exit 0 ;;
        *) out=$1; shift ;;
    esac
done

for tool in dotnet montage convert; do
    command -v "$tool" >/dev/null || { echo "map-sheet: $tool is not installed" >&2; exit 1; }
done

dotnet build "$repo/src/Elemancer.Desktop" -c Release -v quiet -nologo >/dev/null
build=("$repo"/src/Elemancer.Desktop/bin/Release/net*/)
game="${build[-1]}Elemancer"

work=$(mktemp -d "${TMPDIR:-/tmp}/elemancer-maps-XXXXXX")
trap 'rm -rf "$work"' EXIT

count=0
while [ -f "$content/Maps/Map$count.json" ]; do
    count=$((count + 1))
done
[ "$count" -gt 0 ] || { echo "map-sheet: no Maps/Map0.json in $content" >&2; exit 1; }

labels=()
for ((i = 0; i < count; i++)); do
    cell=$(printf '%s/%02d.png' "$work" "$i")
    "$game" --map-picture "Maps/Map$i" "$cell" --content "$content" >/dev/null
    # Half size, the same for every map, so that the sheet keeps their sizes comparable.
    convert "$cell" -resize 50% "$cell"
    labels+=(-label "Map$i (level $((i + 1)))" "$cell")
done

# Up to ten maps a row, in as few rows as they need, each in a cell as large as the largest picture (none is scaled).
size=$(identify -format '%w %h\n' "$work"/*.png | awk '$1 > w { w = $1 } $2 > h { h = $2 } END { print w "x" h }')
rows=$(( (count + 9) / 10 ))
columns=$(( (count + rows - 1) / rows ))
mkdir -p "$(dirname "$out")"
montage "${labels[@]}" -tile "${columns}x" -geometry "$size>+6+6" -font DejaVu-Sans -pointsize 16 \
    -background '#20202a' -fill white -depth 8 "$out"
echo "map-sheet: $count maps in $out"
