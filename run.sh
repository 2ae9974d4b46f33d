#!/usr/bin/env bash
# Runs the game in a window; "./run.sh -batchmode -zvr-dedicated" runs a headless dedicated server.
set -euo pipefail
cd "$(dirname "$0")"
# The cinema plays films through ffmpeg; without it the game still starts and the cinema shows its failure.
# The cinema plays films through ffmpeg and downloads video links with yt-dlp; without them the game still starts
# and the cinema shows its failure.
for tool in ffmpeg yt-dlp; do
  if ! command -v "$tool" >/dev/null 2>&1; then
    if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
      DEBIAN_FRONTEND=noninteractive apt-get install -y --no-install-recommends "$tool" >/dev/null 2>&1 || {
        DEBIAN_FRONTEND=noninteractive apt-get update >/dev/null 2>&1
        DEBIAN_FRONTEND=noninteractive apt-get install -y --no-install-recommends "$tool" >/dev/null 2>&1
      } || echo "$tool could not be installed; the cinema will miss it." >&2
    else
      echo "$tool is missing (sudo apt-get install $tool); the cinema will miss it." >&2
    fi
  fi
done
exec dotnet run --project src/Zelvaran.App -c Release -- "$@"
