# Times process start to the first drawn frame (the window reports it on standard error when BRIMO_REPORT_FIRST_FRAME=1), then ends the run. Usage: first-frame.py N EXECUTABLE ARGS...
import subprocess, sys, time, statistics, os, signal
n = int(sys.argv[1]); cmd = sys.argv[2:]
env = dict(os.environ, BRIMO_REPORT_FIRST_FRAME="1")
ts = []
for i in range(n):
    t0 = time.perf_counter()
    p = subprocess.Popen(cmd, stderr=subprocess.PIPE, stdout=subprocess.DEVNULL, env=env, text=True)
    t = None
    for line in p.stderr:
        if "first frame drawn" in line:
            t = time.perf_counter() - t0; break
    p.send_signal(signal.SIGTERM); p.wait()
    if t is not None: ts.append(t)
print("first frame: median %.3f s  min %.3f  max %.3f  (n=%d)" % (statistics.median(ts), min(ts), max(ts), len(ts)))
