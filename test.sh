#!/usr/bin/env bash
# The test command. Installs what the window tests need from the system when it is missing (Debian's
# packages: as root with apt-get, else through sudo; when neither works it prints the apt-get line to run),
# then runs every test: dotnet test Tavori.slnx -c Release, with any arguments given passed on.
#   ./test.sh                  install what is missing, run all tests
#   ./test.sh --dry-run        only say what is missing and the command that would install it
#   ./test.sh --filter Name    arguments after the options go to dotnet test
set -uo pipefail
cd "$(dirname "$0")"

dry=0
if [ "${1:-}" = "--dry-run" ]; then dry=1; shift; fi

have_cmd() { command -v "$1" >/dev/null 2>&1; }
# A shared library the loader finds (ldconfig's cache, else the usual folders).
have_lib() {
  local ldconfig
  ldconfig=$(command -v ldconfig || echo /sbin/ldconfig)
  if [ -x "$ldconfig" ] && "$ldconfig" -p 2>/dev/null | grep -q "/$1\$"; then return 0; fi
  compgen -G "/usr/lib/*-linux-gnu/$1" >/dev/null || compgen -G "/usr/lib64/$1" >/dev/null || compgen -G "/usr/lib/$1" >/dev/null
}

# What the window tests use: a virtual X server, xdotool for the mouse and keys, the X library the tests
# read pixels through, OpenGL with Mesa's software renderer for the game's window, and a system font.
need=()
have_cmd Xvfb || need+=(xvfb)
have_cmd xdotool || need+=(xdotool)
have_lib libX11.so.6 || need+=(libx11-6)
have_lib libGL.so.1 || need+=(libgl1)
compgen -G "/usr/lib/*/dri/swrast_dri.so" >/dev/null || compgen -G "/usr/lib*/dri/swrast_dri.so" >/dev/null || need+=(libgl1-mesa-dri)
# A system font: the font checks replace a damaged shipped font with it.
[ -f /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf ] || need+=(fonts-dejavu-core)

if [ ${#need[@]} -gt 0 ]; then
  install="apt-get update && DEBIAN_FRONTEND=noninteractive apt-get install -y --no-install-recommends ${need[*]}"
  if [ "$(id -u)" -eq 0 ]; then as=""
  elif have_cmd sudo; then as="sudo "
  else as="-"
  fi
  echo "missing for the window tests: ${need[*]}"
  if ! have_cmd apt-get; then
    echo "(Debian's package names) install them with the system's package manager"
  elif [ "$as" = "-" ]; then
    echo "run as root: $install"
  elif [ $dry -eq 1 ]; then
    echo "would run: ${as}sh -c '$install'"
  else
    echo "installing: ${as}sh -c '$install'"
    log=$(mktemp)
    if ! ${as}sh -c "$install" >"$log" 2>&1; then
      echo "the install failed; its last lines:"
      tail -20 "$log"
      echo "run as root: $install"
    fi
    rm -f "$log"
  fi
elif [ $dry -eq 1 ]; then
  echo "nothing missing for the window tests"
fi
[ $dry -eq 1 ] && exit 0

if ! have_cmd dotnet; then
  echo "dotnet is missing: install the .NET 10 SDK (https://dotnet.microsoft.com/download)"
  exit 1
fi
exec dotnet test Tavori.slnx -c Release "$@"
