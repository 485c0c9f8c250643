#!/usr/bin/env bash
# Installs Tallgrass for you alone, no root: the game in ~/.local/lib/tallgrass, a `tallgrass` command in
# ~/.local/bin, the menu entry, its AppStream data and the icons under ~/.local/share.
# `./install.sh --uninstall` removes exactly those. Saved progress (~/.local/share/tallgrass) is never touched.
set -euo pipefail
here=$(cd "$(dirname "$0")" && pwd)
data=${XDG_DATA_HOME:-$HOME/.local/share}
case "$data" in /*) ;; *) data=$HOME/.local/share ;; esac
game=$HOME/.local/lib/tallgrass
bin=$HOME/.local/bin/tallgrass
id=org.tallgrass.Tallgrass
entry=$data/applications/$id.desktop
meta=$data/metainfo/$id.metainfo.xml
sizes="16 24 32 48 64 128 256 512"
marker=.installed-by-tallgrass

refresh() {
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" 2>/dev/null || true
  command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" 2>/dev/null || true
}

uninstall() {
  # Only what this script put there: the game folder and the launcher carry its mark.
  [ -e "$game/$marker" ] && rm -rf "$game"
  [ -f "$bin" ] && grep -q "$marker" "$bin" && rm -f "$bin"
  rm -f "$entry" "$meta"
  for s in $sizes; do rm -f "$data/icons/hicolor/${s}x${s}/apps/tallgrass.png"; done
  refresh
}

case "${1:-}" in
  --uninstall)
    uninstall
    saves=$data/tallgrass
    if [ -e "$saves" ]; then echo "Tallgrass is uninstalled; your progress is still in $saves."; else echo "Tallgrass is uninstalled."; fi
    exit 0 ;;
  "") ;;
  *) echo "usage: ./install.sh [--uninstall]" >&2; exit 2 ;;
esac

[ -x "$here/Tallgrass" ] || { echo "install.sh: run it from the unpacked Tallgrass folder (no ./Tallgrass here)" >&2; exit 1; }
if [ "$here" != "$game" ]; then
  [ -e "$game" ] && [ ! -e "$game/$marker" ] && { echo "install.sh: $game exists and is not an earlier install; move it away first" >&2; exit 1; }
  rm -rf "$game.new"
  mkdir -p "$(dirname "$game")"
  cp -a "$here" "$game.new"
  touch "$game.new/$marker"
  rm -rf "$game"
  mv "$game.new" "$game"
fi
mkdir -p "$(dirname "$bin")" "$data/applications" "$data/metainfo"
printf '#!/bin/sh\n# %s: the launcher of ./install.sh\nexec "%s/Tallgrass" "$@"\n' "$marker" "$game" >"$bin"
chmod 755 "$bin"
sed "s|^Exec=.*|Exec=\"$game/Tallgrass\"|" "$game/share/$id.desktop" >"$entry"
cp "$game/share/$id.metainfo.xml" "$meta"
for s in $sizes; do
  mkdir -p "$data/icons/hicolor/${s}x${s}/apps"
  cp "$game/share/icons/hicolor/${s}x${s}/apps/tallgrass.png" "$data/icons/hicolor/${s}x${s}/apps/tallgrass.png"
done
refresh
echo "Tallgrass is installed: in your menu, or \`tallgrass\` ($bin). ./install.sh --uninstall removes it."
case ":$PATH:" in *":$HOME/.local/bin:"*) ;; *) echo "($HOME/.local/bin is not on your PATH; the menu entry works anyway.)" ;; esac
