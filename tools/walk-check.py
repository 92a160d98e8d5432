#!/usr/bin/env python3
"""Measures how the bots walk and how the player's sniper shots end, from headless autopilot runs
traced with --trace-positions.

For every seed it runs
    dotnet src/OneGun/bin/Release/net10.0/OneGun.dll --headless --autopilot --seconds S --seed N
        --trace DIR/seed-N.jsonl --trace-positions --data-dir DIR/seed-N
(or reads DIR/seed-N.jsonl as it is with --reuse) and, from the "positions" and "botStates" lines
(every 6th frame of play), counts for every bot and every 0.1 s between two samples:
  * standing still (moved less than 0.02 units) by what the bot was doing (flee, race, hunt), outside
    its blows and outside crowding (another character within 1.2 units);
  * stops: runs of standing still of 1 s or more with nobody within 1.2 units all along, and the longest;
  * shoves: the armed bot moved between two samples of one blow (a blow that begins between two samples,
    told by its "blow" sound at the bot's place, may follow another: the bot walks on between them);
and from the trace's own lines: circle stops ("circleStops"), corner loops ("cornerLoop" with corner
true), and the player's sniper shots ("sniperShot") and those that ended on a wall within 2 units of
the muzzle ("sniperEnd"), by arena.
Prints one line per seed and the totals.

Build first: dotnet build OneGun.slnx -c Release
Usage: tools/walk-check.py [--seeds 1-20] [--seconds 300] [--out /tmp/walk-check] [--jobs N] [--app DLL] [--arena FILE] [--reuse] [--list]
"""
import argparse
import concurrent.futures
import json
import math
import os
import sys

from seeded_runs import APP, play, seeds_of
SAMPLE_FRAMES = 6
STILL = 0.02          # units moved in one sample interval (0.1 s) that count as standing still
CROWD = 1.2           # another character this near is crowding (units)
LONG_STOP = 10        # sample intervals: 1 s
MUZZLE = 2.0          # a sniper shot ending on a wall this near the muzzle died there (units)
STATES = ("flee", "race", "hunt")


def run(seed, a):
    trace = os.path.join(a.out, f"seed-{seed}.jsonl")
    if not a.reuse:
        p, trace, _ = play(a.app, seed, a.seconds, a.out, ["--trace-positions"] + (["--arena", a.arena] if a.arena else []))
        if p.returncode != 0:
            sys.exit(f"seed {seed}: exit code {p.returncode}: {p.stderr.strip()}")
    with open(trace) as f:
        return seed, measure(json.loads(line) for line in f if line.strip())


def near(at, who, p):
    for other, q in at.items():
        if other != who and math.hypot(q[0] - p[0], q[2] - p[2]) < CROWD:
            return True
    return False


def measure(events):
    r = {"time": {s: 0 for s in STATES}, "still": {s: 0 for s in STATES}, "stops": 0, "longest": 0.0,
         "shoves": 0, "shove": 0.0, "circleStops": 0, "cornerLoops": 0, "shots": {}, "lost": {}, "stopList": []}
    prev_at, prev_states, prev_frame = None, None, None
    at = None
    run_len = {}          # bot -> current run of uncrowded standing still (intervals)
    arena = "?"
    blows = []            # where blows began since the last sample
    for e in events:
        ev = e["event"]
        if ev == "levelBuilt":
            arena = e.get("arena", "?")
        elif ev == "sound" and e.get("name") == "blow":
            blows.append(e["at"])
        elif ev == "circleStops":
            r["circleStops"] = e["count"]
        elif ev == "cornerLoop" and e.get("corner"):
            r["cornerLoops"] += 1
        elif ev == "sniperShot":
            r["shots"][arena] = r["shots"].get(arena, 0) + 1
        elif ev == "sniperEnd" and e["hit"] == "wall" and e["travelled"] < MUZZLE:
            r["lost"][arena] = r["lost"].get(arena, 0) + 1
        elif ev == "positions":
            at = e["at"]
        elif ev == "botStates":
            states, frame = e["of"], e["frame"]
            contiguous = prev_frame is not None and frame - prev_frame == SAMPLE_FRAMES
            for bot, state in states.items():
                if not contiguous or bot not in prev_at or bot not in at or bot not in prev_states:
                    run_len.pop(bot, None)
                    continue
                p, q = prev_at[bot], at[bot]
                moved = math.hypot(q[0] - p[0], q[2] - p[2])
                was = prev_states[bot]
                if was == "blow" and state == "blow":
                    began = any(math.hypot(b[0] - q[0], b[2] - q[2]) < 1e-3 for b in blows)
                    if moved > 1e-3 and not began:
                        r["shoves"] += 1
                        r["shove"] = max(r["shove"], moved)
                    run_len.pop(bot, None)
                    continue
                if was == "blow" or state == "blow":
                    run_len.pop(bot, None)
                    continue
                crowded = near(prev_at, bot, p) or near(at, bot, q)
                still = moved < STILL
                if not crowded and was in r["time"]:
                    r["time"][was] += 1
                    if still:
                        r["still"][was] += 1
                if still and not crowded:
                    run_len[bot] = run_len.get(bot, 0) + 1
                    if run_len[bot] == LONG_STOP:
                        r["stops"] += 1
                        r["stopList"].append((e["t"] - (LONG_STOP - 1) * SAMPLE_FRAMES / 60.0, bot, was, p))
                    r["longest"] = max(r["longest"], run_len[bot] * SAMPLE_FRAMES / 60.0)
                else:
                    run_len.pop(bot, None)
            prev_at, prev_states, prev_frame = at, states, frame
            blows = []
    return r


