#!/usr/bin/env bash
# Builds the three packages with publish.sh and checks what a player gets: each archive holds the
# game, its icon, its font and the licences in the places its system looks; the Windows program is
# windowed with the icon inside; the macOS bundle is an arm64 app. Then the Linux package is
# unpacked and started from its folder on a private Xvfb, and must reach the main menu with the
# game's icon on its window, its own font, and no more than one line on the terminal.
#   packaging/check-packages.sh            all three
#   packaging/check-packages.sh linux-x64  one (linux-x64 also runs it)
set -euo pipefail

root=$(cd "$(dirname "$0")/.." && pwd)
id=org.roadstorm.Roadstorm
checks=0
fail() { echo "check-packages: $*" >&2; exit 1; }
ok() { checks=$((checks + 1)); echo "  ok: $*"; }
hex() { od -An -v -tx1 "$1" | tr -d ' \n'; }

# The menu run, inside the private display xvfb-run gave this process.
if [ "${1:-}" = "--menu" ]; then
  pkg=$2 data=$3
  cd "$pkg"
  # Not muted: the sound device is opened as for a player.
  ./roadstorm --data-dir "$data" --width 1280 --height 720 --windowed >"$data/terminal.txt" 2>&1 &
  game=$!
  menu=""
  for _ in $(seq 1 600); do
    grep -q "^its start from ad manager" "$data/roadstorm.log" 2>/dev/null && { menu=yes; break; }
    kill -0 $game 2>/dev/null || break
    sleep 0.1
  done
  window=$(xdotool search --pid $game 2>/dev/null | head -1 || true)
  icon=$( [ -n "$window" ] && xprop -id "$window" _NET_WM_ICON || true)
  kill -TERM $game 2>/dev/null || true
  code=0
  wait $game || code=$?
  [ -n "$menu" ] || { cat "$data/roadstorm.log" >&2 || true; fail "the packaged game never reached the main menu"; }
  [ $code -eq 0 ] || fail "the packaged game closed with exit code $code"
  grep -q "Icon (64 x 64)" <<<"$icon" || fail "the window has no icon: $icon"
  exit 0
fi

for tool in zip unzip file xvfb-run xdotool xprop; do
  command -v $tool >/dev/null || fail "$tool is not installed (.ci/run installs it)"
