#!/usr/bin/env bash
# Frame times of a fixed stretch of battle in the window under a virtual X screen: the battle runner of the
# benchmark project (`battle-window`: the first story stage's battle on the stepped clock from its first hit on,
# hits dealing nothing, drawn at 1920 x 1080 through the window's back end), RUNS runs of FRAMES frames, and a summary
# of every run (p50, p99, worst; see frame-stats.py) with the engine's part and the drawing's apart.
#
#   bench/scripts/battle-frames.sh [CORES] [FRAMES] [RUNS]    from the repository root; the runs on the cores CORES
#                                                            (default 6-9), FRAMES frames a run (default 900),
#                                                            RUNS runs (default 2)
#
# KELVA_BASE=DIR (a folder of another build's Kelva.*.dll, such as src/Kelva/bin/Release/net10.0 of another
# worktree) times that build too, in turns with this tree's in the same sitting: the same runner with those
# libraries in place of this tree's. --finish (after the arguments) waits for the GPU after the engine's part, so that
# the render textures' drawing shows there rather than in the swap.
set -euo pipefail
cd "$(dirname "$0")/../.."
CORES=${1:-6-9}
FRAMES=${2:-900}
RUNS=${3:-2}
EXTRA=${4:-}
WORK=${KELVA_TIMING_DIR:-/tmp/kelva-battle-frames}
mkdir -p "$WORK"
dotnet build bench/Benchmarks -c Release -nologo -v quiet >/dev/null
THIS=$PWD/bench/Benchmarks/bin/Release/net10.0
builds=(this)
if [ -n "${KELVA_BASE:-}" ]; then
  # beside this tree's runner: it finds the content's sources above itself
  BASE=$THIS/../base-runner
  rm -rf "$BASE"; cp -r "$THIS" "$BASE"
  cp "$KELVA_BASE"/Kelva.Engine.dll "$KELVA_BASE"/Kelva.Engine.Raylib.dll "$KELVA_BASE"/Kelva.Game.dll "$KELVA_BASE"/Kelva.ContentKit.dll "$BASE/"
  builds=(base this)
fi
run() { # BUILD N
  local dir=$THIS; [ "$1" = base ] && dir=$BASE
  (cd "$WORK" && setsid taskset -c "$CORES" xvfb-run -a -s "-screen 0 1920x1080x24" dotnet "$dir/Benchmarks.dll" battle-window "$FRAMES" \
    "$WORK/$1-$2.csv" $EXTRA </dev/null >"$WORK/$1-$2.log" 2>&1) || { echo "$1 run $2 failed:" >&2; grep -v ALSA "$WORK/$1-$2.log" | tail >&2; exit 1; }
  grep -v ALSA "$WORK/$1-$2.log" | sed "s/^/$1 $2: /"
}
echo "load before: $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) cores; measuring on cores $CORES"
logs=()
for n in $(seq 1 "$RUNS"); do
  for b in "${builds[@]}"; do run "$b" "$n"; logs+=("$WORK/$b-$n.csv"); done
done
echo "load after: $(cut -d' ' -f1-3 /proc/loadavg)"
python3 bench/scripts/frame-stats.py --all "${logs[@]}"
