#!/usr/bin/env bash
# A player can always leave: the window manager's close request (WM_DELETE_WINDOW, as the title bar's
# close button sends it) in the menu, in play and while paused, and SIGTERM in play, each end the game
# within a second with exit 0 and the window's place saved in desktop.json. Prints, for each, the exit
# code, the time from the request to the exit and the saved place. Run inside an X display (xvfb-run).
# Usage: close_check.sh APP.dll DATA_DIR
set -euo pipefail
app=$1 data=$2
here=$(dirname "$0")
game=

await() {
  local pattern=$1 limit=$2 i
  for ((i = 0; i < limit * 10; i++)); do
    if [ -f "$trace" ] && grep -Eq "$pattern" "$trace"; then return 0; fi
    kill -0 "$game" 2>/dev/null || { echo "the game ended before: $3"; return 1; }
    sleep 0.1
  done
  echo "not seen within ${limit} s: $3"; tail -n 5 "$trace" || true; return 1
}

# check WHERE HOW: opens the game at a known place, brings it to WHERE (menu, play, paused), asks it to
# close by HOW (wm: WM_DELETE_WINDOW, term: SIGTERM) and checks the exit.
check() {
  local where=$1 how=$2 dir="$data/close-$1-$2"
  rm -rf "$dir"; mkdir -p "$dir"
  trace="$dir/trace.jsonl"
  # effects off: fast frames, the case where a close request used to be lost
  dotnet "$app" --seed 1 --window 540x960 --effects none --data-dir "$dir" --trace "$trace" &
  game=$!
  await '"event":"state","from":0,"to":1' 60 "the menu"
  local win
  win=$(xdotool search --sync --pid "$game" --name '^OneGun$' | head -n 1)
  # a place of our own, so that the saved one is seen to follow the window
  local x=$((40 + RANDOM % 200)) y=$((30 + RANDOM % 200))
  xdotool windowmove --sync "$win" "$x" "$y"
  xdotool windowfocus --sync "$win"
  sleep 0.5
  if [ "$where" != menu ]; then
    xdotool key space
    await '"from":2,"to":3' 15 "the round in play"
    sleep 0.5
  fi
  if [ "$where" = paused ]; then
    xdotool key p
    await '"event":"pause","paused":true' 10 "the pause"
    sleep 0.5
  fi
  local start end code
  # timed from the moment the request goes out
  if [ "$how" = wm ]; then start=$(python3 "$here/wm_close.py" "$win"); else start=$(date +%s.%N); kill -TERM "$game"; fi
  set +e
  wait "$game"
  code=$?
  set -e
  end=$(date +%s.%N)
  game=
  python3 - "$where" "$how" "$code" "$start" "$end" "$x" "$y" "$dir/desktop.json" <<'PY'
import json, sys
where, how, code, start, end, x, y, path = sys.argv[1:]
took = float(end) - float(start)
saved = json.load(open(path, encoding="utf-8"))
place = (saved.get("window.x"), saved.get("window.y"), saved.get("window.width"), saved.get("window.height"))
request = "WM_DELETE_WINDOW" if how == "wm" else "SIGTERM"
print(f"close: {request} {where}: exit {code} after {took:.3f} s, saved window x={place[0]} y={place[1]} {place[2]}x{place[3]}")
assert int(code) == 0, f"exit {code}"
assert took < 1.0, f"took {took:.3f} s"
assert (place[0], place[1]) == (int(x), int(y)), f"saved place {place[:2]}, the window was at {x},{y}"
PY
}

trap '[ -n "$game" ] && kill -KILL "$game" 2>/dev/null || true' EXIT
check menu wm
check play wm
check paused wm
check play term
check paused term
trap - EXIT
echo "close requests ok"
