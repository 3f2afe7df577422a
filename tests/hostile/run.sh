#!/usr/bin/env bash
# Hostile runs of the built program: bad arguments, damaged or special files in the data folder, damaged
# content, kills and signals, a second copy on one folder, no display. Every case must end in time, without a
# crash, and either refuse cleanly (a non-zero exit and short lines, no stack trace) or play on with nothing lost.
#
#   tests/hostile/run.sh [--short] [BIN_DIR]   (default: the Release build of src/Elemancer.Desktop)
#   HOSTILE_SHORT=1                    the same as --short: a few cases of each kind, for CI (within a minute)
#   HOSTILE_LIMIT=S                    seconds after which a run counts as hung (default 60)
#
# Prints one line per case that did not go as it should, then the counts.
set -uo pipefail
cd "$(dirname "$0")/../.."
short=${HOSTILE_SHORT:-0}
if [ "${1:-}" = --short ]; then
  short=1
  shift
fi
bin=${1:-src/Elemancer.Desktop/bin/Release/net10.0}
work=$(mktemp -d /tmp/elemancer-hostile.XXXXXX)
trap 'umount "$work/full" 2>/dev/null; chmod -R u+rwx "$work" 2>/dev/null; rm -rf "$work"' EXIT
limit=${HOSTILE_LIMIT:-60}

# In the short form: every Nth line of a list of cases (the first, the N+1st...), and the smaller of two counts.
thin() { if [ "$short" = 1 ]; then awk -v n="$1" 'NR % n == 1 || n == 1'; else cat; fi; }
few() { if [ "$short" = 1 ]; then echo "$1"; else echo "$2"; fi; }

tried=0 refused=0 played=0 crashed=0 hung=0 wrong=0
out="$work/out" err="$work/err"

# run LABEL EXPECT CHECK -- ARGS...: EXPECT is "refuse", "play" or "either"; CHECK is a command run after a
# finished run, refused or played on, that must succeed (nothing lost), or "true".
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
    if ! eval "$check"; then
      wrong=$((wrong + 1)); echo "LOST   $label: refused, but $check failed: $(head -c 300 "$err")"; return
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
# The run saved its progress: a store seeded without a launch count holds one.
saved_now() { python3 -c 'import json,sys; d=json.load(open(sys.argv[1])); sys.exit(0 if d["ints"].get("MV_PLAYER_LAUNCH_COUNT1", 0) >= 1 else 1)' "$work/d/prefs.json" 2>/dev/null; }
probe_kept() { python3 -c 'import json,sys; d=json.load(open(sys.argv[1])); sys.exit(0 if d["ints"]["PROBE"]==42 else 1)' "${1:-$work/d/prefs.json}" 2>/dev/null; }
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
done < <(thin 3 <<'ARGS'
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
)
for a in "--$long" "--size $long" "--seconds $long" "--seed $long"; do
  fresh
  run "args: ${a:0:20}... (200 kB)" refuse true -- "$game" $a --data-dir "$work/d"
done
for i in $(seq 1 "$(few 3 40)"); do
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
  for kind in $(few "folder /dev/zero" "folder fifo /dev/zero /dev/full /dev/urandom"); do
    fresh; seed_store
    p="$work/d/$name"
    rm -f "$p"
    case $kind in
      folder) mkdir "$p" ;;
      fifo) mkfifo "$p" ;;
      *) ln -s "$kind" "$p" ;;
    esac
    run "data folder: $kind as $name" refuse true -- "$game" --headless --seconds 1 --data-dir "$work/d"
    if [ "$name" != window.json ] && { [ "$short" = 0 ] || [ "$name" = prefs.json ]; }; then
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
# Bytes that are not UTF-8 would be read as U+FFFD, and the game would keep its files in a folder of another name.
no_renamed_folder() { ! ls "$work" | grep -q $'\xef\xbf\xbd' && [ ! -e "$work/bad"$'\xff\xfe' ]; }
run "data folder: name with bytes that are not UTF-8" refuse no_renamed_folder -- "$game" --headless --seconds 1 --data-dir "$work/bad"$'\xff\xfe'
run "ELEMANCER_DATA_DIR: name with bytes that are not UTF-8" refuse no_renamed_folder -- env ELEMANCER_DATA_DIR="$work/bad"$'\xff\xfe' "$game" --headless --seconds 1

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
done < <(thin 10 <<<"$mutations")
for enc in $(few utf-16 "utf-8-sig utf-16 utf-16-be latin-1"); do
  fresh; seed_store
  python3 -c 'import sys; p=sys.argv[1]; t=open(p,encoding="utf-8").read().replace("keep","kéep"); open(p,"w",encoding=sys.argv[2]).write(t)' "$work/d/prefs.json" "$enc"
  cp "$work/d/prefs.json" "$work/orig"
  run "store in $enc" play probe_kept -- "$game" --headless --seconds 1 --data-dir "$work/d"
