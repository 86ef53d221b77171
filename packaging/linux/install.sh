#!/bin/sh
# Puts Nerith in the desktop's menu with its icon, for you alone: ./install.sh
# Takes it out again: ./install.sh --uninstall (your progress stays where it is).
set -eu
here=$(cd "$(dirname "$0")" && pwd)
share=${XDG_DATA_HOME:-$HOME/.local/share}
case "$share" in /*) ;; *) share=$HOME/.local/share ;; esac
entry=$share/applications/nerith.desktop
# The sizes are the folders of the icons beside this script (16x16 … 512x512).
sizes=$(cd "$here/icons/hicolor" && ls -d *x*)

refresh() {
  # Only a cache that is already there needs renewing; making one would hide icons installed later without one.
  if [ -f "$share/icons/hicolor/icon-theme.cache" ] && command -v gtk-update-icon-cache >/dev/null 2>&1; then
    gtk-update-icon-cache -q "$share/icons/hicolor" 2>/dev/null || true
  fi
}

case "${1:-}" in
  --uninstall)
    rm -f "$entry"
    for size in $sizes; do rm -f "$share/icons/hicolor/$size/apps/nerith.png"; done
    refresh
    echo "Nerith is out of the menu. This folder and your progress are untouched."
    exit 0 ;;
  "") ;;
  *) echo "Usage: $0 [--uninstall]" >&2; exit 2 ;;
esac

[ -x "$here/Nerith" ] || { echo "install.sh: Nerith is not beside this script in $here" >&2; exit 1; }
for size in $sizes; do
  mkdir -p "$share/icons/hicolor/$size/apps"
  cp "$here/icons/hicolor/$size/apps/nerith.png" "$share/icons/hicolor/$size/apps/nerith.png"
done
# An Exec path with spaces or quotes is quoted the way desktop entries want, then its backslashes doubled
# as every value of the file needs.
quoted=$(printf '%s' "$here/Nerith" | sed -e 's/[\\"`$]/\\&/g' -e 's/\\/\\\\/g')
# Path= takes the folder as it is; only a backslash needs escaping there.
folder=$(printf '%s' "$here" | sed 's/\\/\\\\/g')
mkdir -p "$share/applications"
sed -e "s|@EXEC@|\"$(printf '%s' "$quoted" | sed 's/[|&\\]/\\&/g')\"|" -e "s|@DIR@|$(printf '%s' "$folder" | sed 's/[|&\\]/\\&/g')|" \
  "$here/nerith.desktop.in" > "$entry.tmp"
mv "$entry.tmp" "$entry"
refresh
echo "Nerith is in your desktop's menu ($entry). Move this folder and run ./install.sh again; ./install.sh --uninstall takes it out."
