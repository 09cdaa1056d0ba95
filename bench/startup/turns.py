# Times two builds in turns (A, then B, N times), so that both meet the same moments of a shared machine: headless start to exit (with the CPU time), or process start to the first drawn frame in a window. FRESH=1 gives every run an empty data folder (a first start); otherwise each build keeps one, filled by a start before the timing. Usage: turns.py N headless|window DIR_A DIR_B ARGS... ({data} in ARGS is the data folder)
import subprocess, sys, time, statistics, os, tempfile, shutil
n = int(sys.argv[1]); mode = sys.argv[2]; dirs = sys.argv[3:5]; extra = sys.argv[5:]
fresh = os.environ.get("FRESH") == "1"
HERE = os.path.dirname(os.path.abspath(__file__))
data = {d: tempfile.mkdtemp() for d in dirs}
def run(d):
    dd = data[d]
    if fresh:
        shutil.rmtree(dd); os.mkdir(dd)
    args = [a.replace("{data}", dd) for a in extra]
    cmd = [os.path.join(d, "Brimo")] + args
    t0 = time.perf_counter()
    if mode == "headless":
        p = subprocess.Popen(cmd, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        _, _, ru = os.wait4(p.pid, 0)
        cpu[d].append(ru.ru_utime + ru.ru_stime)
        return time.perf_counter() - t0
    # One run of first-frame.py, which times the window from the process's start.
    out = subprocess.run([sys.executable, os.path.join(HERE, "first-frame.py"), "1"] + cmd, capture_output=True, text=True).stdout
    return float(out.split("median ")[1].split(" ")[0]) if "median " in out else None
cpu = {d: [] for d in dirs}
if not fresh:
    for d in dirs: run(d)  # fills the data folders' records, as a player's first start does
res = {d: [] for d in dirs}
cpu = {d: [] for d in dirs}
loads = []
for i in range(n):
    loads.append(os.getloadavg()[0])
    for d in dirs:
        t = run(d)
        if t is not None: res[d].append(t)
for d in dirs:
    ts = res[d]
    c = cpu[d][-len(ts):] if cpu[d] else None
    print("%-14s median %.3f s  min %.3f  max %.3f  (n=%d)%s" % (os.path.basename(d.rstrip('/')), statistics.median(ts), min(ts), max(ts), len(ts), "  cpu median %.3f s" % statistics.median(c) if c else ""))
print("load average %.0f to %.0f" % (min(loads), max(loads)))
for d in dirs: shutil.rmtree(data[d], ignore_errors=True)