done
for flip in $(seq 1 "$(few 2 30)"); do
  fresh; seed_store
  python3 -c 'import random,sys; p=sys.argv[1]; b=bytearray(open(p,"rb").read()); r=random.Random(int(sys.argv[2])); i=r.randrange(len(b)); b[i]=r.randrange(256); open(p,"wb").write(b)' "$work/d/prefs.json" "$flip"
  cp "$work/d/prefs.json" "$work/orig"
  run "store byte flip #$flip" play original_kept -- "$game" --headless --seconds 1 --data-dir "$work/d"
done
# A stored level out of range plays as a level, and wins never wrap it round to a negative one.
level_at_least() { python3 -c 'import json,sys; v=json.load(open(sys.argv[1]))["ints"]["LEVEL1"]; sys.exit(0 if v >= max(int(sys.argv[2]), 1) else 1)' "$work/d/prefs.json" "$1" 2>/dev/null; }
for level in $(few "2147483647 -5" "2147483647 2147483646 0 -5 -2147483648"); do
  fresh; seed_store
  sed -i "s/\"LEVEL1\": 3/\"LEVEL1\": $level/" "$work/d/prefs.json"
  run "stored level $level" play "probe_kept && level_at_least $level" -- "$game" --headless --demo --levels 3 --data-dir "$work/d"
done
fresh; seed_store; head -c 20000000 /dev/zero | tr '\0' ' ' >>"$work/d/prefs.json"; cp "$work/d/prefs.json" "$work/orig"
run "store of 20 MB" play original_kept -- "$game" --headless --seconds 1 --data-dir "$work/d"
fresh; seed_store; chmod 000 "$work/d/prefs.json"
run "store without read permission" either true -- "$game" --headless --seconds 1 --data-dir "$work/d"

echo "== atomic saves"
for left in link file folder; do
  fresh; seed_store; echo "victim" >"$work/victim"
  kept='probe_kept && grep -qx victim "$work/victim" && saved_now'
  case $left in
    link) ln -s "$work/victim" "$work/d/prefs.json.tmp" ;;
    file) echo "half" >"$work/d/prefs.json.tmp" ;;
    folder)
      mkdir "$work/d/prefs.json.tmp"; echo "mine" >"$work/d/prefs.json.tmp/notes"
      # Set aside with what it holds, and said so in the log.
      kept="$kept"' && grep -qx mine "$work"/d/prefs.json.tmp.damaged-*/notes && grep -q "prefs.json.tmp is a folder" "$work/d/elemancer.log"'
      ;;
  esac
  run "temporary file left as a $left" play "$kept" -- "$game" --headless --seconds 1 --data-dir "$work/d"
done

echo "== window settings"
for w in '{"width":0,"height":0}' '{"width":-5,"height":-5}' '{"width":65536,"height":65536}' \
  '{"width":2147483647,"height":2147483647}' '{"width":"x"}' '{"width":1e40}' 'garbage' '' '[]' 'null'; do
  [ "$short" = 1 ] && case $w in '{"width":0,"height":0}' | '{"width":2147483647,"height":2147483647}' | garbage) ;; *) continue ;; esac
  fresh; seed_store; printf '%s' "$w" >"$work/d/window.json"
  run "window.json '$w'" play 'probe_kept' -- xvfb-run -a -s "-screen 0 1280x1400x24" "$game" --frames 3 --data-dir "$work/d"
done
for kind in $(few fifo "fifo /dev/zero folder"); do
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
for n in $(seq 1 "$(few 1 5)"); do
  fresh; seed_store
  "$game" --headless --data-dir "$work/d" >"$work/first" 2>&1 &
  first=$!
  until grep -q "headless run: started" "$work/first" 2>/dev/null; do sleep 0.1; done
  run "second game #$n" refuse true -- "$game" --headless --seconds 1 --data-dir "$work/d"
  kill -9 $first; wait $first 2>/dev/null
done
for n in $(seq 1 "$(few 2 20)"); do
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
  for n in $(seq 1 "$(few 1 10)"); do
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
      elif [ $code -ge 128 ] && probe_kept && ! grep -q "headless run: started" "$work/first"; then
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

