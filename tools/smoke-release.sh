#!/usr/bin/env bash
# Tries the Linux download as a player would: unpacked in an empty folder, HOME a new folder, no .NET SDK on PATH.
# --version; two headless runs of 3600 and 1 frames (the second finds the first one's progress); a screenshot and the window's icon
# and class on a virtual display; install.sh and --uninstall into that HOME (saves stay); the menu entry and
# AppStream validators. Usage: tools/smoke-release.sh dist/tallgrass-<version>-linux-x64.tar.gz
set -euo pipefail
[ $# -eq 1 ] && [ -f "$1" ] || { echo "usage: tools/smoke-release.sh ARCHIVE.tar.gz" >&2; exit 2; }
archive=$(readlink -f "$1")
fail() { echo "smoke: FAILED: $*" >&2; exit 1; }

# The checks' own tools (not the game's): a virtual display, xprop, xdotool, the two validators.
need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
command -v xprop >/dev/null 2>&1 || need+=(x11-utils)
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
command -v desktop-file-validate >/dev/null 2>&1 || need+=(desktop-file-utils)
command -v appstreamcli >/dev/null 2>&1 || need+=(appstream)
if [ ${#need[@]} -gt 0 ]; then
  sudo=(); [ "$(id -u)" -ne 0 ] && sudo=(sudo)
  echo "smoke: installing ${need[*]}"
  "${sudo[@]}" apt-get update -qq
  "${sudo[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" >/dev/null
fi

root=$(mktemp -d)
trap 'rm -rf "$root"' EXIT
home=$root/home
play=$root/play
bin=$root/bin
mkdir -p "$home" "$play" "$bin"
# The machine's programs without dotnet: the game must carry its own runtime.
for f in /usr/local/bin/* /usr/bin/* /bin/*; do
  n=$(basename "$f")
  [ "$n" = dotnet ] || [ -e "$bin/$n" ] || ln -s "$f" "$bin/$n"
done
# A clean environment for every run: the new HOME, that PATH, and the display when there is one.
cat >"$root/clean" <<EOF
#!/bin/bash
keep=()
[ -n "\${DISPLAY:-}" ] && keep+=("DISPLAY=\$DISPLAY")
[ -n "\${XAUTHORITY:-}" ] && keep+=("XAUTHORITY=\$XAUTHORITY")
exec env -i HOME="$home" PATH="$bin" "\${keep[@]}" "\$@"
EOF
chmod +x "$root/clean"
clean() { "$root/clean" "$@"; }
clean bash -c '! command -v dotnet' >/dev/null || fail "dotnet is still on PATH"

cd "$play"
tar -xzf "$archive"
game=$(echo "$play"/tallgrass-*)
[ -x "$game/Tallgrass" ] || fail "no Tallgrass program in the archive"
for f in LICENSE THIRD-PARTY-NOTICES.txt README.txt install.sh share/org.tallgrass.Tallgrass.desktop share/org.tallgrass.Tallgrass.metainfo.xml; do
  [ -s "$game/$f" ] || fail "the archive has no $f"
done

v=$(clean "$game/Tallgrass" --version)
[[ "$v" =~ ^Tallgrass\ [0-9]+\.[0-9]+\.[0-9]+\ \(commit\ [0-9a-f]{7}\)$ ]] || fail "--version printed '$v'"
echo "smoke: $v"

# Two runs on the default profile: what the first one earned (a minute of the bot's play), the second one has.
clean "$game/Tallgrass" --headless --bot --level 1 --frames 3600 --seed 7 --report "$root/r1.json" || fail "the headless run exited $?"
saves=$home/.local/share/tallgrass
[ -s "$saves/progress.json" ] || fail "no progress.json in $saves"
clean "$game/Tallgrass" --headless --level 1 --frames 1 --report "$root/r2.json" || fail "the second run exited $?"
progress() { grep -A6 '"progress"' "$1" | grep -E '"(gold|exp|playerLevel|highestLevel)"' | tr -d ' ,'; }
[ "$(progress "$root/r1.json")" = "$(progress "$root/r2.json")" ] || fail "the second run has other progress: $(progress "$root/r2.json" | tr '\n' ' ')"
head -1 "$saves/tallgrass.log" | grep -q "$v" || fail "the log does not start with the version"
echo "smoke: two headless runs, progress kept ($(progress "$root/r2.json" | tr '\n' ' '))"

# A picture, and the window's icon and class, on a virtual display.
xvfb-run -a -s "-screen 0 1280x720x24" bash -c '
  set -e
  r=$2
  clean() { "$r/clean" "$@"; }
  clean "$1/Tallgrass" --screenshot "$2/shot.png" --frames 120 --level 1 --profile "$2/shot-profile"
  clean "$1/Tallgrass" --frames 900 --level 1 --profile "$2/window-profile" >/dev/null 2>&1 &
  pid=$!
  for i in $(seq 1 80); do w=$(xdotool search --name "^Tallgrass$" 2>/dev/null | head -1 || true); [ -n "$w" ] && break; sleep 0.25; done
  [ -n "$w" ] || { echo "no game window appeared"; exit 1; }
  # The icon is set just after the window maps: give it a moment.
  for i in $(seq 1 40); do
    xprop -id "$w" WM_CLASS _NET_WM_ICON | head -2 >"$2/xprop.txt"
    grep -q "_NET_WM_ICON(CARDINAL)" "$2/xprop.txt" && break
    sleep 0.25
  done
  kill "$pid"; wait "$pid" || true
' _ "$game" "$root" || fail "the window runs failed"
[ "$(stat -c %s "$root/shot.png")" -gt 100000 ] || fail "the screenshot is missing or blank"
grep -q '_NET_WM_ICON(CARDINAL) = ' "$root/xprop.txt" || fail "the window has no icon: $(cat "$root/xprop.txt")"
class=$(sed -n 's/^StartupWMClass=//p' "$game/share/org.tallgrass.Tallgrass.desktop")
grep -q "WM_CLASS(STRING) = \"$class\", \"$class\"" "$root/xprop.txt" || fail "the window's class is not '$class': $(head -1 "$root/xprop.txt")"
echo "smoke: screenshot $(stat -c %s "$root/shot.png") bytes; window class $class with _NET_WM_ICON"

# Installed for this HOME alone, then removed; the saves stay.
clean "$game/install.sh" >/dev/null || fail "install.sh exited $?"
data=$home/.local/share
entry=$data/applications/org.tallgrass.Tallgrass.desktop
meta=$data/metainfo/org.tallgrass.Tallgrass.metainfo.xml
for f in "$home/.local/bin/tallgrass" "$entry" "$meta" "$data/icons/hicolor/16x16/apps/tallgrass.png" "$data/icons/hicolor/512x512/apps/tallgrass.png"; do
  [ -e "$f" ] || fail "install.sh did not make $f"
done
[ "$(clean "$home/.local/bin/tallgrass" --version)" = "$v" ] || fail "the installed launcher does not start the game"
desktop-file-validate "$entry" || fail "desktop-file-validate"
appstreamcli validate --no-net --pedantic "$meta" >"$root/appstream.txt" 2>&1 || { cat "$root/appstream.txt"; fail "appstreamcli validate"; }
desktop-file-validate "$game/share/org.tallgrass.Tallgrass.desktop" || fail "desktop-file-validate (archive)"
clean "$game/install.sh" --uninstall >/dev/null || fail "install.sh --uninstall exited $?"
# The desktop's own caches (update-desktop-database, gtk-update-icon-cache) may stay.
left=$(cd "$home" && find . -path ./.local/share/tallgrass -prune -o -type f ! -name mimeinfo.cache ! -name icon-theme.cache -print)
[ -z "$left" ] || fail "--uninstall left: $left"
[ -s "$saves/progress.json" ] || fail "--uninstall took the saves"
echo "smoke: install.sh and --uninstall into a fresh HOME, saves kept; both validators pass"
echo "smoke: ok"
