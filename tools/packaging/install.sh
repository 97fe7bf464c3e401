#!/bin/sh
# Adds Gravemarch to this user's application menu: a desktop entry and icons in the XDG user folders.
# No root needed; the game itself stays in this folder (move the folder, then run install.sh again).
set -eu
here=$(cd "$(dirname "$0")" && pwd -P)
[ -x "$here/gravemarch" ] || { echo "install.sh: $here/gravemarch is missing; run install.sh from the unpacked archive" >&2; exit 1; }
[ -n "${HOME:-}" ] || { echo "install.sh: HOME is not set" >&2; exit 1; }
case "$here" in
  *[\"\`\$\\%]*|*"
"*) echo "install.sh: the folder '$here' has a character a menu entry cannot start (\" \` \$ \\ % or a line break); move it and run install.sh again" >&2; exit 1 ;;
esac
case "${XDG_DATA_HOME:-}" in /*) data_home=$XDG_DATA_HOME ;; *) data_home=$HOME/.local/share ;; esac

apps=$data_home/applications
icons=$data_home/icons/hicolor
mkdir -p "$apps" "$icons/scalable/apps"
for png in "$here"/icons/gravemarch-*.png; do
  size=${png##*-}; size=${size%.png}
  mkdir -p "$icons/${size}x${size}/apps"
  cp "$png" "$icons/${size}x${size}/apps/gravemarch.png"
done
cp "$here/icons/gravemarch.svg" "$icons/scalable/apps/gravemarch.svg"

# The entry starts the game where it is unpacked; the path is quoted for folders with spaces.
entry=$apps/gravemarch.desktop
tmp=$apps/.gravemarch.desktop.$$
sed_here=$(printf '%s' "$here" | sed -e 's/[&|]/\\&/g')
sed -e "s|@EXEC@|\"$sed_here/gravemarch\"|" -e "s|@DIR@|$sed_here|" "$here/gravemarch.desktop" >"$tmp"
chmod 644 "$tmp"
mv "$tmp" "$entry"

command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$apps" 2>/dev/null || true
command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true
echo "Gravemarch is in your application menu (entry: $entry)."
echo "To remove the entry and icons later: $here/uninstall.sh"