echo "== links in the data folder"
# A link where the game keeps a file of its own is never followed, a symbolic one nor a hard one (a second name of a
# file elsewhere): the file it names stays as it was, and a dangling one makes nothing. The lock refuses in one line
# naming it; the log and the events file do without (the log's lines go to standard error).
victim_untouched() { if [ -e "$work/victim.orig" ]; then cmp -s "$work/victim" "$work/victim.orig"; else [ ! -e "$work/victim" ]; fi; }
for name in elemancer.lock elemancer.log events.jsonl; do
  for kind in symbolic hard dangling; do
    fresh; seed_store
    rm -f "$work/victim" "$work/victim.orig"
    if [ $kind != dangling ]; then
      head -c 100000 /dev/urandom >"$work/victim"; cp "$work/victim" "$work/victim.orig"
    fi
    if [ $kind = hard ]; then ln "$work/victim" "$work/d/$name"; else ln -s "$work/victim" "$work/d/$name"; fi
    if [ $name = elemancer.lock ]; then
      run "$kind link as $name" refuse 'probe_kept && victim_untouched && grep -qF "$work/d/$name" "$err"' -- "$game" --headless --seconds 1 --data-dir "$work/d"
    else
      run "$kind link as $name" play 'probe_kept && victim_untouched' -- "$game" --headless --seconds 1 --data-dir "$work/d"
    fi
  done
done

echo "== temporary folders"
# A demo plays in a temporary folder of its own. A killed one leaves it behind, and the next start removes it, but
# never one still in use; a temporary folder that does not exist is named in one line.
tmp="$work/tmp"
mkdir -p "$tmp"
# The game's own process: PID itself, or its child where PID is xvfb-run.
game_pid() {
  local p
  for p in "$1" $(pgrep -P "$1"); do
    [[ "$(readlink "/proc/$p/exe" 2>/dev/null)" == */Elemancer ]] && { echo "$p"; return; }
  done
}
# The temporary folder the game under PID plays in, once it has a file open there (empty after $limit seconds).
playing_in() {
  local p="" f t
  for t in $(seq 1 $((limit * 10))); do
    [ -n "$p" ] || p=$(game_pid "$1")
    if [ -n "$p" ]; then
      for f in /proc/"$p"/fd/*; do
        f=$(readlink "$f" 2>/dev/null)
        [[ "$f" == "$tmp"/elemancer*/* ]] && { dirname "$f"; return; }
      done
    fi
    sleep 0.1
  done
}
no_temporary_folders() { ! ls "$tmp" | grep -q '^elemancer'; }
fresh; seed_store
for n in $(seq 1 "$(few 1 3)"); do
  xvfb-run -a -s "-screen 0 1280x1400x24" env TMPDIR="$tmp" "$game" --demo --data-dir "$work/d" >/dev/null 2>&1 &
  starter=$!
  [ -n "$(playing_in $starter)" ] && kill -9 "$(game_pid $starter)"
  wait $starter 2>/dev/null
done
env TMPDIR="$tmp" "$game" --headless --demo --levels 1000 >/dev/null 2>&1 &
starter=$!
[ -n "$(playing_in $starter)" ] && kill -9 $starter
wait $starter 2>/dev/null
run "demo after killed demos left $(ls "$tmp" | grep -c '^elemancer') folders" play no_temporary_folders -- env TMPDIR="$tmp" "$game" --headless --demo --levels 1
# A demo still playing keeps its folder while another starts, and removes it as it ends.
xvfb-run -a -s "-screen 0 1280x1400x24" env TMPDIR="$tmp" "$game" --demo --data-dir "$work/d" >/dev/null 2>&1 &
starter=$!
in_use=$(playing_in $starter)
run "demo beside a running demo" play '[ -n "$in_use" ] && [ -d "$in_use" ]' -- env TMPDIR="$tmp" "$game" --headless --demo --levels 1
tried=$((tried + 1))
kill -TERM "$(game_pid $starter)" 2>/dev/null
if wait $starter && no_temporary_folders; then
  played=$((played + 1))
else
  wrong=$((wrong + 1)); echo "WRONG  running demo beside another: it did not end cleanly, or left $(ls "$tmp" | grep "^elemancer" | tr "\n" " ")"
fi
for how in headless window; do
  fresh
  if [ $how = headless ]; then
    run "TMPDIR that does not exist: $how demo" refuse 'grep -qF "$work/no/such" "$err"' -- env TMPDIR="$work/no/such" "$game" --headless --demo --levels 1
  else
    run "TMPDIR that does not exist: $how demo" refuse 'grep -qF "$work/no/such" "$err"' -- xvfb-run -a -s "-screen 0 1280x1400x24" env TMPDIR="$work/no/such" "$game" --demo --frames 3 --data-dir "$work/d"
  fi
