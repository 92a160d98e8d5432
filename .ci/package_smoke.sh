#!/usr/bin/env bash
# Runs the unpacked Linux package as a player's machine would, with no .NET: the machine's .NET
# folder is hidden behind an empty one (a mount namespace of this run only, where the machine allows
# one), no dotnet on the PATH, no DOTNET_ROOT, nothing else from this environment.
# Checks --version, a 10 s headless autopilot run (its summary and trace equal to the ones the
# development build gives for the same seed: trimming and compiling ahead changed nothing), the window under Xvfb (screenshot, the window's icon) and
# install.sh --user / --uninstall in a scratch home.
# Usage: package_smoke.sh GAME_FOLDER APP.dll VERSION
set -euo pipefail
if [ "${1:-}" = --window ]; then
  # The window part, run again by this script inside xvfb-run (below).
  shift
  window_part=1
fi
dir=$1 app=$2 version=$3
game="$dir/OneGun"
home=${SMOKE_HOME:-$(mktemp -d)}
empty=${SMOKE_EMPTY:-$(mktemp -d)}
dotnet_root=$(dirname "$(readlink -f "$(command -v dotnet)")")

# Runs "$@" without .NET; extra environment comes in as NAME=VALUE words before the command.
without_dotnet() {
  if [ -n "${hide:-}" ]; then
    unshare -m sh -c 'mount --bind "$1" "$2" && shift 2 && exec "$@"' sh "$empty" "$dotnet_root" \
      env -i PATH=/usr/bin:/bin HOME="$home" "$@"
  else
    env -i PATH=/usr/bin:/bin HOME="$home" "$@"
  fi
}
if unshare -m sh -c "mount --bind '$empty' '$dotnet_root'" 2>/dev/null; then
  hide=1
else
  hide=""
fi

if [ -n "${window_part:-}" ]; then
  shot="$home/package-shot.png"
  without_dotnet DISPLAY="$DISPLAY" XAUTHORITY="${XAUTHORITY:-}" LIBGL_ALWAYS_SOFTWARE=1 \
    "$game" --seconds 4 --seed 1 --data-dir "$home/data3" --screenshot "$shot" &
  pid=$!
  w=""
  for i in $(seq 100); do w=$(xdotool search --name '^OneGun$' 2>/dev/null | head -1 || true); [ -n "$w" ] && break; sleep 0.1; done
  [ -n "$w" ] || { echo "no OneGun window appeared"; exit 1; }
  sleep 0.5
  sizes=$(xprop -id "$w" _NET_WM_ICON | grep -o 'Icon ([0-9]* x [0-9]*)' | tr '\n' ' ')
  echo "window $w: WM_CLASS$(xprop -id "$w" WM_CLASS | cut -d= -f2), _NET_WM_ICON: $sizes"
  for s in 16 32 48 64 128; do
    printf '%s' "$sizes" | grep -q "Icon ($s x $s)" || { echo "the window has no $s px icon"; exit 1; }
  done
  wait $pid
  exit 0
fi

if [ -n "$hide" ]; then
  echo "the machine's .NET ($dotnet_root) is hidden from the game; as the game sees it:"
  without_dotnet sh -c 'echo "  $0 holds $(ls -A "$0" | wc -l) files"; command -v dotnet || echo "  no dotnet on the PATH"; echo "  DOTNET_ROOT=${DOTNET_ROOT:-(unset)}"' "$dotnet_root"
else
  echo "no mount namespace here: the game runs with env -i PATH=/usr/bin:/bin only (the machine's .NET stays visible)"
fi

echo "--- --version"
got=$(without_dotnet "$game" --version)
echo "$got"
[ "$got" = "OneGun $version" ] || { echo "expected 'OneGun $version'"; exit 1; }

