#!/usr/bin/env bash
# Times the game's patch download of the whole default content in its window against a plain HTTP client (curl)
# fetching the same files from the same loopback server, in interleaved pairs, and prints each pair's ratio and
# the median. The window runs the patch demo scene (every level) on a fresh profile under a virtual X screen.
# Two figures each: the whole patch, from the game's first request (the version) to the last file stored, and the
# files alone, from the moment the version and the list are in (the game's first request also pays the HTTP
# stack's start-up, and its checks of the version and the list wait a few frames where curl waits for none).
# Each window run also writes its frame log: the script prints the worst frame and the frames over 33 ms while
# the patch runs, beside the median and worst frame of the same progress screen in the two seconds after it.
#
#   bench/scripts/patch-download.sh [PAIRS] [CORES]     from the repository root; 5 pairs by default, and the game,
#                                                       the server and curl on the cores CORES (default 2-5)
#
# KELVA_GAME=DLL times a build made elsewhere instead of building this tree; KELVA_BASE=DLL also times a second
# build (another commit's) in every pair, right after the first, so that two builds are compared in one sitting.
# KELVA_SERVER_CORES=LIST runs the content server on cores of its own (a player's server is another machine; by
# default it shares CORES with the game, as it always did, so figures taken either way are not comparable).
# KELVA_KEEP=DIR keeps every window run's frame log and game log there.
#
# Needs xvfb-run, curl and python3. Prints the machine's load before and after, since the machine may be shared.
set -euo pipefail
cd "$(dirname "$0")/../.."
PAIRS=${1:-5}
CORES=${2:-2-5}
SERVER_CORES=${KELVA_SERVER_CORES:-$CORES}
KEEP=${KELVA_KEEP:-}
WORK=$(mktemp -d /tmp/kelva-patch-timing.XXXXXX)
SERVER_PID=""
keep() { [ -z "$KEEP" ] || { mkdir -p "$KEEP"; cp "$WORK"/frames-*.csv "$WORK"/game-*.log "$KEEP"/ 2>/dev/null || true; }; }
trap '[ -n "$SERVER_PID" ] && kill "$SERVER_PID" 2>/dev/null; keep; rm -rf "$WORK"' EXIT

GAME=${KELVA_GAME:-}
if [ -z "$GAME" ]; then
  dotnet build src/Kelva -c Release -nologo -v quiet >/dev/null
  GAME=src/Kelva/bin/Release/net10.0/Kelva.dll
fi
BASE=${KELVA_BASE:-}
dotnet build src/ContentKit -c Release -nologo -v quiet >/dev/null
KIT=src/ContentKit/bin/Release/net10.0/Kelva.ContentKit
PORT=$(python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1])')
URL="http://127.0.0.1:$PORT/"

echo "load before: $(cut -d' ' -f1-3 /proc/loadavg) on $(nproc) cores; measuring on cores $CORES, the server on $SERVER_CORES"
"$KIT" build "$WORK/content" --url "$URL" >/dev/null
# the package part beside the program, as the program's own content server lays it: without it every carried file
# would be a failed copy, retried after pauses, and the figure would time those pauses
for g in "$GAME" $BASE; do
  mkdir -p "$(dirname "$g")/StreamingAssets"
  cp -r "$WORK/content/package/." "$(dirname "$g")/StreamingAssets/"
done
taskset -c "$SERVER_CORES" "$KIT" serve "$WORK/content/server" --port "$PORT" </dev/null >"$WORK/server.log" 2>&1 &
SERVER_PID=$!
for _ in $(seq 50); do curl -sf "${URL}version.dat" >/dev/null && break; sleep 0.1; done

# what the game fetches: the version, the list, and every listed file the package does not carry
python3 - "$WORK/content" "$URL" >"$WORK/curl.cfg" <<'EOF'
import gzip, sys
root, url = sys.argv[1], sys.argv[2]
carried = {l.split(',')[2] for l in gzip.open(root + '/package/streaminglist.patch', 'rt').read().splitlines() if l}
names = ['version.dat', 'patchlist.dat']
names += [l.split(',')[2] for l in open(root + '/server/patchlist.dat').read().splitlines() if l and l.split(',')[2] not in carried]
for n in names: print(f'url = "{url}{n}"\noutput = "/dev/null"')
EOF
FILES=$(grep -c '^url' "$WORK/curl.cfg")

# prints the whole time and the files' time (the whole less the version's and the list's transfers)
plain() {
  local t0 t1
  t0=$(date +%s.%N)
  taskset -c "$CORES" curl -sf -w '%{time_total}\n' -K "$WORK/curl.cfg" >"$WORK/curl.times"
  t1=$(date +%s.%N)
  python3 -c "t=[float(l) for l in open('$WORK/curl.times')]; w=$t1 - $t0; print(f'{w:.3f} {w - t[0] - t[1]:.3f}')"
}

