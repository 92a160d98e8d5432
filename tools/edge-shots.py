#!/usr/bin/env python3
"""Screenshots of every built-in arena with the player at its south edge, the view that shows most of
what lies round an arena (the camera stands south of the player and looks down past the edge).

For each arena file in src/OneGun.Game/content/arenas it writes a copy whose twelve spawn points lie in
a row 1.3 units inside the south edge (obstacles on that row left out, so every point stays reachable),
then runs the built game in a window on that copy:
    dotnet src/OneGun/bin/Release/net10.0/OneGun.dll --arena COPY --seconds S --seed 3
        --window WxH --effects E --data-dir DIR/data-NAME --screenshot DIR/PREFIX-NAME.png
and prints one line per arena (its exit code and the PNG). The player, dealt one of those points,
stands at the south edge in the menu when the picture is taken.

Build first: dotnet build OneGun.slnx -c Release. Needs a display (or xvfb-run).
Usage: tools/edge-shots.py [--out /tmp/edge-shots] [--prefix edge] [--window 1080x1920]
                           [--effects default] [--seconds 3.2] [--app DLL]
"""
import argparse
import json
import os
import re
import subprocess
import sys

from seeded_runs import APP, ROOT
ARENAS = os.path.join(ROOT, "src", "OneGun.Game", "content", "arenas")


def south_edge_copy(text):
    """The arena with every spawn point in a row along its south edge and no obstacle on that row."""
    root = json.loads(re.sub(r"//[^\n]*", "", text))
    hw, hd = root["floor"]["width"] / 2, root["floor"]["depth"] / 2
    z = -hd + 1.3
    root["spawnPoints"] = [{"position": [-hw + 1.2 + i * (2 * hw - 2.4) / 11, 0, z], "heading": 0} for i in range(12)]
    root["obstacles"] = [o for o in root.get("obstacles", [])
                         if abs(o["center"][2] - z) > max(o["size"][0], o["size"][2]) * 0.75 + 0.8]
    return root


def main():
    ap = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    ap.add_argument("--out", default="/tmp/edge-shots")
    ap.add_argument("--prefix", default="edge")
    ap.add_argument("--window", default="1080x1920")
    ap.add_argument("--effects", default="default")
    ap.add_argument("--seconds", default="3.2")
    ap.add_argument("--app", default=APP)
    args = ap.parse_args()
    os.makedirs(args.out, exist_ok=True)
    failed = 0
    for name in sorted(os.listdir(ARENAS)):
        if not name.endswith(".json"):
            continue
        with open(os.path.join(ARENAS, name)) as f:
            copy = south_edge_copy(f.read())
        short = os.path.splitext(name)[0].split("_", 1)[-1]
        arena = os.path.join(args.out, "south-edge-" + name)
        with open(arena, "w") as f:
            json.dump(copy, f)
        png = os.path.join(args.out, f"{args.prefix}-{short}.png")
        run = subprocess.run(["dotnet", args.app, "--arena", arena, "--seconds", args.seconds, "--seed", "3",
                              "--window", args.window, "--effects", args.effects,
                              "--data-dir", os.path.join(args.out, "data-" + short), "--screenshot", png],
                             capture_output=True, text=True)
        failed += run.returncode != 0
        print(f"{short}: exit {run.returncode}, {png}" + (": " + run.stderr.strip() if run.returncode else ""))
    return 1 if failed else 0


if __name__ == "__main__":
    sys.exit(main())
