#!/usr/bin/env bash
# Hostile runs of the built program: bad arguments, damaged or special files in the data folder, damaged
# content, kills and signals, a second copy on one folder, no display. Every case must end in time, without a
# crash, and either refuse cleanly (a non-zero exit and short lines, no stack trace) or play on with nothing lost.
#
#   tests/hostile/run.sh [BIN_DIR]     (default: the Release build of src/Elemancer.Desktop)
#   HOSTILE_LIMIT=S                    seconds after which a run counts as hung (default 60)
#
# Prints one line per case that did not go as it should, then the counts.
set -uo pipefail
cd "$(dirname "$0")/../.."
bin=${1:-src/Elemancer.Desktop/bin/Release/net10.0}
work=$(mktemp -d /tmp/elemancer-hostile.XXXXXX)
trap 'chmod -R u+rwx "$work" 2>/dev/null; rm -rf "$work"' EXIT
limit=${HOSTILE_LIMIT:-60}

tried=0 refused=0 played=0 crashed=0 hung=0 wrong=0
out="$work/out" err="$work/err"

# run LABEL EXPECT CHECK -- ARGS...: EXPECT is "refuse", "play" or "either"; CHECK is a command run after a
# finished run that must succeed (nothing lost), or "true".
run() {
  local label=$1 expect=$2 check=$3
  shift 4
  tried=$((tried + 1))
  timeout -s KILL $limit "$@" >"$out" 2>"$err" </dev/null
  local code=$?
  if [ $code -eq 137 ]; then
    hung=$((hung + 1)); echo "HANG   $label"; return
  fi
  if [ $code -ge 128 ] || grep -qE 'Unhandled exception|^\s+at [A-Z][A-Za-z.]+\(' "$out" "$err"; then
    crashed=$((crashed + 1)); echo "CRASH  $label (exit $code): $(head -c 300 "$err")"; return
  fi
  local lines
  lines=$(cat "$err" | awk 'length > 400' | wc -l)
  if [ $code -ne 0 ]; then
    if [ "$expect" = play ] || [ "$lines" -gt 0 ] || { [ ! -s "$err" ] && [ ! -s "$out" ]; }; then
      wrong=$((wrong + 1)); echo "WRONG  $label: exit $code: $(head -c 300 "$err")"; return
    fi
    refused=$((refused + 1)); return
  fi
  if [ "$expect" = refuse ]; then
    wrong=$((wrong + 1)); echo "WRONG  $label: played on where it should refuse"; return
  fi
  if ! eval "$check"; then
    wrong=$((wrong + 1)); echo "LOST   $label: $check failed"; return
  fi
  played=$((played + 1))
}

game="$bin/Elemancer"
fresh() { rm -rf "$work/d"; mkdir -p "$work/d"; }

# A store with the player's progress in it, as the game writes it.
seed_store() {
  cat >"$work/d/prefs.json" <<'JSON'
{
  "version": 1,
  "ints": { "PROBE": 42, "LEVEL1": 3 },
  "floats": { "VOLUME1": 0.5 },
  "strings": { "PROBE_TEXT": "keep" }
}
JSON
}
probe_kept() { python3 -c 'import json,sys; d=json.load(open(sys.argv[1])); sys.exit(0 if d["ints"]["PROBE"]==42 else 1)' "$work/d/prefs.json" 2>/dev/null; }
# Nothing of a damaged file is lost: its bytes are kept beside it, or every value it plainly holds is still stored.
original_kept() {
  cmp -s "$work/orig" "$(ls "$work"/d/prefs.json.damaged-* 2>/dev/null | head -1)" && return 0
  python3 - "$work/orig" "$work/d/prefs.json" <<'PY'
import json, sys
import re
raw = open(sys.argv[1], "rb").read()
try:
    text = raw.decode("utf-8")
except UnicodeDecodeError:
    text = raw.decode("latin-1")
text = re.sub(r",(\s*[}\]])", r"\1", re.sub(r"//[^\n]*", "", text))
try:
    before = json.loads(text)
except Exception:
    sys.exit(1)
after = json.load(open(sys.argv[2], encoding="utf-8")) if before else {}
kinds = {"ints": int, "floats": (int, float), "strings": str}
for section, kind in kinds.items():
    for key, value in (before.get(section) or {}).items() if isinstance(before, dict) and isinstance(before.get(section), dict) else []:
        if isinstance(value, kind) and not isinstance(value, bool) and after.get(section, {}).get(key) != value:
            sys.exit(1)
PY
}