def share(r, s):
    return 100.0 * r["still"][s] / r["time"][s] if r["time"][s] else 0.0


def describe(r):
    shares = "  ".join(f"{s} {share(r, s):5.2f}% of {r['time'][s] / 10:7.1f} s" for s in STATES)
    shots = sum(r["shots"].values())
    lost = sum(r["lost"].values())
    return (f"still: {shares}  stops>=1s {r['stops']:3} (longest {r['longest']:.1f} s)  circle stops {r['circleStops']:3}  "
            f"corner loops {r['cornerLoops']}  shoves in blows {r['shoves']} (largest {r['shove']:.3f})  "
            f"sniper lost at muzzle {lost}/{shots}")


def main():
    ap = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    ap.add_argument("--seeds", default="1-20")
    ap.add_argument("--seconds", type=float, default=300)
    ap.add_argument("--out", default="/tmp/walk-check")
    ap.add_argument("--jobs", type=int, default=os.cpu_count() or 2)
    ap.add_argument("--app", default=APP, help="the built game to run (default: this checkout's Release build)")
    ap.add_argument("--arena", help="play every level in this arena file (as the game's --arena)")
    ap.add_argument("--list", action="store_true", help="also list every stop of 1 s or more")
    ap.add_argument("--reuse", action="store_true", help="measure the traces already in --out instead of playing")
    a = ap.parse_args()
    if not a.reuse and not os.path.exists(a.app):
        sys.exit(f"walk-check: {a.app} is missing; build first: dotnet build OneGun.slnx -c Release")
    os.makedirs(a.out, exist_ok=True)
    with concurrent.futures.ThreadPoolExecutor(a.jobs) as pool:
        results = sorted(pool.map(lambda s: run(s, a), seeds_of(a.seeds)), key=lambda x: x[0])
    total = {"time": {s: 0 for s in STATES}, "still": {s: 0 for s in STATES}, "stops": 0, "longest": 0.0,
             "shoves": 0, "shove": 0.0, "circleStops": 0, "cornerLoops": 0, "shots": {}, "lost": {}}
    for seed, r in results:
        print(f"seed {seed:2}: {describe(r)}")
        if a.list:
            for t, bot, state, p in r["stopList"]:
                print(f"         stop from t={t:.2f}: {bot} ({state}) at {p}")
        for s in STATES:
            total["time"][s] += r["time"][s]
            total["still"][s] += r["still"][s]
        for k in ("stops", "shoves", "circleStops", "cornerLoops"):
            total[k] += r[k]
        total["longest"] = max(total["longest"], r["longest"])
        total["shove"] = max(total["shove"], r["shove"])
        for k in ("shots", "lost"):
            for arena, n in r[k].items():
                total[k][arena] = total[k].get(arena, 0) + n
    print(f"all {len(results)} seeds ({a.seconds:g} s each): {describe(total)}")
    arenas = sorted(total["shots"])
    print("sniper shots lost at the muzzle by arena: " +
          ", ".join(f"{x} {total['lost'].get(x, 0)}/{total['shots'][x]}" for x in arenas))
    return 0


if __name__ == "__main__":
    sys.exit(main())
