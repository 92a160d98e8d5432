#!/usr/bin/env python3
"""Plays seeds of headless autopilot runs of the built game and checks the fight from the trace and
the data folder of each run.

For every seed it runs
    dotnet src/OneGun/bin/Release/net10.0/OneGun.dll --headless --autopilot --seconds S --seed N
        --trace DIR/seed-N.jsonl --data-dir DIR/seed-N
with a fresh data folder, then checks:
  * levels won and failed (state changes to 5 and 6), matching the run's closing line;
  * after every won level, "Cash" grew by exactly 10 x the player's kills in that level (deaths
    traced with killer "Player" since the level was built) and "Level" by 1 (the traced settings
    writes), and the data folder's settings.json ends with the last values written;
  * no bot dies twice within a level;
  * circles a bot walked (trace "cornerLoop"): none may be round a corner of its path; circles at a
    path's end are counted and listed;
  * the deepest reach of a living bot's capsule into an arena box (trace "obstacleOverlap");
  * how often the navigation stopped a bot that had begun to circle (trace "circleStops"), reported.
Prints one line per seed and the totals; exits 1 when a check fails.

Build first: dotnet build OneGun.slnx -c Release
Usage: tools/fight-check.py [--seeds 1-20] [--seconds 300] [--out /tmp/fight-check] [--jobs 4]
"""
import argparse
import concurrent.futures
import json
import os
import sys

from seeded_runs import APP, play, seeds_of
GOLD_PER_KILL = 10
WIN_STATE, FAIL_STATE = 5, 6


def run(seed, seconds, out):
    p, trace, data = play(APP, seed, seconds, out)
    if p.returncode != 0:
        return seed, None, [f"exit code {p.returncode}: {p.stderr.strip()}"]
    summary = json.loads(p.stdout.strip().splitlines()[-1])
    with open(trace) as f:
        events = [json.loads(line) for line in f if line.strip()]
    with open(os.path.join(data, "settings.json")) as f:
        stored = json.load(f)
    return (seed,) + check(events, summary, stored)


def check(events, summary, stored):
    problems = []
    r = {"won": 0, "failed": 0, "kills": 0, "deaths": 0, "cornerLoops": 0, "endLoops": 0,
         "loops": [], "overlap": 0.0, "highest": 0, "circleStops": 0}
    values = {"Cash": 0, "Level": 0}       # a fresh data folder starts from the defaults
    before = dict(values)                  # the values as the current frame began
    written = {}                           # what the current frame wrote
    frame = -1
    level = None                           # the level being played, as built (index)
    dead = set()                           # bots dead in the current level
    kills = 0                              # the player's kills in the current level
    for e in events:
        if e["frame"] != frame:
            frame = e["frame"]
            before = dict(values)
            written = {}
        ev = e["event"]
        if ev == "levelBuilt":
            level = e["level"]
            r["highest"] = max(r["highest"], level + 1)
            dead.clear()
            kills = 0
        elif ev == "death" and e["who"].startswith("Bot"):
            r["deaths"] += 1
            if e["who"] in dead:
                problems.append(f"t={e['t']}: {e['who']} died twice in level {level + 1}")
            dead.add(e["who"])
            if e.get("killer") == "Player":
                kills += 1
                r["kills"] += 1
        elif ev == "state" and e["to"] == WIN_STATE:
            # The win stores gold and the next level as it is entered, in the frame of the win.
            r["won"] += 1
            want_cash = before["Cash"] + GOLD_PER_KILL * kills
            if written.get("Cash") != want_cash:
                problems.append(f"t={e['t']}: winning level {level + 1} with {kills} kills wrote Cash {written.get('Cash')}, "
                                f"want {before['Cash']} + {GOLD_PER_KILL} x {kills} = {want_cash}")
            if written.get("Level") != before["Level"] + 1:
                problems.append(f"t={e['t']}: winning level {level + 1} wrote Level {written.get('Level')}, want {before['Level'] + 1}")
        elif ev == "state" and e["to"] == FAIL_STATE:
            r["failed"] += 1
        elif ev == "setting" and e["key"] in values:
            values[e["key"]] = e["value"]
            written[e["key"]] = e["value"]
        elif ev == "cornerLoop":
            r["cornerLoops" if e.get("corner") else "endLoops"] += 1
            r["loops"].append(e)
            if e.get("corner"):
                problems.append(f"t={e['t']}: {e['who']} circled a corner of its path at {e['at']}")
        elif ev == "obstacleOverlap":
            r["overlap"] = max(r["overlap"], e["depth"])
        elif ev == "circleStops":
            r["circleStops"] = e["count"]
    for key, value in values.items():
        if stored.get(key, 0) != value:
            problems.append(f"settings.json has {key} {stored.get(key)}, the last write was {value}")
    if summary["levelsWon"] != r["won"] or summary["levelsFailed"] != r["failed"]:
        problems.append(f"closing line says {summary['levelsWon']} won / {summary['levelsFailed']} failed, the trace {r['won']} / {r['failed']}")
    if r["overlap"] > 1e-3:
        problems.append(f"a bot's capsule reached {r['overlap']:.4f} into a box")
    r["highest"] = max(r["highest"], values["Level"] + 1)
    return r, problems