echo "== arguments"
long=$(head -c 200000 /dev/zero | tr '\0' 'x')
while IFS= read -r line; do
  eval "set -- $line"
  fresh
  run "args: $line" refuse true -- "$game" "$@" --data-dir "$work/d"
done <<'ARGS'
--seconds inf --headless
--seconds Infinity --headless
--seconds NaN --headless
--seconds -1 --headless
--seconds 0 --headless
--seconds 1e999 --headless
--seconds '' --headless
--seconds
--frames 0
--frames -5
--frames 99999999999999
--frames 1.5
--size 65536x65536
--size 2147483647x2147483647
--size 0x0
--size -100x-100
--size 10x10
--size axb
--size 720x
--size
--seed 1.5
--seed 99999999999999999999
--seed
--ads maybe
--ads
--data-dir
--check-image
--screenshot
--headless --validate-content
--bench-scene --headless
--nonsense
-x
--
$'--\x1b[2Jclear'
$'--seconds \x01\x02'
ARGS
for a in "--$long" "--size $long" "--seconds $long" "--seed $long"; do
  fresh
  run "args: ${a:0:20}... (200 kB)" refuse true -- "$game" $a --data-dir "$work/d"
done
for i in $(seq 1 40); do
  junk=$(head -c 64 /dev/urandom | tr -d '\0' | tr '\n' ' ')
  fresh
  run "args: random bytes #$i" refuse true -- "$game" "$junk" --data-dir "$work/d"
done

echo "== data folder"
for case in file empty-text proc sys dev too-long inside-file; do
  fresh
  case $case in
    file) d="$work/f"; : >"$d" ;;
    empty-text) d="" ;;
    proc) d=/proc/self/elemancer ;;
    sys) d=/sys/elemancer ;;
    dev) d=/dev/null ;;
    too-long) d="$work/$(printf 'd%.0s' $(seq 1 300))" ;;
    inside-file) : >"$work/f2"; d="$work/f2/inner" ;;
  esac
  run "data folder: $case" refuse true -- "$game" --headless --seconds 1 --data-dir "$d"
done
for name in prefs.json elemancer.log events.jsonl window.json elemancer.lock; do
  for kind in folder fifo /dev/zero /dev/full /dev/urandom; do
    fresh; seed_store
    p="$work/d/$name"
    rm -f "$p"
    case $kind in
      folder) mkdir "$p" ;;
      fifo) mkfifo "$p" ;;
      *) ln -s "$kind" "$p" ;;
    esac
    run "data folder: $kind as $name" refuse true -- "$game" --headless --seconds 1 --data-dir "$work/d"
    if [ "$name" != window.json ]; then
      run "window: $kind as $name" refuse true -- xvfb-run -a -s "-screen 0 1280x1400x24" "$game" --frames 3 --data-dir "$work/d"
    fi
  done
done
for home in relative /no/such/home; do
  run "home: '$home'" refuse true -- env -u ELEMANCER_DATA_DIR -u XDG_DATA_HOME HOME="$home" "$game" --headless --seconds 1
done
# An empty HOME falls back to the account's home folder, which is a full path: the game plays there.
run "home: ''" either true -- env -u ELEMANCER_DATA_DIR XDG_DATA_HOME="$work/xdg" HOME="" "$game" --headless --seconds 1
fresh
run "data folder: dangling link" either true -- "$game" --headless --seconds 1 --data-dir "$work/d/missing/deeper"
fresh; ln -s "$work/d2" "$work/d/link"; mkdir -p "$work/d2"
run "data folder: link to a folder" play true -- "$game" --headless --seconds 1 --data-dir "$work/d/link"
# A link to someone else's file where an append-only file of the game belongs: the game plays on without writing
# through it (its lines go to standard error instead).
for name in elemancer.log events.jsonl; do
  fresh; seed_store; echo theirs >"$work/theirs"; ln -s "$work/theirs" "$work/d/$name"
  run "data folder: link to another file as $name" play '[ "$(cat "$work/theirs")" = theirs ]' -- "$game" --headless --seconds 1 --data-dir "$work/d"
