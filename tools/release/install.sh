#!/bin/sh
# Installs Tavori for the current user: the program in ~/.local/lib/tavori, the command ~/.local/bin/tavori,
# the menu entry and the icons under ~/.local/share. No root needed.
#   ./install.sh                 install (again, over an older copy)
#   ./install.sh --prefix DIR    install under DIR instead of ~/.local
#   ./install.sh --uninstall     remove what it installed (the data folder ~/.local/share/tavori stays)
set -eu
here=$(cd "$(dirname "$0")" && pwd)
prefix="$HOME/.local"
remove=0
while [ $# -gt 0 ]; do
  case "$1" in
    --prefix) prefix=$2; shift ;;
    --uninstall) remove=1 ;;
    *) echo "usage: $0 [--prefix DIR] [--uninstall]" >&2; exit 2 ;;
  esac
  shift
done
lib="$prefix/lib/tavori"
apps="$prefix/share/applications"
icons="$prefix/share/icons/hicolor"

refresh() {
  if command -v update-desktop-database >/dev/null 2>&1; then update-desktop-database -q "$apps" 2>/dev/null || true; fi
  if command -v gtk-update-icon-cache >/dev/null 2>&1 && [ -f "$icons/index.theme" ]; then gtk-update-icon-cache -q -t "$icons" 2>/dev/null || true; fi
}

if [ $remove -eq 1 ]; then
  rm -rf "$lib"
  [ -L "$prefix/bin/tavori" ] && rm -f "$prefix/bin/tavori"
  rm -f "$apps/tavori.desktop"
  for f in "$icons"/*/apps/tavori.png; do [ -e "$f" ] && rm -f "$f"; done
  refresh
  echo "Tavori removed from $prefix (its data folder, ~/.local/share/tavori, is kept)"
  exit 0
fi

rm -rf "$lib"
mkdir -p "$lib" "$prefix/bin" "$apps"
cp -R "$here/lib/tavori/." "$lib/"
ln -sf "$lib/Tavori.Desktop" "$prefix/bin/tavori"
# The menu entry starts the program by its full path: a desktop session need not have ~/.local/bin on its PATH.
sed "s|^Exec=.*|Exec=\"$lib/Tavori.Desktop\"|" "$here/share/applications/tavori.desktop" > "$apps/tavori.desktop"
chmod 644 "$apps/tavori.desktop"
mkdir -p "$icons"
cp -R "$here/share/icons/hicolor/." "$icons/"
refresh
echo "Tavori installed in $lib"
echo "start it from the desktop's menu (Games), or with: $prefix/bin/tavori"
