#!/bin/sh
# Adds Quorvane to the desktop's application menu for this user, pointing at this folder;
# --remove takes the entry and its icon away again. Nothing else is written.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps="${XDG_DATA_HOME:-$HOME/.local/share}/applications"
icons="${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps"
if [ "${1:-}" = "--remove" ]; then
  rm -f "$apps/quorvane.desktop" "$icons/quorvane.png"
  echo "removed the menu entry"
  exit 0
fi
mkdir -p "$apps" "$icons"
cp "$here/quorvane.png" "$icons/quorvane.png"
# The shipped entry with this folder's program and icon.
sed -e "s|^Exec=.*|Exec=\"$here/quorvane\"|" -e "s|^Icon=.*|Icon=$here/quorvane.png|" \
  "$here/quorvane.desktop" >"$apps/quorvane.desktop"
chmod 644 "$apps/quorvane.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "added Quorvane to the application menu ($apps/quorvane.desktop)"
