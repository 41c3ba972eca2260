#!/bin/sh
# Adds Tazzle to your applications menu, pointing at this folder: run it again after moving the folder.
set -eu
here=$(cd "$(dirname "$0")" && pwd)
apps=${XDG_DATA_HOME:-$HOME/.local/share}/applications
icons=${XDG_DATA_HOME:-$HOME/.local/share}/icons/hicolor/256x256/apps
mkdir -p "$apps" "$icons"
cp "$here/tazzle.png" "$icons/tazzle.png"
sed "s|^Exec=.*|Exec=\"$here/tazzle\"|" "$here/tazzle.desktop" >"$apps/tazzle.desktop"
chmod 644 "$apps/tazzle.desktop"
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database "$apps" >/dev/null 2>&1 || true
echo "Tazzle is in your applications menu ($apps/tazzle.desktop)."
