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
# The cinema's downloader; its tests run it once against a film served on 127.0.0.1.
command -v yt-dlp >/dev/null 2>&1 || need+=(yt-dlp)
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

if [ -z "${ZVR_TEST_DISPLAY_UP:-}" ]; then
  # The game and the test peer, as the end-to-end tests start them, from a ReadyToRun build with tiered PGO off: a
  # dedicated server reaches its world in about 0.55 of the time. The tests' own assemblies stay the Debug build.
  programs="$PWD/artifacts/test-programs"
  case "$(uname -m)" in aarch64|arm64) rid=linux-arm64 ;; *) rid=linux-x64 ;; esac
  publish=(-r "$rid" -p:PublishReadyToRun=true)
  # Restored once, first, for both builds: the Debug build and the Release publish then run side by side (their
  # outputs and intermediates lie apart; only the restore's files are shared, and neither writes them again).
  dotnet restore Zelvaran.slnx -nologo -v quiet
  for project in src/Zelvaran.App tests/Zelvaran.TestPeer; do
    dotnet restore "$project" "${publish[@]}" -nologo -v quiet
  done
  dotnet build Zelvaran.slnx -c Debug --no-restore -nologo -v quiet &
  build=$!
  published=0
  for project in src/Zelvaran.App tests/Zelvaran.TestPeer; do
    dotnet publish "$project" -c Release "${publish[@]}" --self-contained false --no-restore -p:TieredPGO=false \
      -o "$programs" -nologo -v quiet || { published=1; break; }
  done
  built=0
  wait "$build" || built=$?
  [ "$built" = 0 ] && [ "$published" = 0 ] || { echo "The build failed." >&2; exit 1; }
  export ZVR_TEST_PROGRAMS="$programs"
  # One X server for the whole run; window tests open their windows on it.
  exec env ZVR_TEST_DISPLAY_UP=1 xvfb-run -a -s "-screen 0 1920x1080x24" "$0" "$@"
fi

# With arguments (a filter, say) the solution's test projects run as dotnet test runs them, each one test process.
if [ $# -gt 0 ]; then
  exec dotnet test Zelvaran.slnx -c Debug --no-build -nologo --logger "console;verbosity=minimal" "$@"
fi

# Without, the test projects run side by side in several test processes. The game's unit tests run one at a time
# inside a process (they share the engine's process-wide state), so the project is split by folder into processes
# of its own. The App project runs its end-to-end classes side by side in one process, and the classes that open a
# window in the test process (trait Runs=Window) in another, with the classes that measure the test process's own
# heap (Runs=Alone), which nothing else may run beside.
results="TestResults/run-$(date +%Y%m%d-%H%M%S)-$$"
mkdir -p "$results"
game=Zelvaran.Tests
# The game's tests run in six processes: the log rolling, the cinema (its window tests in one of their own), the
# world, the shamans with the street and the festival's games, and the rest. Each holds up to
# the project's 2 GB heap limit, and the App project's processes need the cores. The world's and the log pool's
# window tests build the whole town again and again; after them, on a loaded machine, the next folder's window
# tests drew black frames on the software renderer (the world's after the cinema's, the cinema's after the pool's).
folders=("Activities.LogRolling" "Cinema" "World" "Activities.Shamans|Activities.Rayon|Activities.Naadym")
# ZVR_TEST_GAME_PROCESSES=1 keeps them in one process (about 6 GB less on a machine short of memory), and
# ZVR_TEST_CLASSES=<n> runs n of the App project's end-to-end classes at once instead of xunit.runner.json's share.
[ "${ZVR_TEST_GAME_PROCESSES:-2}" = 1 ] && folders=()
# Otherwise three classes run at once, four on a machine of 8 cores or more.
classes=${ZVR_TEST_CLASSES:-}
[ -z "$classes" ] && [ "$(nproc)" -ge 8 ] && classes=4
app_args=()
[ -n "$classes" ] && app_args=(-- "xUnit.MaxParallelThreads=$classes")
# The App project's window classes run one at a time in a process, in two processes: these, and the rest (so a new
# window class is never left out). A third (tried on 8 cores) only slowed each window down as much. The first
# holds the packs, the car, the hub map and the house menu, about as long as the rest.
window_a=(CarWindowEndToEndTests PackEndToEndTests HubMapWindowEndToEndTests HouseMenuWindowEndToEndTests)
names=() pids=()
shard() { # name project filter [run settings...]
  local name=$1 project=$2 filter=$3
  shift 3
  local args=(test "tests/$project" -c Debug --no-build -nologo --logger "console;verbosity=minimal"
              --logger "trx;LogFileName=$name.trx" --results-directory "$results")
  [ -n "$filter" ] && args+=(--filter "$filter")
  args+=("$@")
  # A command put in the background of a script starts with Ctrl+C and Ctrl+\ ignored, and every process under it
  # inherits that: the driver's tests stop the game with SIGINT, so the test process gets them back.
  ( trap - INT QUIT; exec dotnet "${args[@]}" ) &
  names+=("$name") pids+=($!)
}
# A folder filter matches its own namespace and those below it; the last process takes whatever no folder names,
# so a new folder is never left out.
rest=""
for group in ${folders[@]+"${folders[@]}"}; do
  filter=""
  IFS='|' read -ra parts <<< "$group"
  for f in "${parts[@]}"; do
    filter="${filter:+$filter|}FullyQualifiedName~$game.$f."
    rest="${rest:+$rest&}FullyQualifiedName!~$game.$f."
  done
  if [ "$group" = "Cinema" ]; then
    # The cinema's window tests apart from its tests that run outside programs: a child such a program leaves
    # running keeps handles of the test process, and every window test after it drew black frames.
    shard game-cinema "$game" "$filter&FullyQualifiedName!~WindowTests"
    shard game-cinema-window "$game" "$filter&FullyQualifiedName~WindowTests"
  else
    shard "game-${parts[0],,}" "$game" "$filter"
  fi
done
shard game-rest "$game" "$rest"
shard app Zelvaran.App.Tests "Runs!=Window&Runs!=Alone" ${app_args[@]+"${app_args[@]}"}
in_a="" not_a=""
for c in "${window_a[@]}"; do
  in_a="${in_a:+$in_a|}FullyQualifiedName~.$c."
  not_a="${not_a:+$not_a&}FullyQualifiedName!~.$c."
done
shard app-window Zelvaran.App.Tests "(Runs=Window|Runs=Alone)&($in_a)"
shard app-window-2 Zelvaran.App.Tests "(Runs=Window|Runs=Alone)&$not_a"
shard engine Zelvaran.Engine.Tests ""
shard net Zelvaran.Net.Tests ""

failed=()
for i in "${!pids[@]}"; do
  wait "${pids[$i]}" || failed+=("${names[$i]}")
done
echo
if [ ${#failed[@]} -gt 0 ]; then
  echo "Failed: ${failed[*]} (results in $results)"
fi
# The wall time of each test process and the slowest classes, last, so that a change sees its own cost.
dotnet tools/Zelvaran.TestTimes/bin/Debug/net10.0/Zelvaran.TestTimes.dll "$results" 10 || true
[ ${#failed[@]} -eq 0 ]
