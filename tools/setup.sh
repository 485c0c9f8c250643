#!/usr/bin/env bash
# Installs the system packages the game needs when they are missing (Debian/Ubuntu); `--test` adds what the
# tests need (a virtual display). Nothing missing: nothing is asked, no root, no package manager.
set -euo pipefail
tests=0
[ "${1:-}" = "--test" ] && tests=1
# An ordinary user's PATH on Debian has no /sbin, where ldconfig lives.
ldconfig=$(command -v ldconfig 2>/dev/null || true)
for p in /sbin/ldconfig /usr/sbin/ldconfig; do
  [ -z "$ldconfig" ] && [ -x "$p" ] && ldconfig=$p
done
libs=""
[ -n "$ldconfig" ] && libs=$("$ldconfig" -p 2>/dev/null || true)
has_lib() {
  if [ -n "$libs" ]; then grep -qF " $1 " <<<"$libs" || grep -qF "	$1 " <<<"$libs"; return; fi
  # No ldconfig to ask: look in the usual library folders.
  local d
  for d in /usr/lib/*-linux-gnu /lib/*-linux-gnu /usr/lib64 /usr/lib; do [ -e "$d/$1" ] && return 0; done
  return 1
}
need=()
# The window, drawing and sound (the window library loads its X extensions at run time).
has_lib libGL.so.1 || need+=(libgl1)
compgen -G "/usr/lib/*/dri/swrast_dri.so" >/dev/null || need+=(libgl1-mesa-dri)
has_lib libasound.so.2 || need+=(libasound2)
has_lib libX11.so.6 || need+=(libx11-6)
has_lib libXrandr.so.2 || need+=(libxrandr2)
has_lib libXi.so.6 || need+=(libxi6)
has_lib libXcursor.so.1 || need+=(libxcursor1)
has_lib libXinerama.so.1 || need+=(libxinerama1)
if [ "$tests" = 1 ]; then
  command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb)
  command -v xauth >/dev/null 2>&1 || need+=(xauth)
fi
if [ ${#need[@]} -gt 0 ]; then
  sudo=()
  [ "$(id -u)" -ne 0 ] && sudo=(sudo)
  if ! command -v apt-get >/dev/null 2>&1 || { [ ${#sudo[@]} -gt 0 ] && ! command -v sudo >/dev/null 2>&1; }; then
    echo "setup: please install: ${need[*]}" >&2; exit 1
  fi
  echo "setup: installing ${need[*]}"
  "${sudo[@]}" apt-get update -qq
  "${sudo[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" >/dev/null
fi