done
# A game at a chosen level plays on a throwaway folder of its own, which it removes, and says so in one line when it
# cannot make one.
fresh
run "TMPDIR that does not exist: a game at level 5" refuse 'grep -qF "$work/no/such" "$err"' -- env TMPDIR="$work/no/such" "$game" --level 5 --headless --seconds 1
run "a game at level 5 leaves no folder behind" play no_temporary_folders -- env TMPDIR="$tmp" "$game" --level 5 --headless --seconds 1

echo "== full disk"
# The data folder on a small file system that is full when the game starts and gets room again while it plays: no
# event or log line is left half written, the log goes back to its file, and the progress is kept.
mkdir -p "$work/full"
if mount -t tmpfs -o size=512k tmpfs "$work/full" 2>/dev/null; then
  fd="$work/full/d"
  mkdir "$fd"
  fresh; seed_store; cp "$work/d/prefs.json" "$fd/"
  # Earlier runs' lines fill most of a page, so that the game's first ones are cut where the page ends.
  python3 - "$fd" <<'PY'
import json, sys
for name, line in (("events.jsonl", json.dumps({"time": "2024-01-01T00:00:00Z", "service": "analytics", "name": "earlier", "params": {}})),
                   ("elemancer.log", "2024-01-01 00:00:00.000 an earlier run")):
    with open(f"{sys.argv[1]}/{name}", "w") as f:
        f.write((line + "\n") * (4000 // (len(line) + 1)))
PY
  echo 4242 >"$fd/elemancer.lock"
  dd if=/dev/zero of="$work/full/filler" bs=4k 2>/dev/null
  tried=$((tried + 1))
  timeout -s KILL $limit "$game" --headless --demo --levels 4 --data-dir "$fd" >"$out" 2>"$err" &
  pid=$!
  for t in $(seq 1 $((limit * 10))); do
    grep -q "standard error instead" "$err" && break
    sleep 0.1
  done
  logged=$(wc -l <"$fd/elemancer.log")
  rm "$work/full/filler"
  wait $pid; code=$?
  whole_lines() {
    python3 - "$fd" <<'PY'
import json, re, sys
for line in open(f"{sys.argv[1]}/events.jsonl", "rb"):
    json.loads(line)
for line in open(f"{sys.argv[1]}/elemancer.log", encoding="utf-8"):
    if not re.match(r"\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} ", line):
        sys.exit(f"half a log line: {line[:80]!r}")
PY
  }
  if [ $code -eq 137 ]; then
    hung=$((hung + 1)); echo "HANG   full disk"
  elif [ $code -ge 128 ] || grep -qE 'Unhandled exception|^\s+at [A-Z][A-Za-z.]+\(' "$out" "$err"; then
    crashed=$((crashed + 1)); echo "CRASH  full disk (exit $code): $(head -c 300 "$err")"
  elif ! grep -q "standard error instead" "$err"; then
    wrong=$((wrong + 1)); echo "WRONG  full disk: the disk never filled: $(head -c 300 "$err")"
  elif ! whole_lines; then
    wrong=$((wrong + 1)); echo "LOST   full disk: a line was left half written"
  elif [ "$(wc -l <"$fd/elemancer.log")" -le "$logged" ]; then
    wrong=$((wrong + 1)); echo "LOST   full disk: the log stayed on standard error once there was room again"
  elif ! probe_kept "$fd/prefs.json"; then
    wrong=$((wrong + 1)); echo "LOST   full disk: the progress was lost"
  else
    played=$((played + 1))
  fi
  umount "$work/full"
else
  echo "(full disk: left out, no small file system can be mounted here)"
fi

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
for f in $(find "$res/Scenes" "$res/Menus" -name '*.json' 2>/dev/null | head -"$(few 3 15)"); do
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
if [ "$short" = 0 ]; then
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
import re, sys
maps, case = sys.argv[1], sys.argv[2]
def edit(n, pattern, new):
    """Replaces the first match of the regular expression pattern in map n."""
    p = f"{maps}/Map{n}.json"
    t = open(p).read()
    assert re.search(pattern, t), (case, pattern)
    open(p, "w").write(re.sub(pattern, new, t, count=1))
if case == "huge value":
    edit(1, r'"moveSpeed": ', '"tag": "x", "layer": "' + "y" * 10_000_000 + '", "moveSpeed": ')
elif case == "ground scaled by 1e30":
    edit(0, r'"scale": \[44, 1, 58\]', '"scale": [1e30, 1, 1e30]')
elif case == "enemy walking away":
    edit(1, r'"moveSpeed": [0-9.]+', '"moveSpeed": -1e30')
elif case == "enemy placed at 1e30":
    edit(1, r'"position": \[-?[0-9.]+, 0, ([0-9.]+)\](?=[^\n]*"set")', r'"position": [1e30, 0, \1]')
elif case == "5,000 enemies":
    grunts = ", ".join('{"name": "G%d", "position": [%.1f, 0, %.1f], "components": [{"type": "EnemyPlaceHolder", "prefab": "@Enemies/Enemy", "set": 0, "moveSpeed": 0.5}]}' % (i, -20 + (i % 50) * 0.8, 17 + (i // 50) * 0.25) for i in range(5000))
    edit(0, re.escape('{ "name": "Enemies", "children": ['), '{ "name": "Enemies", "children": [' + grunts.replace("\\", "\\\\") + ", ")
PY
  if [ "$1" = "Map1 deleted" ]; then rm "$maps/Map1.json"; fi
}
small_output() { [ "$(cat "$out" "$err" | wc -c)" -lt 100000 ]; }
cases=("Map1 deleted" "ground scaled by 1e30" "enemy walking away" "enemy placed at 1e30" "huge value")
[ "$short" = 1 ] && cases=("Map1 deleted" "huge value")
for c in "${cases[@]}"; do
  content_case "$c"
  fresh
  run "validate content: $c" refuse true -- "$pbin/Elemancer" --validate-content --data-dir "$work/d"
  small_output || { wrong=$((wrong + 1)); echo "WRONG  validate content: $c: $(cat "$out" "$err" | wc -c) bytes of output"; }
  fresh; seed_store
  run "play: $c" refuse true -- "$pbin/Elemancer" --headless --seconds 1 --data-dir "$work/d"
  log_size=$(stat -c %s "$work/d/elemancer.log" 2>/dev/null || echo 0)
  { [ "$log_size" -lt 100000 ] && probe_kept; } || { wrong=$((wrong + 1)); echo "WRONG  play: $c: progress lost or the log grew to $log_size bytes"; }
  if [ "$short" = 0 ]; then
    run "demo: $c" refuse true -- "$pbin/Elemancer" --headless --demo --levels 3
  fi
done
content_case "5,000 enemies"
fresh
run "validate content: 5,000 enemies" play 'grep -q "holds 5003 enemies" "$err"' -- "$pbin/Elemancer" --validate-content --data-dir "$work/d"
run "demo: 5,000 enemies, two levels within 30 s" play true -- timeout -s KILL 30 "$pbin/Elemancer" --headless --demo --levels 2

echo "== stored settings"
# A setting of the panel stored out of range or as another kind of value reads as its default, named in a warning,
# with the rest of the store kept; a window file with a damaged choice in it is set aside as a damaged file is.
setting_case() {
  fresh; seed_store
  python3 - "$work/d/prefs.json" "$1" "$2" "$3" <<'PY'
import json, sys
path, section, key, value = sys.argv[1:]
d = json.load(open(path))
d.setdefault(section, {})[key] = json.loads(value)
json.dump(d, open(path, "w"))
PY
}
n=0
while read -r section key value args; do
  n=$((n + 1))
  [ "$short" = 1 ] && [ $n -gt 1 ] && continue
  setting_case "$section" "$key" "$value"
  # Each case is run where the game reads the setting: the interface scale and the pads' at every start, the volumes as sounds play.
  run "stored setting $key = $value ($section)" play "probe_kept && grep -q 'Stored value $key could not be read' \"\$work/d/elemancer.log\"" -- "$game" $args --data-dir "$work/d"
done <<'CASES'
ints INTERFACE_SCALE1 100000 --headless --seconds 1
floats INTERFACE_SCALE1 1.5 --headless --seconds 1
strings INTERFACE_SCALE1 "big" --headless --seconds 1
ints INTERFACE_SCALE1 -2147483648 --headless --seconds 1
ints SOUNDEFFECT_VOLUME1 250 --headless --demo --levels 1
strings SOUNDEFFECT_VOLUME1 "loud" --headless --demo --levels 1
ints STICK_DEAD_ZONE1 900 --headless --seconds 1
strings INVERT_LOOK1 "yes" --headless --seconds 1
CASES
for w in '{"width":1280,"height":720,"vSync":"yes"}' '{"width":1280,"height":720,"antialiasing":1}' '{"vSync":null,"antialiasing":true}'; do
  [ "$short" = 1 ] && [ "$w" != '{"width":1280,"height":720,"vSync":"yes"}' ] && continue
  fresh; seed_store; printf '%s' "$w" >"$work/d/window.json"
  run "window.json '$w'" play 'probe_kept && [ "$(cat "$work"/d/window.json.damaged-*)" = "$w" ]' -- xvfb-run -a -s "-screen 0 1280x1400x24" "$game" --frames 3 --data-dir "$work/d"
done
echo "== key bindings"
# A bindings file that cannot be used (its keys or its pad buttons) is set aside as it was, with one warning in the log,
# and play goes on with the default keys and the progress kept; one the game wrote, or one written by hand, is read and left as it is. A link
# there is never written through: a damaged one is set aside as a link, and the file it names stays as it was. One
# that is not a regular file refuses the run in one line, as every file of the game's own does.
bindings_aside() {
  cmp -s "$work/orig" "$(ls "$work"/d/bindings.json.damaged-* 2>/dev/null | head -1)" && [ ! -e "$work/d/bindings.json" ] \
    && [ "$(grep -c 'key bindings in' "$work/d/elemancer.log")" = 1 ] && probe_kept
}
bindings_read() { cmp -s "$work/orig" "$work/d/bindings.json" && ! grep -q 'key bindings' "$work/d/elemancer.log" && probe_kept; }
deep=$(printf '[%.0s' $(seq 1 200))
while IFS= read -r b; do
  fresh; seed_store
  case $b in
    random) head -c 4096 /dev/urandom >"$work/d/bindings.json" ;;
    large) { printf '{"version":1,"keys":{"Fire":["D7"]}}'; head -c 70000 /dev/zero | tr '\0' ' '; } >"$work/d/bindings.json" ;;
    nul) printf '{"version":1,"keys":{"Fire":["D7\0"]}}' >"$work/d/bindings.json" ;;
    deep) printf '{"version":1,"keys":{"Fire":%s}}' "$deep" >"$work/d/bindings.json" ;;
    many) { printf '{"version":1,"keys":{'; for i in $(seq 1 3000); do printf '"A%d":["D1"],' "$i"; done; printf '"Fire":["D1"]}}'; } >"$work/d/bindings.json" ;;
    *) printf '%s' "$b" >"$work/d/bindings.json" ;;
  esac
  cp "$work/d/bindings.json" "$work/orig"
  run "bindings.json ${b:0:60}" play bindings_aside -- "$game" --headless --seconds 1 --data-dir "$work/d"