def main():
    ap = argparse.ArgumentParser(description=__doc__.splitlines()[0])
    ap.add_argument("--seeds", default="1-20")
    ap.add_argument("--seconds", type=float, default=300)
    ap.add_argument("--out", default="/tmp/fight-check")
    ap.add_argument("--jobs", type=int, default=os.cpu_count() or 2)
    a = ap.parse_args()
    if not os.path.exists(APP):
        sys.exit(f"fight-check: {APP} is missing; build first: dotnet build OneGun.slnx -c Release")
    os.makedirs(a.out, exist_ok=True)
    with concurrent.futures.ThreadPoolExecutor(a.jobs) as pool:
        results = sorted(pool.map(lambda s: run(s, a.seconds, a.out), seeds_of(a.seeds)), key=lambda x: x[0])
    total = {"won": 0, "failed": 0, "kills": 0, "deaths": 0, "cornerLoops": 0, "endLoops": 0, "overlap": 0.0, "highest": 0, "circleStops": 0}
    failed = False
    for seed, r, problems in results:
        if r is None:
            print(f"seed {seed:2}: FAILED {problems[0]}")
            failed = True
            continue
        print(f"seed {seed:2}: won {r['won']:2}  failed {r['failed']:2}  highest level {r['highest']:2}  "
              f"player kills {r['kills']:3}  bot deaths {r['deaths']:3}  corner loops {r['cornerLoops']}  "
              f"end-point circles {r['endLoops']}  circle stops {r['circleStops']}  deepest overlap {r['overlap']:.4f}  {'ok' if not problems else 'FAILED'}")
        for p in problems:
            print(f"         {p}")
        for e in r["loops"]:
            print(f"         circle: t={e['t']} {e['who']} at {e['at']} corner={e.get('corner')} crowded={e.get('crowded')} hunting={e.get('hunting')}")
        failed |= bool(problems)
        for k in ("won", "failed", "kills", "deaths", "cornerLoops", "endLoops", "circleStops"):
            total[k] += r[k]
        total["overlap"] = max(total["overlap"], r["overlap"])
        total["highest"] = max(total["highest"], r["highest"])
    print(f"all {len(results)} seeds ({a.seconds:g} s each): levels won {total['won']}, failed {total['failed']}, "
          f"highest level reached {total['highest']}, player kills {total['kills']}, bot deaths {total['deaths']}, "
          f"corner loops {total['cornerLoops']}, end-point circles {total['endLoops']}, circle stops {total['circleStops']}, "
          f"deepest obstacle overlap {total['overlap']:.4f}")
    if total["won"] == 0 or total["failed"] == 0:
        print("the autopilot should both win and lose levels")
        failed = True
    print("FAILED" if failed else "ok")
    return 1 if failed else 0


if __name__ == "__main__":
    sys.exit(main())