# window RUN DLL: the patch in the window of the build DLL
window() {
  local profile="$WORK/profile-$1" out="$WORK/game-$1.log"
  # in a session of its own, so that the virtual screen and the game end together
  setsid taskset -c "$CORES" xvfb-run -a -s "-screen 0 1280x720x24" dotnet "$2" --data-dir "$profile" --status-url "$URL" \
    --scene PatchDemo --verbose --frames 100000 --frame-log "$WORK/frames-$1.csv" >"$out" 2>&1 &
  local pid=$!
  while kill -0 "$pid" 2>/dev/null && ! grep -qs "patch demo: patch .* in" "$out"; do sleep 0.2; done
  # the screen at rest after the patch, for the frame figures (the log is written every 60 frames)
  sleep 2
  kill -- -"$pid" 2>/dev/null || true
  wait "$pid" 2>/dev/null || true
  grep -q "patch demo: patch done in" "$out" || { echo "the window's patch failed:" >&2; grep -v ALSA "$out" | tail -20 >&2; exit 1; }
  sed -n 's/.*patch demo: patch done in \([0-9.]*\) s, the files in \([0-9.]*\) s.*/\1 \2/p' "$out"
}

# the frames of window run $1 while its patch ran, and after
frames() {
  python3 - "$WORK/frames-$1.csv" "$(sed -n 's/.*patch demo: patch done in .*, frames \([0-9]*\) to \([0-9]*\).*/\1 \2/p' "$WORK/game-$1.log")" <<'EOF'
import csv, statistics, sys
first, last = map(int, sys.argv[2].split())
rows = [r for r in csv.reader(l for l in open(sys.argv[1]) if not l.startswith('#'))][1:]
rows = [r for r in rows if len(r) >= 5]
during = [r for r in rows if first <= int(r[0]) <= last + 1]
after = [float(r[4]) for r in rows if int(r[0]) > last + 1]
total = [float(r[4]) for r in during]
rest = f' | at rest: median {statistics.median(after):.0f} ms, worst {max(after):.0f} ms' if after else ''
print(f'{len(during)} frames: worst {max(total):.0f} ms, {sum(t > 33 for t in total)} over 33 ms, median {statistics.median(total):.0f} ms' + rest)
# logs that count collections: what the long frames had in them
if during and len(during[0]) >= 13:
    long = [r for r in during if float(r[4]) > 33]
    gc = sum(int(r[10]) + int(r[11]) for r in during)
    pause = sum(float(r[12]) for r in during)
    print(f'     {gc} collections paused {pause:.0f} ms in all; of the frames over 33 ms {sum(int(r[10]) + int(r[11]) > 0 for r in long)} had one,'
          f' {sum(float(r[3]) > float(r[2]) for r in long)} spent more on drawing than on the engine; median engine {statistics.median(float(r[2]) for r in during):.1f} ms, drawing {statistics.median(float(r[3]) for r in during):.1f} ms')
    # where each long frame fell in the patch (its frame of all), and what it was made of
    if long:
        print(f'     over 33 ms{" (the first 10)" if len(long) > 10 else ""}: ' + ', '.join(f'{int(r[0]) - first + 1}/{len(during)} engine {float(r[2]):.0f} + drawing {float(r[3]):.0f}'
              + (f' (collection {float(r[12]):.0f} ms)' if int(r[10]) + int(r[11]) else '')
              + (f', its thread ran {float(r[13]):.0f} and waited for a core {float(r[14]):.0f}' if len(r) >= 15 else '') for r in long[:10]))
EOF
}

echo "pair plain_s window_s ratio | files: plain_s window_s ratio   ($FILES files)"
ratios=(); files=(); base_ratios=(); base_files=()
for i in $(seq "$PAIRS"); do
  read -r p pf <<<"$(plain)"
  read -r w wf <<<"$(window "$i" "$GAME")"
  r=$(python3 -c "print(f'{$w / $p:.2f}')")
  rf=$(python3 -c "print(f'{$wf / $pf:.2f}')")
  ratios+=("$r")
  files+=("$rf")
  echo "$i    $p  $w  $r | $pf  $wf  $rf"
  echo "     $(frames "$i")"
  if [ -n "$BASE" ]; then
    read -r w wf <<<"$(window "base-$i" "$BASE")"
    r=$(python3 -c "print(f'{$w / $p:.2f}')")
    rf=$(python3 -c "print(f'{$wf / $pf:.2f}')")
    base_ratios+=("$r")
    base_files+=("$rf")
    echo "base $p  $w  $r | $pf  $wf  $rf"
    echo "     $(frames "base-$i")"
  fi
done
median() { python3 -c "import statistics,sys; print(statistics.median(map(float, sys.argv[1:])))" "$@"; }
echo "median ratio $(median "${ratios[@]}"), the files alone $(median "${files[@]}")"
[ -z "$BASE" ] || echo "base: median ratio $(median "${base_ratios[@]}"), the files alone $(median "${base_files[@]}")"
echo "load after: $(cut -d' ' -f1-3 /proc/loadavg)"
