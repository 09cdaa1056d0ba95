#!/bin/bash
# churn.sh EXE RUNS: starts the game RUNS times on one virtual display while another X client
# connects and leaves again and again, as a test's "xdotool search" loop does, only faster. An X server
# whose last client leaves starts over and refuses clients meanwhile, so the window's own
# connection now and then meets a server starting over. Prints each run's exit code and a count.
# Run it under xvfb-run (without -noreset): xvfb-run -a -s "-screen 0 1280x720x24" churn.sh EXE 20
exe=$1; runs=${2:-20}
data=$(mktemp -d)
python3 -c '
import ctypes
x = ctypes.CDLL("libX11.so.6"); x.XOpenDisplay.restype = ctypes.c_void_p
while True:
    d = x.XOpenDisplay(None)
    if d: x.XCloseDisplay(ctypes.c_void_p(d))
' &
churn=$!
declare -A codes
for i in $(seq 1 "$runs"); do
  dotnet "$exe" --seconds 0.5 --data-dir "$data" >/dev/null 2>&1
  rc=$?
  codes[$rc]=$(( ${codes[$rc]:-0} + 1 ))
  echo "run $i: exit $rc"
done
kill $churn
rm -rf "$data"
for rc in "${!codes[@]}"; do echo "exit $rc: ${codes[$rc]} runs"; done
