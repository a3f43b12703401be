#!/bin/sh
# Installs Roadstorm for this user: the game into ~/.local/lib/roadstorm, the command into
# ~/.local/bin, and its menu entry, icons and AppStream data into ~/.local/share.
#   ./install.sh              install (or update) from this folder
#   ./install.sh --uninstall  remove it again (saved progress and settings stay)
set -eu
here=$(cd "$(dirname "$0")" && pwd)
id=org.roadstorm.Roadstorm
data=${XDG_DATA_HOME:-$HOME/.local/share}
case $data in /*) ;; *) data=$HOME/.local/share ;; esac
lib=$HOME/.local/lib/roadstorm
bin=$HOME/.local/bin

refresh() {
  command -v update-desktop-database >/dev/null 2>&1 && update-desktop-database -q "$data/applications" || true
  command -v gtk-update-icon-cache >/dev/null 2>&1 && gtk-update-icon-cache -q -t "$data/icons/hicolor" || true
}

if [ "${1:-}" = "--uninstall" ]; then
  rm -rf "$lib"
  [ -L "$bin/roadstorm" ] && rm -f "$bin/roadstorm"
  rm -f "$data/applications/$id.desktop" "$data/metainfo/$id.metainfo.xml"
  rm -f "$data"/icons/hicolor/*/apps/$id.png
  refresh
  config=${XDG_CONFIG_HOME:-$HOME/.config}
  echo "Roadstorm removed (saved progress and settings are kept in $data/Roadstorm and $config/Roadstorm)"
  exit 0
fi

[ -x "$here/roadstorm" ] || { echo "install.sh: run it from the unpacked Roadstorm folder (no roadstorm beside it)" >&2; exit 1; }
rm -rf "$lib.new"
mkdir -p "$lib.new" "$bin" "$data/applications" "$data/metainfo"
cp -R "$here/." "$lib.new/"
rm -rf "$lib"
mv "$lib.new" "$lib"
ln -sf "$lib/roadstorm" "$bin/roadstorm"
for png in "$here"/icons/hicolor/*/apps/$id.png; do
  size=$(basename "$(dirname "$(dirname "$png")")")
  mkdir -p "$data/icons/hicolor/$size/apps"
  cp "$png" "$data/icons/hicolor/$size/apps/$id.png"
done
# The menu entry starts the installed copy by its full path: ~/.local/bin may not be on PATH.
sed "s|^Exec=.*|Exec=\"$lib/roadstorm\"|" "$here/$id.desktop" > "$data/applications/$id.desktop"
cp "$here/$id.metainfo.xml" "$data/metainfo/$id.metainfo.xml"
refresh
echo "Roadstorm installed in $lib; start it from the menu or with $bin/roadstorm"
