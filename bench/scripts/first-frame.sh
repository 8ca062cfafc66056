#!/usr/bin/env bash
# Times the game's first frame from the start of its process against a bare Raylib-cs window's (bench/BareWindow:
# the same window, one cleared frame), in interleaved pairs, both under a virtual X screen, and prints each pair
# and the medians. The game starts its first scene on a profile whose default content is built and checked once
# beforehand, so what is timed is an ordinary start (not the first one, which builds the content).
#
#   bench/scripts/first-frame.sh [PAIRS] [CORES]     from the repository root; 9 pairs by default, on the cores
#                                                    CORES (default 2-5)
set -euo pipefail
cd "$(dirname "$0")/../.."
PAIRS=${1:-9}
CORES=${2:-2-5}
WORK=${KELVA_TIMING_DIR:-/tmp/kelva-first-frame}
mkdir -p "$WORK"
dotnet build src/Kelva -c Release -nologo -v quiet >/dev/null
dotnet build bench/BareWindow -c Release -nologo -v quiet >/dev/null
GAME=src/Kelva/bin/Release/net10.0/Kelva.dll
BARE=bench/BareWindow/bin/Release/net10.0/BareWindow.dll

first() { sed -n 's/^# first frame on screen \([0-9.]*\) ms.*/\1/p' "$1" | head -1; }
game() { # LOG
  setsid taskset -c "$CORES" xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$GAME" --data-dir "$WORK/profile" \
    --frames 2 --frame-log "$WORK/game.csv" </dev/null >"$1" 2>&1 || { echo "the game failed:" >&2; grep -v ALSA "$1" | tail >&2; exit 1; }
  first "$WORK/game.csv"
}
bare() {
  setsid taskset -c "$CORES" xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$BARE" </dev/null >"$WORK/bare.log" 2>&1 || { echo "the bare window failed:" >&2; tail "$WORK/bare.log" >&2; exit 1; }
  first "$WORK/bare.log"
}

# the content is built at the first start and its files' check recorded at the next; a file written in the last
# moments before a check is always read again, so the third start is an ordinary one
game "$WORK/prepare.log" >/dev/null; sleep 3; game "$WORK/prepare.log" >/dev/null; game "$WORK/prepare.log" >/dev/null
echo "load before: $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) cores; measuring on cores $CORES"
echo "pair game_ms bare_ms ratio"
rows=()
for i in $(seq "$PAIRS"); do
  g=$(game "$WORK/game.log"); b=$(bare)
  rows+=("$g $b"); echo "$i $g $b $(python3 -c "print(f'{$g/$b:.2f}')")"
done
echo "load after: $(cut -d' ' -f1-3 /proc/loadavg)"
printf '%s\n' "${rows[@]}" | python3 -c '
import statistics, sys
pairs = [tuple(map(float, l.split())) for l in sys.stdin if l.strip()]
g = statistics.median(p[0] for p in pairs); b = statistics.median(p[1] for p in pairs)
r = statistics.median(p[0] / p[1] for p in pairs)
print(f"median: game {g:.0f} ms, bare window {b:.0f} ms, ratio of the pairs {r:.2f}")'