done < <(thin 4 <<'CASES'
garbage
{"version":1,"keys":{"Fire":["Q"]}}
random
{"version":1,"keys":{"Fire":["Escape"]}}

[]
null
{"version":2,"keys":{}}
{"version":1,"keys":{"Jump":["Space"]}}
{"version":1,"keys":{"Fire":["5"]}}
{"version":1,"keys":{"Fire":["D7","D8","D9"]}}
{"version":1,"keys":{"Fire":[]}}
{"version":1,"keys":{"Screenshot":["Space"]}}
{"version":1,"keys":{"Fire":["D7"],"Fire":["D8"]}}
{"version":1,"keys":{},"pads":{"Fire":["Start"]}}
{"version":1,"keys":{},"pads":{"Fire":["Jump"]}}
{"version":1,"keys":{},"pads":{"Fire":["West","North"]}}
large
nul
deep
many
CASES
)
for b in '{"version":1,"keys":{"Fire":["D7"],"AimUp":["Keypad8","I"]}}' '{"version":1,"keys":{},"pads":{"Fire":["RightTrigger"],"Ice":[]}}' $'// mine\n{ "version": 1, "keys": { "Confirm": ["Tab"], }, }'; do
  fresh; seed_store; printf '%s' "$b" >"$work/d/bindings.json"; cp "$work/d/bindings.json" "$work/orig"
  run "bindings.json kept: ${b:0:40}" play bindings_read -- "$game" --headless --seconds 1 --data-dir "$work/d"
  [ "$short" = 1 ] && break