done

echo "== damaged store"
mutations=$(python3 - <<'PY'
import json
good = '{\n  "version": 1,\n  "ints": { "PROBE": 42, "LEVEL1": 3 },\n  "floats": { "VOLUME1": 0.5 },\n  "strings": { "PROBE_TEXT": "keep" }\n}\n'
cases = []
for n in range(0, len(good), 7):
    cases.append(good[:n])
cases += [
    good.replace('"LEVEL1": 3', '"LEVEL1": "3"'),
    good.replace('"LEVEL1": 3', '"LEVEL1": 3.5'),
    good.replace('"LEVEL1": 3', '"LEVEL1": null'),
    good.replace('"LEVEL1": 3', '"LEVEL1": [1,2]'),
    good.replace('"LEVEL1": 3', '"LEVEL1": {"a":1}'),
    good.replace('"LEVEL1": 3', '"LEVEL1": 1e400'),
    good.replace('"LEVEL1": 3', '"LEVEL1": 99999999999999999999'),
    good.replace('"LEVEL1": 3', '"LEVEL1": 3, "LEVEL1": 4'),
    good.replace('"VOLUME1": 0.5', '"VOLUME1": "loud"'),
    good.replace('"VOLUME1": 0.5', '"VOLUME1": 1e300'),
    good.replace('"VOLUME1": 0.5', '"VOLUME1": "NaN"'),
    good.replace('"PROBE_TEXT": "keep"', '"PROBE_TEXT": "keep", "T": "\\ud800"'),
    good.replace('"PROBE_TEXT": "keep"', '"PROBE_TEXT": "keep", "T": ' + '"' + 'y' * 100000 + '"'),
    good.replace('"version": 1', '"version": 2'),
    good.replace('"version": 1', '"version": "1"'),
    good.replace('"version": 1,', ''),
    good.replace('"version": 1', '"version": -1'),
    good.replace('"floats": { "VOLUME1": 0.5 }', '"floats": [0.5]'),
    good.replace('"strings"', '"strings": null, "s"'),
    good.replace('{\n  "version"', '{\n  // by hand\n  "version"'),
    good.replace('"LEVEL1": 3 }', '"LEVEL1": 3, }'),
    good.replace('"LEVEL1": 3', '"LEVEL1": 3, "LEVEL1": "x"'),
    good.replace('"ints": {', '"ints": {"' + 'k' * 5000 + '": "bad",'),
    'null', '[]', '"text"', '42', 'true', '{}', '{"version": 1}',
    '[' * 100000, '{"a":' * 5000 + '1' + '}' * 5000,
]
for c in cases:
    print(json.dumps(c))
PY
)
i=0
while IFS= read -r m; do
  i=$((i + 1)); fresh
  python3 -c 'import json,sys; open(sys.argv[1],"w",encoding="utf-8",errors="surrogatepass").write(json.loads(sys.argv[2]))' "$work/d/prefs.json" "$m"
  cp "$work/d/prefs.json" "$work/orig"
  run "store mutation #$i" play original_kept -- "$game" --headless --seconds 1 --data-dir "$work/d"
done <<<"$mutations"
for enc in utf-8-sig utf-16 utf-16-be latin-1; do
  fresh; seed_store
  python3 -c 'import sys; p=sys.argv[1]; t=open(p,encoding="utf-8").read().replace("keep","kéep"); open(p,"w",encoding=sys.argv[2]).write(t)' "$work/d/prefs.json" "$enc"
  cp "$work/d/prefs.json" "$work/orig"
  run "store in $enc" play probe_kept -- "$game" --headless --seconds 1 --data-dir "$work/d"
done
for flip in $(seq 1 30); do
  fresh; seed_store
  python3 -c 'import random,sys; p=sys.argv[1]; b=bytearray(open(p,"rb").read()); r=random.Random(int(sys.argv[2])); i=r.randrange(len(b)); b[i]=r.randrange(256); open(p,"wb").write(b)' "$work/d/prefs.json" "$flip"
  cp "$work/d/prefs.json" "$work/orig"
  run "store byte flip #$flip" play original_kept -- "$game" --headless --seconds 1 --data-dir "$work/d"
