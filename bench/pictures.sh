#!/bin/sh
# The renderer's two reference pictures, the same on every run (fixed frame step, one seed), and how far they are
# from an earlier pair (Release build first; needs ImageMagick):
#   bench/pictures.sh OUT [EARLIER]
# OUT/day.png: the first map by day, a group of enemies under a meteor; OUT/dark.png: the same map with the sun
# nearly out and the sky dark, a lightning storm and a fire beam lighting the group (the point lights and halos);
# OUT/night.png: the demo on level 13, a night map (its lamps are point lights); OUT/busy.png: the busy test scene of
# --bench-scene.
# With EARLIER (a folder of an earlier pair) it prints each picture's per-pixel difference (the mean over the
# pixels' channels, in 8-bit steps, and the share of pixels off by more than 8 steps) and writes OUT/NAME-side.png
# (earlier on the left) and OUT/NAME-diff.png.
set -eu
out=$1
earlier=${2:-}
root=$(cd "$(dirname "$0")/.." && pwd)
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
cp -r "${GAME_BUILD:-$root/src/Elemancer.Desktop/bin/Release/net10.0}" "$work/game"
mkdir -p "$out" "$work/data"
cat >"$work/game/Resources/Scenes/PictureDay.json" <<'JSON'
{ "template": "@Scenes/SpellShowcase",
  "with": { "Showcase/SpellShowcase": { "powers": ["Meteor"], "atAim": [], "sweep": 0, "rows": 3, "perRow": 5 } } }
JSON
cat >"$work/game/Resources/Scenes/PictureDark.json" <<'JSON'
{ "template": "@Scenes/SpellShowcase",
  "with": { "Showcase/SpellShowcase": { "powers": ["LightingStorm", "FireLaser"], "atAim": ["LightingStorm"], "interval": 0.4, "sweep": 0, "rows": 3, "perRow": 5 },
            "Main/Sun/Light": { "Intensity": 0.2 },
            "Main/CameraRig/Camera/Camera": { "ClearColor": "#1a2036" } } }
JSON
for name in day dark night busy; do
    # A --level game keeps a data folder of its own.
    data="--data-dir $work/data"
    case $name in
        day) what="--scene Scenes/PictureDay --frames 150" ;;
        dark) what="--scene Scenes/PictureDark --frames 150" ;;
        night) what="--demo --level 13 --frames 500" data="" ;;
        busy) what="--bench-scene --frames 200" ;;
    esac
    # shellcheck disable=SC2086
    xvfb-run -a -s "-screen 0 1280x720x24" "$work/game/Elemancer" $what --size 1280x720 --seed 1 --ads off \
        $data --screenshot "$out/$name.png" >"$work/run.log" 2>&1 || { cat "$work/run.log" >&2; exit 1; }
    if [ -n "$earlier" ]; then
        mean=$(compare -metric MAE "$earlier/$name.png" "$out/$name.png" "$out/$name-diff.png" 2>&1 | sed 's/ .*//' || true)
        off=$(compare -metric AE -fuzz 3.2% "$earlier/$name.png" "$out/$name.png" null: 2>&1 || true)
        echo "$name: mean difference $(echo "$mean" | awk '{ printf "%.2f", $1 / 257 }') of 255, $(echo "$off" | awk '{ printf "%.2f", 100 * $1 / (1280 * 720) }') % of pixels off by more than 8"
        convert "$earlier/$name.png" "$out/$name.png" +append "$out/$name-side.png"
    fi
done