done
for kind in $(few folder "folder fifo /dev/zero /dev/urandom"); do
  fresh; seed_store
  case $kind in folder) mkdir "$work/d/bindings.json" ;; fifo) mkfifo "$work/d/bindings.json" ;; *) ln -s "$kind" "$work/d/bindings.json" ;; esac
  run "bindings.json as $kind" refuse 'probe_kept && grep -q bindings.json "$err"' -- "$game" --headless --seconds 1 --data-dir "$work/d"
done
if [ "$short" = 0 ]; then
  fresh; seed_store
  head -c 2000 /dev/urandom >"$work/victim"; cp "$work/victim" "$work/victim.orig"; ln -s "$work/victim" "$work/d/bindings.json"
  run "bindings.json a link to a damaged file" play 'probe_kept && victim_untouched && [ -L "$(ls "$work"/d/bindings.json.damaged-* | head -1)" ]' -- "$game" --headless --seconds 1 --data-dir "$work/d"
  fresh; seed_store; printf 'garbage' >"$work/d/bindings.json"; cp "$work/d/bindings.json" "$work/orig"
  run "window: bindings.json garbage" play bindings_aside -- xvfb-run -a -s "-screen 0 1280x1400x24" "$game" --frames 3 --data-dir "$work/d"
  fresh; seed_store; printf '{"version":1,"keys":{"Fire":["Q"]}}' >"$work/d/bindings.json"; cp "$work/d/bindings.json" "$work/orig"
  run "demo on a folder with a damaged bindings.json" play bindings_aside -- "$game" --headless --demo --levels 1 --data-dir "$work/d"
