#!/usr/bin/env bash
# Builds a package of the game to hand out, into dist/:
#   packaging/publish.sh linux-x64   roadstorm-VERSION-linux-x64.tar.gz (the game as ./roadstorm, a menu
#                                    entry, icons, AppStream data, licences and install.sh for ~/.local)
#   packaging/publish.sh win-x64     roadstorm-VERSION-win-x64.zip (Roadstorm.exe, a windowed program)
#   packaging/publish.sh osx-arm64   roadstorm-VERSION-osx-arm64.zip (Roadstorm.app)
# Each is self-contained (no .NET needed where it runs), trimmed and precompiled (ReadyToRun).
# --no-trim keeps every assembly whole (to compare sizes).
set -euo pipefail

usage() { echo "usage: packaging/publish.sh linux-x64|win-x64|osx-arm64 [--no-trim]" >&2; exit 2; }
[ $# -ge 1 ] || usage
rid=$1
trim=true
[ "${2:-}" = "--no-trim" ] && trim=false
case $rid in linux-x64|win-x64|osx-arm64) ;; *) usage ;; esac

root=$(cd "$(dirname "$0")/.." && pwd)
version=$(sed -n 's:.*<Version>\(.*\)</Version>.*:\1:p' "$root/Directory.Build.props" | head -1)
[ -n "$version" ] || { echo "publish.sh: no <Version> in Directory.Build.props" >&2; exit 1; }
id=org.roadstorm.Roadstorm
work=$root/artifacts/publish/$rid
dist=$root/dist
rm -rf "$work"
mkdir -p "$work" "$dist"
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

# The icon packer, built once for the .ico and .icns.
icons=$root/packaging/icons
dotnet build "$root/packaging/IconMaker" -c Release -o "$work/iconmaker" -v quiet -nologo >/dev/null
iconmaker() { dotnet "$work/iconmaker/IconMaker.dll" "$@"; }

publish_args=(-c Release -r "$rid" --self-contained -p:PublishReadyToRun=true -p:PublishTrimmed=$trim
  -p:DebugType=none -p:DebugSymbols=false -p:SatelliteResourceLanguages=en -nologo -v quiet)
if [ "$rid" = win-x64 ]; then
  iconmaker ico "$work/Roadstorm.ico" "$icons"/roadstorm-{16,24,32,48,64,128,256}.png
  publish_args+=(-p:RoadstormWindowsIcon="$work/Roadstorm.ico")
fi
app=$work/app
dotnet publish "$root/src/Roadstorm.Desktop" "${publish_args[@]}" -o "$app"

# The date of the last commit names the release, so the same tree gives the same metadata.
date=$(git -C "$root" log -1 --format=%cs 2>/dev/null || date -u +%F)
fill() { sed -e "s/@VERSION@/$version/g" -e "s/@DATE@/$date/g" "$1" > "$2"; }

case $rid in
  linux-x64)
    name=roadstorm-$version-linux-x64
    dir=$work/$name
    mv "$app" "$dir"
    mv "$dir/Roadstorm.Desktop" "$dir/roadstorm"
    cp "$root/packaging/linux/$id.desktop" "$dir/"
    fill "$root/packaging/linux/$id.metainfo.xml" "$dir/$id.metainfo.xml"
    install -m 755 "$root/packaging/linux/install.sh" "$dir/install.sh"
    for size in 16 24 32 48 64 128 256 512; do
      install -D -m 644 "$icons/roadstorm-$size.png" "$dir/icons/hicolor/${size}x$size/apps/$id.png"
    done
    cp "$root/LICENSE" "$root/THIRD-PARTY-NOTICES.md" "$dir/"
    out=$dist/$name.tar.gz
    tar -C "$work" --owner=0 --group=0 --numeric-owner -czf "$out" "$name"
    ;;
  win-x64)
    name=roadstorm-$version-win-x64
    dir=$work/Roadstorm
    mv "$app" "$dir"
    mv "$dir/Roadstorm.Desktop.exe" "$dir/Roadstorm.exe"
    cp "$root/LICENSE" "$dir/LICENSE.txt"
    cp "$root/THIRD-PARTY-NOTICES.md" "$dir/THIRD-PARTY-NOTICES.txt"
    out=$dist/$name.zip
    rm -f "$out"
    (cd "$work" && zip -qr "$out" Roadstorm)
    ;;
  osx-arm64)
    name=roadstorm-$version-osx-arm64
    bundle=$work/Roadstorm.app
    mkdir -p "$bundle/Contents/Resources"
    mv "$app" "$bundle/Contents/MacOS"
    mv "$bundle/Contents/MacOS/Roadstorm.Desktop" "$bundle/Contents/MacOS/Roadstorm"
    fill "$root/packaging/macos/Info.plist" "$bundle/Contents/Info.plist"
    iconmaker icns "$bundle/Contents/Resources/Roadstorm.icns" "$icons"/roadstorm-{16,32,64,128,256,512}.png
    cp "$root/LICENSE" "$root/THIRD-PARTY-NOTICES.md" "$bundle/Contents/Resources/"
    out=$dist/$name.zip
    rm -f "$out"
    # -y keeps links as links; zip keeps the executable bits.
    (cd "$work" && zip -qry "$out" Roadstorm.app)
    ;;
esac
echo "$out ($(du -h "$out" | cut -f1))"
