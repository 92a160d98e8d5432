"""What the trace checks share: where the built game is, the seeds a `--seeds 1-20` names, and one
seeded headless autopilot run with a fresh data folder and a trace."""
import os
import shutil
import subprocess

ROOT = os.path.dirname(os.path.dirname(os.path.abspath(__file__)))
APP = os.path.join(ROOT, "src", "OneGun", "bin", "Release", "net10.0", "OneGun.dll")


def seeds_of(text):
    """The seeds "N" or "N-M" names."""
    first, _, last = text.partition("-")
    return list(range(int(first), int(last or first) + 1))


def play(app, seed, seconds, out, extra=()):
    """Plays one seed into OUT/seed-N.jsonl with a fresh data folder OUT/seed-N; returns the finished
    process, the trace's path and the data folder's."""
    data = os.path.join(out, f"seed-{seed}")
    trace = os.path.join(out, f"seed-{seed}.jsonl")
    shutil.rmtree(data, ignore_errors=True)
    cmd = ["dotnet", app, "--headless", "--autopilot", "--seconds", str(seconds), "--seed", str(seed),
           "--trace", trace, "--data-dir", data, *extra]
    return subprocess.run(cmd, capture_output=True, text=True), trace, data