done
rids=("$@")
[ ${#rids[@]} -gt 0 ] || rids=(linux-x64 win-x64 osx-arm64)
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/Directory.Build.props" | head -1)
scratch=$(mktemp -d)
trap 'rm -rf "$scratch"' EXIT

# Each name must be in the listing as a line of its own.
holds() {
  local listing=$1; shift
  for entry in "$@"; do grep -qxF "$entry" "$listing" || fail "$(basename "$listing" .list) lacks $entry"; done
}

for rid in "${rids[@]}"; do
  echo "$rid:"
  start=$(date +%s)
  "$root/packaging/publish.sh" "$rid" >/dev/null
  ok "published in $(( $(date +%s) - start )) s"
  case $rid in
    linux-x64)
      name=roadstorm-$version-linux-x64
      archive=$root/dist/$name.tar.gz
      tar tzf "$archive" > "$scratch/$name.list"
      icons=()
      for size in 16 24 32 48 64 128 256 512; do icons+=("$name/icons/hicolor/${size}x$size/apps/$id.png"); done
      holds "$scratch/$name.list" "$name/roadstorm" "$name/libraylib.so" "$name/$id.desktop" "$name/$id.metainfo.xml" "$name/install.sh" \
        "$name/LICENSE" "$name/THIRD-PARTY-NOTICES.md" "$name/fonts/DejaVuSans-Bold.ttf" "$name/fonts/LICENSE-DejaVu.txt" "${icons[@]}"
      ok "$(basename "$archive") ($(du -h "$archive" | cut -f1)) holds the game, its menu entry, AppStream data, icons, font and licences"
      tar xzf "$archive" -C "$scratch"
      pkg=$scratch/$name
      [ -x "$pkg/roadstorm" ] && [ -x "$pkg/install.sh" ] || fail "roadstorm or install.sh is not executable"
      file -b "$pkg/roadstorm" | grep -q "ELF 64-bit.*x86-64" || fail "roadstorm is no x86-64 program: $(file -b "$pkg/roadstorm")"
      grep -qxF "Icon=$id" "$pkg/$id.desktop" || fail "the menu entry names no icon"
      if command -v desktop-file-validate >/dev/null; then desktop-file-validate "$pkg/$id.desktop" || fail "the menu entry does not validate"; fi
      if command -v appstreamcli >/dev/null; then appstreamcli validate --no-net "$pkg/$id.metainfo.xml" >/dev/null || fail "the AppStream data does not validate"; fi
      ok "roadstorm and install.sh are executable, the menu entry names the icon"
      # install.sh into a home of its own, and out again.
      home=$scratch/home
      mkdir -p "$home"
      HOME=$home XDG_DATA_HOME="" "$pkg/install.sh" >/dev/null
      [ -x "$home/.local/lib/roadstorm/roadstorm" ] && [ -L "$home/.local/bin/roadstorm" ] \
        && [ -f "$home/.local/share/applications/$id.desktop" ] && [ -f "$home/.local/share/icons/hicolor/256x256/apps/$id.png" ] \
        || fail "install.sh left the game, its command, menu entry or icon out"
      grep -qxF "Exec=\"$home/.local/lib/roadstorm/roadstorm\"" "$home/.local/share/applications/$id.desktop" || fail "the installed menu entry does not start the installed game"
      HOME=$home XDG_DATA_HOME="" "$pkg/install.sh" --uninstall >/dev/null
      [ ! -e "$home/.local/lib/roadstorm" ] && [ ! -e "$home/.local/share/applications/$id.desktop" ] || fail "install.sh --uninstall left the game behind"
      ok "install.sh puts the game, its command, menu entry and icons under ~/.local and takes them out again"
      data=$scratch/data
      mkdir -p "$data"
      # The game's own display: never the one of the terminal this runs from.
      env -u DISPLAY -u WAYLAND_DISPLAY xvfb-run -a -s "-screen 0 1280x720x24" "$0" --menu "$pkg" "$data"
      grep -qxF "Interface font: $pkg/fonts/DejaVuSans-Bold.ttf" "$data/roadstorm.log" || fail "the game did not draw with its own font: $(grep "font" "$data/roadstorm.log")"
      lines=$(grep -c . "$data/terminal.txt" || true)
      if grep -qxF "No audio device could be opened; the game plays without sound" "$data/roadstorm.log"; then
        [ "$lines" -eq 1 ] || fail "without a sound device the terminal got $lines lines, not one: $(head -5 "$data/terminal.txt")"
      else
        [ "$lines" -eq 0 ] || fail "the terminal got $lines lines: $(head -5 "$data/terminal.txt")"
      fi
      ok "./roadstorm reaches the main menu from its folder, with the game's icon on its window, its own font and $lines line(s) on the terminal"
      ;;
    win-x64)
      archive=$root/dist/roadstorm-$version-win-x64.zip
      unzip -Z1 "$archive" > "$scratch/win.list"
      holds "$scratch/win.list" Roadstorm/Roadstorm.exe Roadstorm/raylib.dll Roadstorm/e_sqlite3.dll Roadstorm/Roadstorm.Desktop.dll \
        Roadstorm/LICENSE.txt Roadstorm/THIRD-PARTY-NOTICES.txt Roadstorm/fonts/DejaVuSans-Bold.ttf Roadstorm/fonts/LICENSE-DejaVu.txt
      unzip -q "$archive" -d "$scratch/win"
      exe=$scratch/win/Roadstorm/Roadstorm.exe
      file -b "$exe" | grep -q "(GUI) x86-64" || fail "Roadstorm.exe is not a windowed x86-64 program: $(file -b "$exe")"
      for size in 16 32 256; do
        hex "$exe" | grep -qF "$(hex "$root/packaging/icons/roadstorm-$size.png")" || fail "Roadstorm.exe lacks the ${size}px icon"
      done
      ok "$(basename "$archive") ($(du -h "$archive" | cut -f1)): Roadstorm.exe is a windowed program with the icon inside, beside its libraries, font and licences"
      ;;
    osx-arm64)
      archive=$root/dist/roadstorm-$version-osx-arm64.zip
      app=Roadstorm.app/Contents
      unzip -Z1 "$archive" > "$scratch/mac.list"
      holds "$scratch/mac.list" $app/Info.plist $app/MacOS/Roadstorm $app/MacOS/libraylib.dylib $app/MacOS/libe_sqlite3.dylib \
        $app/MacOS/fonts/DejaVuSans-Bold.ttf $app/Resources/Roadstorm.icns $app/Resources/LICENSE $app/Resources/THIRD-PARTY-NOTICES.md
      zipinfo "$archive" $app/MacOS/Roadstorm | grep -q '^-rwx' || fail "the bundle's program lost its executable bit"
      unzip -q "$archive" -d "$scratch/mac"
      file -b "$scratch/mac/$app/MacOS/Roadstorm" | grep -q "Mach-O 64-bit arm64 executable" || fail "the bundle's program is no arm64 Mach-O program"
      plist=$scratch/mac/$app/Info.plist
      grep -A1 "<key>CFBundleExecutable</key>" "$plist" | grep -qF "<string>Roadstorm</string>" || fail "Info.plist does not name the program"
      grep -A1 "<key>CFBundleShortVersionString</key>" "$plist" | grep -qF "<string>$version</string>" || fail "Info.plist does not carry version $version"
      [ "$(head -c 4 "$scratch/mac/$app/Resources/Roadstorm.icns")" = icns ] || fail "Roadstorm.icns is no icon file"
      ok "$(basename "$archive") ($(du -h "$archive" | cut -f1)): Roadstorm.app with its Info.plist, icon, arm64 program, libraries, font and licences"
      ;;
    *) fail "no such package: $rid (linux-x64, win-x64 or osx-arm64)" ;;
  esac
done
echo "check-packages: all $checks checks hold"