fi

echo "== sound cache"
# A sound cache that cannot be used (random bytes, cut short, one byte changed, empty) is set aside as it was with one
# warning, the sounds are made afresh and the cache written anew, the same bytes as a good run's; a folder or pipe in
# its place refuses the run in one line; a link to a damaged file is set aside as a link, the file it names untouched.
fresh; seed_store
timeout -s KILL $limit "$game" --headless --seconds 1 --data-dir "$work/d" >/dev/null 2>&1
cp "$work/d/sounds.cache" "$work/cache.good" 2>/dev/null || echo "WRONG  a headless run wrote no sound cache"
cache_aside() {
  cmp -s "$work/orig" "$(ls "$work"/d/sounds.cache.damaged-* 2>/dev/null | head -1)" && cmp -s "$work/cache.good" "$work/d/sounds.cache" \
    && [ "$(grep -c 'sound cache' "$work/d/elemancer.log")" = 1 ] && probe_kept
}
for damage in $(few "random flip" "random short flip empty"); do
  fresh; seed_store
  case $damage in
    random) head -c 300000 /dev/urandom >"$work/d/sounds.cache" ;;
    short) head -c 1000000 "$work/cache.good" >"$work/d/sounds.cache" ;;
    flip) python3 -c 'import sys; b=bytearray(open(sys.argv[1],"rb").read()); b[len(b)//2]^=1; open(sys.argv[2],"wb").write(b)' "$work/cache.good" "$work/d/sounds.cache" ;;
    empty) : >"$work/d/sounds.cache" ;;
  esac
  cp "$work/d/sounds.cache" "$work/orig"
  run "sounds.cache $damage" play cache_aside -- "$game" --headless --seconds 1 --data-dir "$work/d"
done
for kind in $(few folder "folder fifo"); do
  fresh; seed_store
  case $kind in folder) mkdir "$work/d/sounds.cache" ;; fifo) mkfifo "$work/d/sounds.cache" ;; esac
  run "sounds.cache as $kind" refuse 'probe_kept && grep -q sounds.cache "$err"' -- "$game" --headless --seconds 1 --data-dir "$work/d"
done
if [ "$short" = 0 ]; then
  fresh; seed_store
  head -c 2000 /dev/urandom >"$work/victim"; cp "$work/victim" "$work/victim.orig"; ln -s "$work/victim" "$work/d/sounds.cache"
  run "sounds.cache a link to a damaged file" play 'probe_kept && victim_untouched && [ -L "$(ls "$work"/d/sounds.cache.damaged-* | head -1)" ] && cmp -s "$work/cache.good" "$work/d/sounds.cache"' -- "$game" --headless --seconds 1 --data-dir "$work/d"
fi

echo "== files that do not grow"
# A full log or events file becomes its one older copy (name.1, replacing the one before) and is begun anew; where a
# folder stands in the older copy's place the file is emptied instead, and the folder is left as it was.
for name in elemancer.log events.jsonl; do
  fresh; seed_store
  yes "an old line of the full file $name" | head -c 1048500 >"$work/d/$name"
  cp "$work/d/$name" "$work/orig"
  run "$name full" play "probe_kept && cmp -s '$work/orig' '$work/d/$name.1' && [ \$(stat -c %s '$work/d/$name') -lt 100000 ]" -- "$game" --headless --seconds 1 --data-dir "$work/d"
  [ "$short" = 1 ] && break
  fresh; seed_store
  yes "an old line of the full file $name" | head -c 1048500 >"$work/d/$name"; mkdir "$work/d/$name.1"; touch "$work/d/$name.1/mine"
  run "$name full, a folder as its older copy" play "probe_kept && [ -e '$work/d/$name.1/mine' ] && [ \$(stat -c %s '$work/d/$name') -lt 100000 ]" -- "$game" --headless --seconds 1 --data-dir "$work/d"
done

