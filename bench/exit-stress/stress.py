#!/usr/bin/env python3
# Ends many window runs at once, every way a run ends, and counts the exit codes: a run whose
# process dies on a signal (a segmentation fault is 139 through the shell) leaves its core file
# and its output in OUT/fail-N/. Each run has its own virtual display and data folder; all share
# one private sound server on a null sink, so the sound device opens as it would for a player.
#
# Usage: stress.py EXECUTABLE [--runs N] [--jobs J] [--kinds seconds,term,...] [--out DIR]
#   kinds: seconds-menu, seconds-level, replay, screenshot, term-menu, term-level, quit-key,
#          close-window, crash-worker, crash-main
#   EXECUTABLE is Brimo.dll (run with dotnet) or the apphost.
import argparse, collections, os, random, shutil, signal, subprocess, sys, tempfile, time
sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
import nullsink
from concurrent.futures import ThreadPoolExecutor

HERE = os.path.dirname(os.path.abspath(__file__))
ap = argparse.ArgumentParser()
ap.add_argument("exe")
ap.add_argument("--runs", type=int, default=40)
ap.add_argument("--jobs", type=int, default=8)
ap.add_argument("--kinds", default="seconds-menu,seconds-level,replay,screenshot,term-menu,term-level,quit-key,close-window,crash-worker")
ap.add_argument("--out", default=tempfile.mkdtemp(prefix="brimo-exit-stress-"))
ap.add_argument("--content", default=os.path.join(HERE, "..", "..", "content"))
ap.add_argument("--seed", type=int, default=1)
a = ap.parse_args()
kinds = a.kinds.split(",")
os.makedirs(a.out, exist_ok=True)
launch = ["dotnet", os.path.abspath(a.exe)] if a.exe.endswith(".dll") else [os.path.abspath(a.exe)]
replay = os.path.abspath(os.path.join(a.content, "replays", "Level01-win.json"))

# The window's close button: a WM_DELETE_WINDOW message, as a window manager sends it.
closer = os.path.join(a.out, "close-window")
subprocess.run(["gcc", "-O1", "-o", closer, os.path.join(HERE, "close-window.c"), "-lX11"], check=True)

env, server, pulse = nullsink.start("exit")

WAIT_WINDOW = 'for i in $(seq 1 900); do w=$(xdotool search --name Brimo 2>/dev/null | head -1); [ -n "$w" ] && break; sleep 0.1; done'
WAIT_LOADED = 'for i in $(seq 1 900); do grep -q "scene . .*loaded" "$data/brimo.log" 2>/dev/null && break; sleep 0.1; done'


def script(kind, data, delay):
    game = " ".join("'%s'" % p for p in launch) + " --data-dir \"$data\""
    end = {
        "seconds-menu": (game + " --seconds %.2f" % (1 + delay), None),
        "seconds-level": (game + " --level 1 --seconds %.2f" % (1 + delay), None),
        "replay": (game + " --replay '%s' --seconds %.2f" % (replay, 3 + delay), None),
        "screenshot": (game + " --level 1 --screenshot \"$data/shot.png\" --after %.2f" % delay, None),
        "term-menu": (game + " --seconds 600", "kill -TERM $game"),
        "term-level": (game + " --level 1 --seconds 600", "kill -TERM $game"),
        # A replay's end panel: its Quit button's key.
        "quit-key": (game + " --replay '%s'" % replay, "for i in $(seq 1 900); do grep -q 'replay finished' \"$data/brimo.log\" 2>/dev/null && break; sleep 0.1; done; for i in $(seq 1 60); do kill -0 $game 2>/dev/null || break; xdotool windowfocus \"$w\" 2>/dev/null; xdotool key q; sleep 1; done"),
        "close-window": (game + " --level 1 --seconds 600", "'%s' \"$w\"" % closer),
        "crash-worker": ("BRIMO_CRASH_DRILL=worker " + game + " --level 1 --seconds 600", "xdotool windowfocus --sync \"$w\" 2>/dev/null; sleep 4; xdotool key Return"),
        "crash-main": ("BRIMO_CRASH_DRILL=main " + game + " --level 1 --seconds 600", "sleep 4; xdotool key Return"),
    }[kind]
    lines = ["data='%s'" % data, "ulimit -c unlimited", "cd \"$data\"", end[0] + " >\"$data/out.txt\" 2>&1 &", "game=$!"]
    if end[1]:
        lines += [WAIT_WINDOW, WAIT_LOADED, "sleep %.2f" % delay, end[1]]
    lines += ["wait $game", "echo $? > \"$data/rc\""]
    return "\n".join(lines) + "\n"


def run(n):
    kind = kinds[n % len(kinds)]
    rng = random.Random(a.seed * 100003 + n)
    delay = rng.uniform(0, 2.5)
    data = os.path.join(a.out, "run-%d" % n)
    os.makedirs(data, exist_ok=True)
    path = os.path.join(data, "run.sh")
    with open(path, "w") as f:
        f.write(script(kind, data, delay))
    t = time.monotonic()
    try:
        subprocess.run(["xvfb-run", "-a", "--server-num=%d" % (600 + n % 400), "-s", "-screen 0 1280x720x24", "bash", path],
                       env=env, stdin=subprocess.DEVNULL, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL, timeout=240)
        rc = int(open(os.path.join(data, "rc")).read().strip() or -1)
    except (subprocess.TimeoutExpired, FileNotFoundError, ValueError):
        rc = -1
    cores = [c for c in os.listdir(data) if c.startswith("core")]
    failed = rc == -1 or rc > 128 and rc not in (130, 143) or cores
    if failed:
        os.rename(data, os.path.join(a.out, "fail-%d-%s" % (n, kind)))
    else:
        shutil.rmtree(data, ignore_errors=True)
    return kind, rc, bool(cores), time.monotonic() - t


codes = collections.defaultdict(collections.Counter)
signal.signal(signal.SIGTERM, lambda *_: (_ for _ in ()).throw(KeyboardInterrupt()))
try:
    with ThreadPoolExecutor(a.jobs) as pool:
        for kind, rc, core, secs in pool.map(run, range(a.runs)):
            codes[kind][rc] += 1
            bad = core or rc == -1 or rc > 128 and rc not in (130, 143)
            print("%s %-14s exit %d%s (%.0f s)" % ("FAIL" if bad else "ok  ", kind, rc, ", core" if core else "", secs), flush=True)
finally:
    nullsink.stop(server, pulse)
for kind in kinds:
    print("%-14s %s" % (kind, dict(codes[kind])))
print("out:", a.out)
