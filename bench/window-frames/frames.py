#!/usr/bin/env python3
# Plays levels' winning replays in a window (under Xvfb, with a private sound server on a null
# sink, so the sounds play as they would for a player) and prints each run's frame times as a
# table row, with the load average when it started.
#
# Usage: frames.py EXECUTABLE [--levels 1,5,12] [--repeat N] [--slow-frames DIR [--slow-ms MS]] [--content DIR]
#   --slow-frames DIR  writes each run's slow frames broken down to DIR/LevelNN-win.N.txt
import argparse, json, os, shutil, signal, subprocess, sys, tempfile, time
sys.path.insert(0, os.path.join(os.path.dirname(os.path.abspath(__file__)), ".."))
import nullsink

ap = argparse.ArgumentParser()
ap.add_argument("exe")
ap.add_argument("--levels", default="")
ap.add_argument("--repeat", type=int, default=1)
ap.add_argument("--slow-frames")
ap.add_argument("--slow-ms", default="4")
ap.add_argument("--content", default=os.path.join(os.path.dirname(__file__), "..", "..", "content"))
a = ap.parse_args()

replays = os.path.join(a.content, "replays")
names = sorted(n for n in os.listdir(replays) if n.startswith("Level") and n.endswith("-win.json"))
if a.levels:
    wanted = {int(x) for x in a.levels.split(",")}
    names = [n for n in names if int(n[5:7]) in wanted]

env, server, pulse = nullsink.start("frames")
if a.slow_frames: os.makedirs(a.slow_frames, exist_ok=True)
# A stopped run takes its sound server with it.
signal.signal(signal.SIGTERM, lambda *_: (_ for _ in ()).throw(KeyboardInterrupt()))

print("| replay | load | p50 | p99 | max | startupSeconds |")
print("|---|---|---|---|---|---|")
try:
    for n in names:
        with open(os.path.join(replays, n)) as f:
            r = json.load(f)
        seconds = r["frameCount"] * r.get("frameDuration", 1 / 60) + 1.5
        for k in range(a.repeat):
            data = tempfile.mkdtemp(prefix="brimo-frames-data-")
            run_env = dict(env)
            if a.slow_frames:
                run_env["BRIMO_SLOW_FRAMES"] = os.path.abspath(os.path.join(a.slow_frames, "%s.%d.txt" % (n[:-5], k)))
                run_env["BRIMO_SLOW_FRAME_MS"] = a.slow_ms
            load = os.getloadavg()[0]
            p = subprocess.run(["xvfb-run", "-a", "-s", "-screen 0 1280x720x24", a.exe, "--replay", os.path.join(replays, n),
                                "--seconds", "%.2f" % seconds, "--data-dir", data],
                               env=run_env, capture_output=True, text=True)
            shutil.rmtree(data, ignore_errors=True)
            line = next((l for l in p.stdout.splitlines() if l.startswith("{")), None)
            if line is None:
                print("| %s | %.0f | failed (code %d): %s |" % (n[:-5], load, p.returncode, p.stderr.strip()[-200:]), flush=True)
                continue
            s = json.loads(line)
            fm = s["frameMs"]
            print("| %s | %.0f | %.2f ms | %.2f ms | %.1f ms | %.2f s |" % (n[:-5], load, fm["p50"], fm["p99"], fm["max"], s.get("startupSeconds", 0)), flush=True)
finally:
    nullsink.stop(server, pulse)