echo "--- headless, 10 s autopilot, seed 1"
summary=$(without_dotnet "$game" --headless --autopilot --seconds 10 --seed 1 --data-dir "$home/data1" --trace "$home/package-trace.jsonl")
echo "$summary"
reference=$(dotnet "$app" --headless --autopilot --seconds 10 --seed 1 --data-dir "$home/data2" --trace "$home/reference-trace.jsonl")
python3 - "$summary" "$reference" <<'PY'
import json, sys
s, ref = (json.loads(x) for x in sys.argv[1:3])
keys = ["seconds", "frames", "state", "level", "round", "cash", "kills", "roundsCompleted",
        "levelsWon", "levelsFailed", "player", "wallMs"]
assert list(s) == keys, f"summary keys {list(s)}"
assert abs(s["seconds"] - 10) < 1e-6 and s["frames"] == 600, s
del s["wallMs"], ref["wallMs"]
assert s == ref, f"the package played differently from the development build:\n{s}\n{ref}"
print("summary ok, the same as the development build's")
PY
cmp "$home/package-trace.jsonl" "$home/reference-trace.jsonl" || { echo "the package's trace differs from the development build's"; exit 1; }
# Longer, through pickups, shots, deaths and a won level: still the same game, line for line. The
# package is compiled for every x64 processor (no AVX2), and the game's floating point takes other
# paths with AVX2 (seed 3's trace already differs by 40 s on a JIT that uses it), so the development build runs
# here without AVX2 as well: the same instructions, so only trimming and compiling ahead could differ.
without_dotnet "$game" --headless --autopilot --seconds 40 --seed 3 --data-dir "$home/data4" --trace "$home/package-trace-40.jsonl" >/dev/null
DOTNET_EnableAVX2=0 dotnet "$app" --headless --autopilot --seconds 40 --seed 3 --data-dir "$home/data5" --trace "$home/reference-trace-40.jsonl" >/dev/null
cmp "$home/package-trace-40.jsonl" "$home/reference-trace-40.jsonl" || { echo "the package's 40 s trace differs from the development build's"; exit 1; }
echo "traces ok: 10 s and 40 s ($(wc -l < "$home/package-trace-40.jsonl") lines, $(grep -c '"event":"death"' "$home/package-trace-40.jsonl") deaths), the same as the development build's"

echo "--- window under Xvfb (4 s, screenshot, the window's icon)"
SMOKE_HOME="$home" SMOKE_EMPTY="$empty" LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1080x1920x24" \
  "$0" --window "$dir" "$app" "$version"
shot="$home/package-shot.png"
python3 .ci/png_check.py "$shot" --min-colours 20

echo "--- install.sh --user, then --uninstall (scratch home)"
mkdir -p "$home/.config/OneGun" && echo '{"Cash": 7}' > "$home/.config/OneGun/settings.json"
without_dotnet "$dir/install.sh" --user
share="$home/.local/share"
for f in "$share/applications/onegun.desktop" "$share/icons/hicolor/64x64/apps/onegun.png" \
         "$share/icons/hicolor/256x256/apps/onegun.png" "$share/icons/hicolor/scalable/apps/onegun.svg" \
         "$share/OneGun/game/OneGun" "$home/.local/bin/onegun"; do
  [ -e "$f" ] || { echo "install.sh did not make $f"; exit 1; }
done
grep -q "^Exec=\"$share/OneGun/game/OneGun\"$" "$share/applications/onegun.desktop" || { echo "the launcher does not name the installed game"; cat "$share/applications/onegun.desktop"; exit 1; }
[ "$(without_dotnet "$home/.local/bin/onegun" --version)" = "OneGun $version" ] || { echo "the installed game does not start"; exit 1; }
without_dotnet "$dir/install.sh" --uninstall
left=$(find "$share" "$home/.local/bin" -iname '*onegun*' 2>/dev/null || true)
[ -z "$left" ] || { echo "uninstall left: $left"; exit 1; }
[ "$(cat "$home/.config/OneGun/settings.json")" = '{"Cash": 7}' ] || { echo "uninstall touched the progress"; exit 1; }
echo "install and uninstall ok; the progress stayed"
rm -rf "$home" "$empty"