done
fresh; seed_store; head -c 20000000 /dev/zero | tr '\0' ' ' >>"$work/d/prefs.json"; cp "$work/d/prefs.json" "$work/orig"
run "store of 20 MB" play original_kept -- "$game" --headless --seconds 1 --data-dir "$work/d"
fresh; seed_store; chmod 000 "$work/d/prefs.json"
run "store without read permission" either true -- "$game" --headless --seconds 1 --data-dir "$work/d"

echo "== atomic saves"
for left in link file folder; do
  fresh; seed_store; echo "victim" >"$work/victim"
  case $left in
    link) ln -s "$work/victim" "$work/d/prefs.json.tmp" ;;
    file) echo "half" >"$work/d/prefs.json.tmp" ;;
    folder) mkdir "$work/d/prefs.json.tmp" ;;
  esac
  run "temporary file left as a $left" play 'probe_kept && grep -qx victim "$work/victim"' -- "$game" --headless --seconds 1 --data-dir "$work/d"
done

echo "== window settings"
for w in '{"width":0,"height":0}' '{"width":-5,"height":-5}' '{"width":65536,"height":65536}' \
  '{"width":2147483647,"height":2147483647}' '{"width":"x"}' '{"width":1e40}' 'garbage' '' '[]' 'null'; do
  fresh; seed_store; printf '%s' "$w" >"$work/d/window.json"
  run "window.json '$w'" play 'probe_kept' -- xvfb-run -a -s "-screen 0 1280x1400x24" "$game" --frames 3 --data-dir "$work/d"
done
for kind in fifo /dev/zero folder; do
  fresh; seed_store
  case $kind in fifo) mkfifo "$work/d/window.json" ;; folder) mkdir "$work/d/window.json" ;; *) ln -s $kind "$work/d/window.json" ;; esac
  run "window.json as $kind" refuse true -- xvfb-run -a -s "-screen 0 1280x1400x24" "$game" --frames 3 --data-dir "$work/d"
done
fresh
run "no display" refuse true -- env -u DISPLAY -u WAYLAND_DISPLAY "$game" --frames 3 --data-dir "$work/d"
run "display that is not there" refuse true -- env DISPLAY=:93 "$game" --frames 3 --data-dir "$work/d"

echo "== pictures to check"
fresh; mkfifo "$work/d/p.png"; mkdir "$work/d/dir.png"; head -c 1000 /dev/urandom >"$work/d/junk.png"; : >"$work/d/empty.png"
for p in "$work/d/p.png" /dev/zero /dev/urandom "$work/d/dir.png" "$work/d/junk.png" "$work/d/empty.png" "$work/d/none.png"; do
  run "check-image $p" refuse true -- "$game" --check-image "$p"
done

echo "== one game per folder, kills and signals"
for n in $(seq 1 5); do
  fresh; seed_store
  "$game" --headless --data-dir "$work/d" >"$work/first" 2>&1 &
  first=$!
  until grep -q MVManager "$work/first" 2>/dev/null; do sleep 0.1; done
  run "second game #$n" refuse true -- "$game" --headless --seconds 1 --data-dir "$work/d"
  kill -9 $first; wait $first 2>/dev/null
done
for n in $(seq 1 20); do
  fresh; seed_store
  "$game" --headless --data-dir "$work/d" >/dev/null 2>&1 &
  pid=$!
  sleep "0.$((RANDOM % 10))$((RANDOM % 10))"
  kill -9 $pid; wait $pid 2>/dev/null
  run "start after a kill at a random moment #$n" play probe_kept -- "$game" --headless --seconds 1 --data-dir "$work/d"
