#!/usr/bin/env bash
# Runs the whole test suite. On a machine that lacks what the window tests need (a virtual X display,
# software OpenGL, the X libraries the window opens, a sound server with a silent output), it installs
# those first when it may (as root, or with sudo that needs no password), then runs `dotnet test`.
set -euo pipefail
cd "$(dirname "$0")"

export DOTNET_CLI_TELEMETRY_OPTOUT=1
export DOTNET_NOLOGO=1

need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
# The quick-input window test drives the window with it.
command -v xdotool >/dev/null 2>&1 || need+=(xdotool)
command -v dpkg >/dev/null 2>&1 && {
  for pkg in libgl1-mesa-dri libglx-mesa0 libx11-6 libxrandr2 libxi6 libxcursor1 libxinerama1; do
    dpkg -s "$pkg" >/dev/null 2>&1 || need+=("$pkg")
  done
}
if [ ${#need[@]} -gt 0 ]; then
  if ! command -v apt-get >/dev/null 2>&1; then
    echo "run-tests: missing ${need[*]} and no apt-get to install them; install them and run again" >&2
    exit 1
  fi
  if [ "$(id -u)" -eq 0 ]; then as_root=(); elif sudo -n true 2>/dev/null; then as_root=(sudo -n); else
    echo "run-tests: the window tests need ${need[*]}; install them (sudo apt-get install -y ${need[*]}) and run again" >&2
    exit 1
  fi
  echo "run-tests: installing ${need[*]}" >&2
  "${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get update -qq
  "${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq "${need[@]}" >/dev/null
fi

dotnet test Ringline.sln "$@"
