#!/usr/bin/env bash
# Runs the game in a window; "./run.sh -batchmode -zvr-dedicated" runs a headless dedicated server.
set -euo pipefail
cd "$(dirname "$0")"
exec dotnet run --project src/Zelvaran.App -c Release -- "$@"