done
# A background job of a script starts with SIGINT ignored; the game is started with both signals as a terminal leaves them.
with_signals() { exec python3 -c 'import os, signal, sys; signal.signal(signal.SIGINT, signal.SIG_DFL); os.execv(sys.argv[1], sys.argv[1:])' "$@"; }
early=0
for sig in TERM INT; do
  for n in $(seq 1 10); do
    fresh; seed_store
    with_signals "$game" --headless --data-dir "$work/d" >"$work/first" 2>&1 &
    pid=$!
    # Signals sent before the game's own process exists would meet the launcher instead.
    until [[ "$(readlink /proc/$pid/exe 2>/dev/null)" == */Elemancer ]]; do sleep 0.01; done
    sleep "0.$((RANDOM % 10))"
    kill -$sig $pid
    tried=$((tried + 1))
    if timeout $limit tail --pid=$pid -f /dev/null; then
      wait $pid; code=$?
      if [ $code -eq 0 ] && probe_kept; then
        played=$((played + 1))
      elif [ $code -ge 128 ] && probe_kept && ! grep -q MVManager "$work/first"; then
        # The signal came while the runtime itself was starting, before the game had read or written anything.
        played=$((played + 1)); early=$((early + 1))
      else
        wrong=$((wrong + 1)); echo "WRONG  SIG$sig #$n: exit $code"
      fi
    else
      hung=$((hung + 1)); echo "HANG   SIG$sig #$n"; kill -9 $pid
    fi
  done
done

echo "== content"
cbin="$work/bin"
cp -r "$bin" "$cbin"
res="$cbin/Resources"
mkdir -p "$res/Hostile"
for i in $(seq 0 199); do echo "{ \"children\": [ { \"template\": \"@Hostile/C$((i + 1))\" } ] }" >"$res/Hostile/C$i.json"; done
echo '{ "name": "End" }' >"$res/Hostile/C200.json"
mkfifo "$res/Hostile/Pipe.json"
ln -s /etc/passwd "$res/Hostile/Passwd.txt"
ln -s /dev/zero "$res/Hostile/Zero.json"
ln -s "$res" "$res/Hostile/Loop"
python3 -c 'print("{" + "\"children\": [{" * 3000 + "}]" * 3000 + "}")' >"$res/Hostile/Deep.json"
python3 -c 'import json; print(json.dumps({"layers": [{"wave": "white", "duration": 120}] * 60}))' >"$res/Sounds/Effects/Huge.json"
python3 -c 'import json; print(json.dumps({"sampleRate": 192000, "layers": [{"wave": "white", "duration": 1}]}))' >"$res/Sounds/Effects/Rate.json"
python3 -c 'import json; print(json.dumps({"sequence": {"tempo": 1000, "tracks": [{"instrument": {"wave": "sine"}, "notes": " ".join(["C4"] * 100000)}]}}))' >"$res/Sounds/Effects/Notes.json"
fresh
run "validate hostile content" refuse true -- "$cbin/Elemancer" --validate-content --data-dir "$work/d"
listed=$(grep -cE 'Hostile/|Huge|Rate|Notes' "$err")
[ "$listed" -ge 8 ] || { wrong=$((wrong + 1)); echo "WRONG  validate hostile content: only $listed of the bad files listed"; }
fresh; seed_store
run "play on hostile content" either true -- "$cbin/Elemancer" --headless --seconds 2 --data-dir "$work/d"
for f in $(find "$res/Scenes" "$res/Menus" -name '*.json' 2>/dev/null | head -15); do
  cp "$f" "$work/saved.json"
  head -c $(( $(stat -c %s "$f") / 2 )) "$work/saved.json" >"$f"
  fresh; seed_store
  run "truncated ${f#"$res/"}" either probe_kept -- "$cbin/Elemancer" --headless --seconds 1 --data-dir "$work/d"
  cp "$work/saved.json" "$f"
done

echo "== environments and content that cannot play"
# Native start-up waits on nothing for long: no sound device answering, a display that never answers, few file handles.
fresh
run "too few open files (ulimit -n 64)" refuse true -- bash -c 'ulimit -n 64 && exec "$0" "$@"' "$game" --headless --seconds 1 --data-dir "$work/d"
python3 -c '
import socket, sys, time
s = socket.socket(socket.AF_UNIX, socket.SOCK_STREAM)
s.bind("\0/tmp/.X11-unix/X" + sys.argv[1])
s.listen(16)
time.sleep(600)
' 761 &
silent=$!
sleep 0.5
fresh
run "a display that never answers" refuse true -- env DISPLAY=:761 "$game" --frames 3 --data-dir "$work/d"
kill $silent; wait $silent 2>/dev/null
if [ -z "${HOSTILE_SHORT:-}" ]; then
  fresh; seed_store
  run "no sound configuration (ALSA_CONFIG_PATH=/dev/zero)" play probe_kept -- env ALSA_CONFIG_PATH=/dev/zero xvfb-run -a -s "-screen 0 1280x1400x24" "$game" --frames 3 --data-dir "$work/d"
