#!/usr/bin/env bash
# Clicks the real window with xdotool, as a player would, and follows the game in its trace:
# the shop button opens the shop, its close button shuts it, a click elsewhere starts the round, and
# the result panel's button leads back to the menu. Then the keys: S opens the shop, Esc closes it,
# Space starts the round, P pauses and P goes on. Run inside an X display (xvfb-run).
# Usage: click_smoke.sh APP.dll DATA_DIR
set -euo pipefail
app=$1 data=$2
trace="$data/click-trace.jsonl"
rm -f "$trace"
dotnet "$app" --seconds 75 --seed 1 --window 540x960 --data-dir "$data" --trace "$trace" &
game=$!
trap 'kill $game 2>/dev/null || true' EXIT

# Waits (up to $2 s of wall time) for a trace line matching the regular expression $1.
await() {
  local pattern=$1 limit=$2 i
  for ((i = 0; i < limit * 10; i++)); do
    if [ -f "$trace" ] && grep -Eq "$pattern" "$trace"; then echo "seen: $3"; return 0; fi
    kill -0 $game 2>/dev/null || { echo "the game ended before: $3"; return 1; }
    sleep 0.1
  done
  echo "not seen within ${limit} s: $3"; tail -n 5 "$trace" || true; return 1
}

# Waits (up to $3 s) until the trace holds $2 lines matching $1.
await_count() {
  local pattern=$1 count=$2 limit=$3 i
  for ((i = 0; i < limit * 10; i++)); do
    if [ "$(grep -Ec "$pattern" "$trace")" -ge "$count" ]; then echo "seen: $4"; return 0; fi
    kill -0 $game 2>/dev/null || { echo "the game ended before: $4"; return 1; }
    sleep 0.1
  done
  echo "not seen within ${limit} s: $4"; tail -n 5 "$trace" || true; return 1
}

# One quick click (xdotool's press and release come a few milliseconds apart, inside one frame)
# at window pixels (x from the left, y from the top) of the 540x960 window.
click() { xdotool mousemove --window "$win" "$1" "$2" click 1; }

win=$(xdotool search --sync --name '^OneGun$' | head -n 1)
await '"event":"state","from":0,"to":1' 60 "the menu"
sleep 0.3
click 270 842      # the shop button, bottom centre
await '"from":1,"to":7' 10 "the shop opened by its button"
sleep 0.3
click 47 57        # the shop's close button, top left
await '"from":7,"to":1' 10 "the shop closed by its button"
sleep 0.3
click 270 400      # anywhere else: the round
await '"from":1,"to":2' 10 "the round started by a click"
await '"from":3,"to":[456]' 40 "the round ended"
# The panel reveals its button last, with its own chime (a level completed shows its panel 3 s late):
# wait for the game to show it rather than for a guess at how long that takes on a loaded machine.
await '"event":"sound","name":"result.button"' 20 "the result button shown"
sleep 0.3
click 270 605      # the result panel's button
await '"from":[456],"to":1' 10 "the result button back to the menu"
# Keys go to the focused window (xdotool's key presses, like its clicks, are quick taps).
xdotool windowfocus --sync "$win"
sleep 0.3
xdotool key s
await_count '"from":1,"to":7' 2 10 "S opened the shop"
sleep 0.3
xdotool key Escape
await_count '"from":7,"to":1' 2 10 "Esc closed the shop"
sleep 0.3
xdotool key space
await_count '"from":1,"to":2' 2 10 "Space started the round"
await_count '"from":2,"to":3' 2 10 "the round in play"
sleep 0.5
xdotool key p
await '"event":"pause","paused":true' 10 "P paused"
sleep 1
xdotool key p
await '"event":"pause","paused":false' 10 "P went on"
kill $game 2>/dev/null || true
wait $game 2>/dev/null || true
trap - EXIT
echo "window clicks and keys ok"
