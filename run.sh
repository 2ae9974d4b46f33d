#!/usr/bin/env bash
# Runs the game in a window; "./run.sh -batchmode -zvr-dedicated" runs a headless dedicated server.
set -euo pipefail
cd "$(dirname "$0")"
# The cinema plays films through ffmpeg; without it the game still starts and the cinema shows its failure.
if ! command -v ffmpeg >/dev/null 2>&1; then
  if [ "$(id -u)" = "0" ] && command -v apt-get >/dev/null 2>&1; then
    DEBIAN_FRONTEND=noninteractive apt-get install -y --no-install-recommends ffmpeg >/dev/null 2>&1 || {
      DEBIAN_FRONTEND=noninteractive apt-get update >/dev/null 2>&1
      DEBIAN_FRONTEND=noninteractive apt-get install -y --no-install-recommends ffmpeg >/dev/null 2>&1
    } || echo "ffmpeg could not be installed; the cinema will not play films." >&2
  else
    echo "ffmpeg is missing (sudo apt-get install ffmpeg); the cinema will not play films." >&2
  fi
fi
exec dotnet run --project src/Zelvaran.App -c Release -- "$@"
