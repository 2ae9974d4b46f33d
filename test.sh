#!/usr/bin/env bash
# Builds the solution and runs every test, window tests included (in a virtual X display).
set -euo pipefail
cd "$(dirname "$0")"

need=()
command -v xvfb-run >/dev/null 2>&1 || need+=(xvfb xauth)
# The audio tests encode their Ogg Vorbis and MP3 files with these.
command -v oggenc >/dev/null 2>&1 || need+=(vorbis-tools)
command -v lame >/dev/null 2>&1 || need+=(lame)
# The video player decodes through ffmpeg and ffprobe; its tests make their films with ffmpeg too.
command -v ffmpeg >/dev/null 2>&1 || need+=(ffmpeg)
if [ ${#need[@]} -gt 0 ]; then
  if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
    echo "Installing ${need[*]} ..."
    DEBIAN_FRONTEND=noninteractive apt-get install -y --no-install-recommends "${need[@]}" >/dev/null 2>&1 || {
      DEBIAN_FRONTEND=noninteractive apt-get update >/dev/null 2>&1
      DEBIAN_FRONTEND=noninteractive apt-get install -y --no-install-recommends "${need[@]}" >/dev/null
    }
  else
    echo "Missing Debian packages: ${need[*]}. Install them (sudo apt-get install ${need[*]}) and run again." >&2
    exit 1
  fi
fi

dotnet build Zelvaran.slnx -c Debug -nologo -v quiet
# One X server for the whole run; window tests open their windows on it. The test projects run side by side
# (each runs its own tests one at a time: they share process-wide engine state).
xvfb-run -a -s "-screen 0 1920x1080x24" \
  dotnet test Zelvaran.slnx -c Debug --no-build -nologo --logger "console;verbosity=minimal" "$@"
