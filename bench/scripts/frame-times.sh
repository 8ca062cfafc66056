#!/usr/bin/env bash
# Frame times of the title, the home screen and the story in the window under a virtual X screen, each run paired
# with a run of the blank scene in the same sitting, then one of a single full-screen picture (FillDemo: what
# filling the screen once costs), and a summary of the last 600 frames of every run (p50, p99, worst; see
# frame-stats.py).
#
#   bench/scripts/frame-times.sh [CORES] [FRAMES]     from the repository root; the game on the cores CORES
#                                                     (default 2-5), FRAMES frames a run (default 700)
#
# A profile is made once under the work folder: the default content is built and fetched whole (the patch demo),
# so that home and the story start directly with their content on the device. KELVA_GAME=DLL times a build made
# elsewhere (another commit's, to compare two in one sitting) instead of building this tree.
set -euo pipefail
cd "$(dirname "$0")/../.."
CORES=${1:-2-5}
FRAMES=${2:-700}
WORK=${KELVA_TIMING_DIR:-/tmp/kelva-frame-times}
PROFILE="$WORK/profile"
mkdir -p "$WORK"
GAME=${KELVA_GAME:-}
if [ -z "$GAME" ]; then
  dotnet build src/Kelva -c Release -nologo -v quiet >/dev/null
  GAME=src/Kelva/bin/Release/net10.0/Kelva.dll
fi

run() { # NAME SCENE FRAMES
  setsid taskset -c "$CORES" xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$GAME" --data-dir "$PROFILE" --scene "$2" \
    --frames "$3" --frame-log "$WORK/$1.csv" </dev/null >"$WORK/$1.log" 2>&1 || { echo "$1 failed:" >&2; grep -v ALSA "$WORK/$1.log" | tail >&2; exit 1; }
}

if [ ! -f "$PROFILE/data/Patch/.cache.dat" ]; then
  echo "making the profile (content build and download)..."
  run prepare PatchDemo 4000
fi
echo "load before: $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) cores; measuring on cores $CORES"
logs=()
for scene in Title Terminal Scenario; do
  run "blank-for-$scene" BlankDemo "$FRAMES"
  run "$scene" "$scene" "$FRAMES"
  logs+=("$WORK/blank-for-$scene.csv" "$WORK/$scene.csv")
done
run FillDemo FillDemo "$FRAMES"
logs+=("$WORK/FillDemo.csv")
echo "load after: $(cut -d' ' -f1-3 /proc/loadavg)"
python3 bench/scripts/frame-stats.py --last 600 "${logs[@]}"
