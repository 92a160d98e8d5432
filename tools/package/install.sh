#!/bin/sh
# OneGun for one user, without root:
#   ./install.sh --user       copy the game and add it to the desktop's menu
#   ./install.sh --uninstall  take the game and its menu entry away again
# The player's progress (gold, level, settings) is in another folder and stays either way.
set -eu

here=$(cd "$(dirname "$0")" && pwd)
data_home=${XDG_DATA_HOME:-$HOME/.local/share}
game_dir=$data_home/OneGun/game
launcher=$data_home/applications/onegun.desktop
icons=$data_home/icons/hicolor
command=$HOME/.local/bin/onegun
progress=${XDG_CONFIG_HOME:-$HOME/.config}/OneGun

usage() {
  echo "usage: $0 --user | --uninstall" >&2
  exit 2
}

refresh_menus() {
  # Desktops notice new launchers by themselves; these only hurry them where they are installed.
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data_home/applications" 2>/dev/null || true
  command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true
}

remove_files() {
  rm -f "$launcher" "$icons/scalable/apps/onegun.svg"
  for s in 64 128 256; do rm -f "$icons/${s}x${s}/apps/onegun.png"; done
  # Only a link this installer made.
  if [ -L "$command" ] && [ "$(readlink "$command")" = "$game_dir/OneGun" ]; then rm -f "$command"; fi
  if [ -d "$game_dir" ]; then rm -rf "$game_dir"; fi
  rmdir "$data_home/OneGun" 2>/dev/null || true
}

case "${1:-}" in
  --user)
    [ -x "$here/OneGun" ] || { echo "$0: run me from the unpacked OneGun folder (no OneGun program beside me)" >&2; exit 1; }
    if [ "$here" = "$game_dir" ]; then echo "$0: this copy is the installed one; unpack the package elsewhere to install it" >&2; exit 1; fi
    remove_files
    mkdir -p "$game_dir" "$data_home/applications" "$icons/scalable/apps" "$HOME/.local/bin"
    cp -R "$here/." "$game_dir/"
    for s in 64 128 256; do
      mkdir -p "$icons/${s}x${s}/apps"
      cp "$here/icons/onegun-$s.png" "$icons/${s}x${s}/apps/onegun.png"
    done
    cp "$here/icons/onegun.svg" "$icons/scalable/apps/onegun.svg"
    # The launcher names the installed program by its full path, quoted for any folder name
    # (the launcher's rules: \ " ` $ escaped inside the quotes, % doubled, then \ doubled again).
    exec_path=$(printf '%s' "$game_dir/OneGun" | sed -e 's/[\\"`$]/\\&/g' -e 's/%/%%/g' -e 's/\\/\\\\/g')
    try_path=$(printf '%s' "$game_dir/OneGun" | sed -e 's/\\/\\\\/g')
    { grep -v -e '^Exec=' -e '^TryExec=' "$here/onegun.desktop"
      printf 'Exec="%s"\nTryExec=%s\n' "$exec_path" "$try_path"; } > "$launcher"
    [ -e "$command" ] || ln -s "$game_dir/OneGun" "$command"
    refresh_menus
    echo "OneGun installed in $game_dir"
    echo "  menu entry: $launcher"
    [ -L "$command" ] && echo "  command:    $command"
    echo "  progress:   $progress (kept by ./install.sh --uninstall)"
    ;;
  --uninstall|uninstall)
    remove_files
    refresh_menus
    echo "OneGun removed; your progress stays in $progress"
    ;;
  *) usage ;;
esac