fi
# Content that loads file by file and cannot be played: the check finds it and play refuses it, each in short lines.
pbin="$work/playbin"
cp -r "$bin" "$pbin"
maps="$pbin/Resources/Maps"
content_case() {
  rm -rf "$maps"; cp -r "$bin/Resources/Maps" "$maps"
  python3 - "$maps" "$1" <<'PY'
import sys
maps, case = sys.argv[1], sys.argv[2]
def edit(n, old, new):
    p = f"{maps}/Map{n}.json"
    t = open(p).read()
    assert old in t, (case, old)
    open(p, "w").write(t.replace(old, new))
if case == "huge value":
    edit(1, '"name": "Grunt0"', '"name": "Grunt0", "tag": "x", "layer": "' + "y" * 10_000_000 + '"')
elif case == "ground scaled by 1e30":
    edit(0, '"scale": [44, 1, 58]', '"scale": [1e30, 1, 1e30]')
elif case == "enemy walking away":
    edit(1, '"moveSpeed": 0.55}', '"moveSpeed": -1e30}')
elif case == "enemy placed at 1e30":
    edit(1, '"position": [-3, 0, 40]', '"position": [1e30, 0, 40]')
elif case == "5,000 enemies":
    grunts = ", ".join('{"name": "G%d", "position": [%.1f, 0, %.1f], "components": [{"type": "EnemyPlaceHolder", "prefab": "@Enemies/Enemy", "set": 0, "moveSpeed": 0.5}]}' % (i, -20 + (i % 50) * 0.8, 17 + (i // 50) * 0.4) for i in range(5000))
    edit(0, '{ "name": "Enemies", "children": [', '{ "name": "Enemies", "children": [' + grunts + ", ")
PY
  if [ "$1" = "Map1 deleted" ]; then rm "$maps/Map1.json"; fi
}
small_output() { [ "$(cat "$out" "$err" | wc -c)" -lt 100000 ]; }
cases=("Map1 deleted" "ground scaled by 1e30" "enemy walking away" "enemy placed at 1e30" "huge value")
[ -n "${HOSTILE_SHORT:-}" ] && cases=("Map1 deleted" "huge value")
for c in "${cases[@]}"; do
  content_case "$c"
  fresh
  run "validate content: $c" refuse true -- "$pbin/Elemancer" --validate-content --data-dir "$work/d"
  small_output || { wrong=$((wrong + 1)); echo "WRONG  validate content: $c: $(cat "$out" "$err" | wc -c) bytes of output"; }
  fresh; seed_store
  run "play: $c" refuse true -- "$pbin/Elemancer" --headless --seconds 1 --data-dir "$work/d"
  log_size=$(stat -c %s "$work/d/elemancer.log" 2>/dev/null || echo 0)
  { [ "$log_size" -lt 100000 ] && probe_kept; } || { wrong=$((wrong + 1)); echo "WRONG  play: $c: progress lost or the log grew to $log_size bytes"; }
  if [ -z "${HOSTILE_SHORT:-}" ]; then
    run "demo: $c" refuse true -- "$pbin/Elemancer" --headless --demo --levels 3
  fi
done
content_case "5,000 enemies"
fresh
run "validate content: 5,000 enemies" play 'grep -q "holds 5003 enemies" "$err"' -- "$pbin/Elemancer" --validate-content --data-dir "$work/d"
run "demo: 5,000 enemies, two levels within 30 s" play true -- timeout -s KILL 30 "$pbin/Elemancer" --headless --demo --levels 2

echo
echo "tried $tried, refused cleanly $refused, played on with nothing lost $played, crashes $crashed, hangs $hung, other outcomes $wrong"
echo "($early of the signalled runs were stopped before the game had started, with the store untouched)"
[ $crashed -eq 0 ] && [ $hung -eq 0 ] && [ $wrong -eq 0 ]
