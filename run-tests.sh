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

# A sound server for the audio window test.
# A PulseAudio server with a null output: raylib's audio device opens on it and the test records its monitor
# with parec. Without it the same test checks the silent path instead.
if { ! command -v pulseaudio || ! command -v parec; } >/dev/null 2>&1 && command -v apt-get >/dev/null 2>&1 && { [ "$(id -u)" -eq 0 ] || sudo -n true 2>/dev/null; }; then
  if [ "$(id -u)" -eq 0 ]; then as_root=(); else as_root=(sudo -n); fi
  "${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get update -qq
  "${as_root[@]}" env DEBIAN_FRONTEND=noninteractive apt-get install -y -qq pulseaudio pulseaudio-utils >/dev/null
fi
if ! pactl info >/dev/null 2>&1; then
  pulseaudio --start --exit-idle-time=-1 2>/dev/null || true
fi
if pactl info >/dev/null 2>&1 && ! pactl list short sinks | grep -q null; then
  pactl load-module module-null-sink sink_name=ci_null >/dev/null
  pactl set-default-sink ci_null
fi

dotnet test Ringline.sln "$@"
