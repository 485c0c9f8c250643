#!/usr/bin/env bash
# Builds the downloads: dist/tallgrass-<version>-linux-x64.tar.gz and dist/tallgrass-<version>-win-x64.zip, each
# one folder with the game (self-contained: its own .NET runtime; ReadyToRun: compiled ahead for a faster start),
# its assets, LICENSE, THIRD-PARTY-NOTICES.txt (made from the packages in it) and a README.txt for players; the
# Linux one also the menu entry, AppStream data, icons and install.sh. The same commit gives the same files:
# deterministic compiles, repository paths mapped to tallgrass/, file times and order fixed.
# Usage: tools/release.sh [linux-x64] [win-x64]   (default: both)
set -euo pipefail
cd "$(dirname "$0")/.."
repo=$(pwd)
rids=("$@")
[ ${#rids[@]} -eq 0 ] && rids=(linux-x64 win-x64)
for rid in "${rids[@]}"; do
  case "$rid" in linux-x64|win-x64) ;; *) echo "release: unknown target '$rid' (linux-x64 or win-x64)" >&2; exit 2 ;; esac
done
command -v dotnet >/dev/null 2>&1 || { echo "release: the .NET 10 SDK is needed (dotnet on PATH)" >&2; exit 1; }
if [[ " ${rids[*]} " == *" win-x64 "* ]] && ! command -v zip >/dev/null 2>&1; then
  sudo=(); [ "$(id -u)" -ne 0 ] && sudo=(sudo)
  echo "release: installing zip"
  "${sudo[@]}" apt-get update -qq && "${sudo[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq zip >/dev/null
fi
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
version=$(sed -n 's|.*<Version>\(.*\)</Version>.*|\1|p' Directory.Build.props)
# Every file time is the commit's, so two builds of one commit give the same archives.
epoch=${SOURCE_DATE_EPOCH:-$(git log -1 --format=%ct 2>/dev/null || echo 0)}
day=$(date -u -d "@$epoch" +%F)
work=$repo/dist/.build
id=org.tallgrass.Tallgrass
name=tallgrass-$version
rm -rf "$work"
mkdir -p "$work"

q=(-c Release -nologo -v q)
dotnet build tools/icongen "${q[@]}" >/dev/null
dotnet build tools/notices "${q[@]}" >/dev/null
dotnet tools/icongen/bin/Release/net10.0/icongen.dll --app "$work/icons" >/dev/null

for rid in "${rids[@]}"; do
  out=$work/$rid/$name
  extra=()
  [ "$rid" = win-x64 ] && extra=(-p:TallgrassWindowsGui=true "-p:TallgrassIcon=$work/icons/tallgrass.ico")
  echo "release: publishing $rid"
  # Its own bin and obj (dist/.build), so the developer's builds are left as they are.
  dotnet publish src/Tallgrass "${q[@]}" -r "$rid" --self-contained -p:PublishReadyToRun=true \
    --artifacts-path "$work/artifacts-$rid" -o "$out" \
    -p:Deterministic=true "-p:PathMap=$repo=tallgrass" "${extra[@]}"
  cp LICENSE "$out/LICENSE"
  sed "s|@VERSION@|$version|" tools/release/README.txt >"$out/README.txt"
  dotnet tools/notices/bin/Release/net10.0/notices.dll "$out" "Tallgrass $version" >/dev/null
  if [ "$rid" = linux-x64 ]; then
    mkdir -p "$out/share/icons"
    cp -r "$work/icons/hicolor" "$out/share/icons/"
    sed "s|^Exec=.*|Exec=tallgrass|" tools/release/$id.desktop >"$out/share/$id.desktop"
    sed "s|@VERSION@|$version|; s|@DATE@|$day|" tools/release/$id.metainfo.xml >"$out/share/$id.metainfo.xml"
    cp tools/release/install.sh "$out/install.sh"
  else
    # Notepad and friends: Windows line ends in the texts a player opens.
    for f in README.txt LICENSE THIRD-PARTY-NOTICES.txt; do sed -i 's/\r*$/\r/' "$out/$f"; done
  fi
  chmod -R u=rwX,go=rX "$out"
  for f in Tallgrass createdump install.sh; do [ -e "$out/$f" ] && chmod 755 "$out/$f"; done
  find "$out" -exec touch -h -d "@$epoch" {} +
  if [ "$rid" = linux-x64 ]; then
    archive=dist/$name-linux-x64.tar.gz
    tar --sort=name --mtime="@$epoch" --owner=0 --group=0 --numeric-owner -C "$work/$rid" -cf - "$name" | gzip -9n >"$archive"
  else
    archive=dist/$name-win-x64.zip
    rm -f "$archive"
    (cd "$work/$rid" && find "$name" -print | LC_ALL=C sort | TZ=UTC zip -X -q -9 -@ "$repo/$archive")
    dotnet build tools/pecheck "${q[@]}" >/dev/null
    dotnet tools/pecheck/bin/Release/net10.0/pecheck.dll "$out/Tallgrass.exe"
  fi
  echo "release: $archive ($(du -h "$archive" | cut -f1))"
done