echo "== replays"
# --replay FILE refuses every file that is not a sound replay of this game, by name, in a line; it never touches a data folder.
refused_by_name() { grep -qF "$work/r" "$err" && [ ! -e "$work/d/prefs.json" ]; }
replay_case() { fresh; run "replay: $1" refuse refused_by_name -- "$game" --replay "$work/r" --headless; }
while IFS= read -r kind; do
  rm -rf "$work/r"
  case $kind in
    missing) ;;
    empty) : >"$work/r" ;;
    random) head -c 5000 /dev/urandom >"$work/r" ;;
    text) printf 'replay of level 3, won' >"$work/r" ;;
    "header only") printf 'ELEMANCER REPLAY
' >"$work/r" ;;
    "other version") { printf 'ELEMANCER REPLAY
'; head -c 3000 /dev/urandom; } >"$work/r" ;;
    "damaged body") { printf 'ELEMANCER REPLAY
'; head -c 3000 /dev/urandom; } >"$work/r" ;;
    huge) printf 'ELEMANCER REPLAY
' >"$work/r"; truncate -s 5M "$work/r" ;;
    folder) mkdir "$work/r" ;;
    fifo) mkfifo "$work/r" ;;
    *) ln -s "$kind" "$work/r" ;;
  esac
  replay_case "$kind"
done < <(thin 3 <<'CASES'
missing
random
header only
huge
fifo
empty
text
other version
damaged body
folder
/dev/zero
/dev/urandom
/nonexistent/target
CASES
)
fresh; run "args: --replay without a file" refuse true -- "$game" --replay
fresh
if [ "$short" = 0 ] && command -v xdotool >/dev/null && command -v xvfb-run >/dev/null \
  && ! xvfb-run -a -s "-screen 0 1280x1024x24" "$game" --frames 1 --data-dir "$work/d" 2>&1 </dev/null | grep -q "no window can be opened"; then
  # A level played in the window (play, pause, home) is kept; then every cut and every changed byte of it is refused.
  fresh
  xvfb-run -a -s "-screen 0 1280x1024x24" bash -c "
    '$game' --data-dir '$work/d' --size 720x1000 >/dev/null 2>&1 & g=\$!
    for i in \$(seq 100); do xdotool search --name '^Elemancer\$' >/dev/null 2>&1 && break; sleep 0.2; done
    sleep 2; for k in Return 1 3 Escape Down Down Down Return; do xdotool key \$k; sleep 0.5; done; sleep 1; kill \$g; wait \$g" >/dev/null 2>&1
  good=$(ls "$work"/d/replays/*.replay 2>/dev/null | head -1)
  if [ -z "$good" ]; then
    wrong=$((wrong + 1)); echo "WRONG  replay: the window kept no replay of the level played"
  else
    cp "$good" "$work/good"; size=$(stat -c %s "$work/good")
    for cut in 1 17 18 34 35 $((size / 3)) $((size / 2)) $((size - 1)); do
      rm -rf "$work/r"; head -c $cut "$work/good" >"$work/r"; replay_case "cut to $cut of $size bytes"
    done
    for at in 20 40 60 $((size / 2)) $((size - 2)); do
      rm -rf "$work/r"; cp "$work/good" "$work/r"; printf '\x5a' | dd of="$work/r" bs=1 seek=$at conv=notrunc status=none; replay_case "byte $at of $size changed"
    done
    rm -rf "$work/r"; cat "$work/good" "$work/good" >"$work/r"; replay_case "bytes after its end"
  fi
  # The demo in the window plays levels on a folder of its own: the player's keeps no replay of them.
  fresh; seed_store
  run "window: the demo keeps no replay" play 'probe_kept && [ ! -e "$work/d/replays" ]' -- xvfb-run -a -s "-screen 0 1280x1400x24" "$game" --demo --frames 1500 --data-dir "$work/d"
  # The replays folder taken by something else: the game plays on and keeps no replay there.
  for kind in file fifo; do
    fresh; seed_store
    case $kind in file) printf 'mine' >"$work/d/replays" ;; fifo) mkfifo "$work/d/replays" ;; esac
    run "window: replays as a $kind" play 'probe_kept && [ -e "$work/d/replays" ] && [ ! -d "$work/d/replays" ]' -- xvfb-run -a -s "-screen 0 1280x1400x24" "$game" --frames 3 --data-dir "$work/d"
  done
fi

echo
echo "tried $tried, refused cleanly $refused, played on with nothing lost $played, crashes $crashed, hangs $hung, other outcomes $wrong"
echo "($early of the signalled runs were stopped before the game had started, with the store untouched)"
[ $crashed -eq 0 ] && [ $hung -eq 0 ] && [ $wrong -eq 0 ]
