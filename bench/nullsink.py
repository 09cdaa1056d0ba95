# A private sound server on a null sink for the bench scripts' window runs: the game's sound
# device opens and plays as it would for a player, heard by no one and shared with no other run.
import os, shutil, subprocess, tempfile, time


def start(name):
    """Starts the server; returns (environment for the runs, server process or None, its folder)."""
    folder = tempfile.mkdtemp(prefix="brimo-%s-pulse-" % name)
    sock = os.path.join(folder, "native")
    sink = "brimo_" + name.replace("-", "_")
    env = dict(os.environ, HOME=folder, XDG_RUNTIME_DIR=folder, PULSE_RUNTIME_PATH=folder, PULSE_STATE_PATH=folder,
               PULSE_SERVER="unix:" + sock, PULSE_SINK=sink)
    server = None
    if shutil.which("pulseaudio"):
        server = subprocess.Popen(["pulseaudio", "-n", "--daemonize=no", "--exit-idle-time=-1", "--use-pid-file=no", "--disallow-exit",
                                   "-L", "module-native-protocol-unix socket=%s auth-anonymous=1" % sock,
                                   "-L", "module-null-sink sink_name=%s rate=48000" % sink],
                                  env=env, stdin=subprocess.DEVNULL, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
        for _ in range(150):
            if os.path.exists(sock): break
            time.sleep(0.1)
    return env, server, folder


def stop(server, folder):
    if server:
        server.terminate()
        server.wait()
    shutil.rmtree(folder, ignore_errors=True)
