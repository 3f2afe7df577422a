#!/bin/sh
# The frame and start-up figures of record, in rounds, each kind in turn within a round (Release build first):
#   bench/frame.sh [ROUNDS]      (CPUS=0,1 pins the runs to those processors; default two, as a small machine has)
# GAME=FILE measures that program in place of the Release build (the published single file, say); START_ONLY=1 runs
# only the start-up part of each round.
# Per round: the game's first frame against a bare window's (five starts of each, in turn, medians and their ratio,
# with the medians of the game's window opening and world made),
# the busy test scene and the demo on the busiest map against the floor (--bench-scene --floor), and the frame at
# 50, 200 and 1,000 enemies in view (--bench-scene --enemies N) with the ratio of 200 to 50.
set -eu
rounds=${1:-3}
cpus=${CPUS:-0,1}
root=$(cd "$(dirname "$0")/.." && pwd)
game=${GAME:-$root/src/Elemancer.Desktop/bin/Release/net10.0/Elemancer}
bare=$root/bench/Elemancer.Bench/bin/Release/net10.0/Elemancer.Bench
if [ -z "${DISPLAY:-}" ]; then
    exec xvfb-run -a -s "-screen 0 1280x720x24" "$0" "$@"
fi

data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
median() { sort -g | awk '{ v[NR] = $1 } END { print v[int((NR + 1) / 2)] }'; }
stage() { sed -n "s/.*$1 at \\([0-9.]*\\) s.*/\\1/p"; }
frame() { taskset -c "$cpus" "$game" --data-dir "$data" --bench-scene "$@" 2>&1 | grep '^bench-scene: [0-9f]'; }
median_of() { sed -n 's/.*median \([0-9.]*\) ms, p99.*/\1/p'; }

for round in $(seq "$rounds"); do
    : >"$data/starts" && : >"$data/bare"
    for _ in 1 2 3 4 5; do
        taskset -c "$cpus" "$game" --data-dir "$data" --frames 1 2>&1 | grep 'start-up:' >>"$data/starts"
        taskset -c "$cpus" "$bare" bare-window | stage 'first frame shown' >>"$data/bare"
    done
    g=$(stage 'first frame shown' <"$data/starts" | median)
    b=$(median <"$data/bare")
    echo "round $round: start-up: first frame at $g s, bare window at $b s, ratio $(echo "$g $b" | awk '{ printf "%.2f", $1 / $2 }')" \
        "(window open at $(stage 'window open' <"$data/starts" | median) s, world made at $(stage 'world made' <"$data/starts" | median) s)"
    [ -n "${START_ONLY:-}" ] && continue
    echo "round $round: busy scene: $(frame --floor --frames 600 | head -1)"
    echo "round $round: demo, busiest map: $(frame --demo --floor --frames 900 | head -1)"
    for n in 50 200 1000; do
        frame --enemies "$n" --frames 420 | head -1 >"$data/enemies$n"
        echo "round $round: $n enemies: $(cat "$data/enemies$n")"
    done

    e50=$(median_of <"$data/enemies50")
    e200=$(median_of <"$data/enemies200")
    echo "round $round: 200 enemies cost $(echo "$e200 $e50" | awk '{ printf "%.2f", $1 / $2 }')x of 50"
done
