#!/bin/sh
# Removes what install.sh added (the desktop entry and icons). Your progress, settings and logs stay where
# the game keeps them; this folder stays too: delete it yourself to remove the game.
set -eu
[ -n "${HOME:-}" ] || { echo "uninstall.sh: HOME is not set" >&2; exit 1; }
case "${XDG_DATA_HOME:-}" in /*) data_home=$XDG_DATA_HOME ;; *) data_home=$HOME/.local/share ;; esac
case "${XDG_CONFIG_HOME:-}" in /*) config_home=$XDG_CONFIG_HOME ;; *) config_home=$HOME/.config ;; esac

apps=$data_home/applications
icons=$data_home/icons/hicolor
removed=0
if [ -f "$apps/gravemarch.desktop" ]; then rm -f "$apps/gravemarch.desktop"; removed=$((removed + 1)); fi
for icon in "$icons"/*/apps/gravemarch.png "$icons"/scalable/apps/gravemarch.svg; do
  [ -f "$icon" ] || continue
  rm -f "$icon"
  removed=$((removed + 1))
  rmdir "$(dirname "$icon")" 2>/dev/null && rmdir "$(dirname "$(dirname "$icon")")" 2>/dev/null || true
done
command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true
if [ "$removed" -eq 0 ]; then echo "Gravemarch's menu entry and icons were not installed; nothing to remove."
else echo "Removed Gravemarch's menu entry and icons ($removed files)."; fi
echo "Your progress and settings are kept in $data_home/Gravemarch and $config_home/Gravemarch."
