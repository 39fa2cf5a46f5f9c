#!/usr/bin/env bash
# Installs the Debian packages the host needs when they are missing, then restores and builds.
# Sourced by run.sh and test.sh; not meant to be run alone.
set -euo pipefail

QX_ROOT="$(cd "$(dirname "${BASH_SOURCE[0]}")/.." && pwd)"

# Runtime libraries: Lua 5.3, the virtual screen (and xdotool, which the windowed tests drive it with), video
# decoding, the CJK and Latin fonts, and the X11/OpenGL/ALSA libraries the window loads (present on most desktops).
QX_PACKAGES=(liblua5.3-0 xvfb xauth xdotool ffmpeg fonts-droid-fallback fonts-dejavu-core
  libgl1 libgl1-mesa-dri libx11-6 libxcursor1 libxext6 libxi6 libxinerama1 libxrandr2 libxrender1 libasound2)

qx_missing_packages() {
  local missing=()
  for p in "${QX_PACKAGES[@]}"; do
    if ! dpkg-query -W -f='${Status}' "$p" 2>/dev/null | grep -q "install ok installed"; then
      missing+=("$p")
    fi
  done
  echo "${missing[@]:-}"
}

qx_install_packages() {
  local missing
  missing="$(qx_missing_packages)"
  [ -z "$missing" ] && return 0
  if [ "$(id -u)" -eq 0 ]; then
    echo "Installing: $missing" >&2
    export DEBIAN_FRONTEND=noninteractive
    apt-get update -qq
    # shellcheck disable=SC2086
    apt-get install -y --no-install-recommends $missing >/dev/null
  else
    echo "Missing Debian packages. Run this once, then try again:" >&2
    echo "  sudo apt-get update && sudo apt-get install -y --no-install-recommends $missing" >&2
    exit 1
  fi
}

# Starts a virtual screen when no display is set, so the window and the windowed tests can run anywhere.
qx_ensure_display() {
  if [ -n "${DISPLAY:-}" ]; then return 0; fi
  # Xvfb picks a free display number itself and writes it to the descriptor we give it, so two runs at once
  # never share (or fight over) one screen.
  local numfile
  numfile="$(mktemp)"
  Xvfb -displayfd 3 -screen 0 1280x1024x24 -nolisten tcp 3>"$numfile" >/dev/null 2>&1 &
  QX_XVFB_PID=$!
  trap 'kill "$QX_XVFB_PID" 2>/dev/null || true' EXIT
  local n=""
  for _ in $(seq 1 100); do
    n="$(tr -dc '0-9' < "$numfile")"
    [ -n "$n" ] && break
    sleep 0.1
  done
  rm -f "$numfile"
  if [ -z "$n" ]; then
    echo "Xvfb did not start" >&2
    exit 1
  fi
  export DISPLAY=":$n"
}

qx_build() {
  export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1 DOTNET_SKIP_FIRST_TIME_EXPERIENCE=1
  dotnet build "$QX_ROOT/QX.sln" -c "${QX_CONFIGURATION:-Release}" -nologo -v:q -clp:ErrorsOnly
}
