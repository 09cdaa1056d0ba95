#!/bin/bash
# Start-up, replay and allocation figures of a built executable folder (docs/performance.md).
# Usage: bench/startup/measure.sh BUILD_DIR   (needs hyperfine, python3, Xvfb for the window rows)
set -u
B=$(cd "$1" && pwd); HERE=$(cd "$(dirname "$0")" && pwd); D=$(mktemp -d); C32="$D/content32"
python3 "$HERE/many-levels.py" "$B/content" "$C32"
cd "$B"
# One start fills the content-check record, as a player's first start does.
./Brimo --headless --frames 1 --data-dir "$D" > /dev/null
echo "== headless one frame, start to exit (menu; level 1; level 1 of 32 levels)"
hyperfine -N -w 2 -r 15 \
  "./Brimo --headless --frames 1 --data-dir $D" \
  "./Brimo --headless --frames 1 --level 1 --data-dir $D" \
  "./Brimo --headless --frames 1 --level 1 --content $C32 --data-dir $D" 2>&1 | grep -E "Benchmark|Time"
if [ -z "${DISPLAY:-}" ]; then Xvfb :93 -screen 0 1600x900x24 > /dev/null 2>&1 & XP=$!; export DISPLAY=:93; sleep 1; fi
echo "== window: process start to the first frame on screen (menu; menu of 32 levels)"
python3 "$HERE/first-frame.py" 9 ./Brimo --data-dir "$D"
python3 "$HERE/first-frame.py" 9 ./Brimo --data-dir "$D" --content "$C32"
echo "== window: --screenshot --after 0, start to exit"
hyperfine -N -w 1 -r 9 "./Brimo --screenshot $D/s.png --after 0 --data-dir $D" 2>&1 | grep -E "Time"
echo "== window: each winning replay, frame times"
for r in content/replays/*-win.json; do
  n=$(python3 -c "import json;print(json.load(open('$r'))['frameCount']/60+1.5)")
  echo "$(basename "$r" .json) $(./Brimo --replay "$r" --seconds "$n" --data-dir "$D" 2>/dev/null | tail -1 | python3 -c "import sys,json;j=json.loads(sys.stdin.read());print('startup',j.get('startupSeconds'),'frameMs',j.get('frameMs'),j['outcome'])")"
done
[ -n "${XP:-}" ] && kill "$XP"
echo "== verify: every stored replay in one process"
./Brimo verify | tail -1
rm -rf "$D"
