#!/usr/bin/env bash
# Plays both battle roads in the real window under Xvfb with the mouse, on a fresh profile: the first run from the
# title to home, then a later run: a home stage's pre-battle window, the battle (first help, placement without the
# camera, speed 4, the menu, a command sigil) to its result, record card and rewards, home again; then the footer's
# QR scene, a sample code read from the album, its stage from the history, its battle, back into the history and home.
# A screenshot (F12) is taken at each step into OUT. Scene changes and taps that the game logs are waited for in its
# log (a step that never comes is reported and the road goes on); the rest is timed: a slow machine may need a larger
# PACE (a factor on every wait). KELVA_GAME=DLL plays a build made elsewhere (another commit's) instead of building
# this tree. PROFILE=DIR starts the later run from a copy of a profile that has finished the
# first run (the first run is skipped). Needs xvfb and xdotool (Debian packages); CI does not run it.
#   tools/play-battle-road.sh [phone|tablet] [OUT]        (run from the repository root)
set -euo pipefail
device=${1:-phone}; out=${2:-/tmp/kelva-battle-road-$device}
PACE=${PACE:-1}
HOLD=${HOLD:-0.4}
case "$device" in
  phone) W=1920; H=1080; KY=1; TOP=360 ;;      # the canvases' 1280 x 720
  tablet) W=2048; H=1536; KY=0.75; TOP=480 ;;  # the canvases' 1280 x 960
  *) echo "device: phone or tablet" >&2; exit 2 ;;
esac
for tool in Xvfb xdotool; do command -v $tool >/dev/null || { echo "needs $tool (apt-get install xvfb xdotool)" >&2; exit 2; }; done
state=$(mktemp -d /tmp/kelva-road-XXXXXX)
profile=$state/profile
mkdir -p "$out"
if [ -n "${PROFILE:-}" ]; then cp -r "$PROFILE" "$profile"; else mkdir -p "$profile"; fi

for n in $(seq 80 99); do [ -e /tmp/.X11-unix/X$n ] || { disp=":$n"; break; }; done
Xvfb "$disp" -screen 0 2560x1600x24 >/dev/null 2>&1 & xvfb=$!
export DISPLAY=$disp
program=""
cleanup() { [ -n "$program" ] && kill "$program" 2>/dev/null || true; kill "$xvfb" 2>/dev/null || true; }
trap cleanup EXIT
sleep 1
if [ -n "${KELVA_GAME:-}" ]; then dll=$KELVA_GAME; else
  dotnet build src/Kelva -c Release -v q -nologo > "$state/build.log" 2>&1 || { tail -5 "$state/build.log" >&2; exit 1; }
  dll=$(ls src/Kelva/bin/Release/net*/Kelva.dll | head -1)
fi

wait_s() { sleep "$(awk -v s="$1" -v p="$PACE" 'BEGIN { print s * p }')"; }
window() {
  local w; w=$(xdotool search --name '^Kelva' | head -1)
  eval "$(xdotool getwindowgeometry --shell "$w")"
  WX=$X; WY=$Y; WW=$WIDTH; WH=$HEIGHT
}
# a canvas point (from the centre, y up, in the 1280-wide reference) on the screen
at() {
  SX=$(awk -v c="$1" -v x="$WX" -v w="$WW" 'BEGIN { printf "%d", x + (640 + c) * w / 1280 }')
  SY=$(awk -v c="$2" -v k="$KY" -v y="$WY" -v h="$WH" 'BEGIN { printf "%d", y + (360 - c * k) * h / 720 }')
}
# the button is held a while: on a loaded machine a frame can outlast a short press
tap() { window; at "$1" "$2"; xdotool mousemove "$SX" "$SY"; sleep 0.3; xdotool mousedown 1; sleep "$HOLD"; xdotool mouseup 1; wait_s "${3:-1}"; }
drag() {
  window; at "$1" "$2"; local x0=$SX y0=$SY; at "$3" "$4"; local x1=$SX y1=$SY
  xdotool mousemove "$x0" "$y0"; sleep 0.3; xdotool mousedown 1; sleep "$HOLD"
  for i in $(seq 1 12); do xdotool mousemove $(( x0 + (x1 - x0) * i / 12 )) $(( y0 + (y1 - y0) * i / 12 )); sleep 0.12; done
  sleep "$HOLD"; xdotool mouseup 1; wait_s 0.8
}
key() { window; xdotool keydown "$1"; sleep "$HOLD"; xdotool keyup "$1"; sleep 0.5; }
typetext() { window; xdotool type --delay 200 "$1"; sleep 0.5; }
shot() {
  window; local dir="$profile/data" before now f=""
  before=$( (ls "$dir"/screenshot-*.png 2>/dev/null || true) | wc -l)
  xdotool keydown F12; sleep "$HOLD"; xdotool keyup F12
  for i in $(seq 100); do now=$( (ls "$dir"/screenshot-*.png 2>/dev/null || true) | wc -l); [ "$now" -gt "$before" ] && { f=$(ls -t "$dir"/screenshot-*.png | head -1); break; }; sleep 0.1; done
  # a missed picture is reported and the road goes on: the pictures after it still show where the road went
  if [ -n "$f" ]; then mv "$f" "$out/$1.png"; echo "shot $1"; else echo "shot $1: no picture came" >&2; fi
  sleep 1.1 # the game names its pictures by the second
}
# waits until the program's log has a line matching $1 that was not there at the last mark (at most $2 seconds)
mark() { MARK=$(wc -l < "$out/program.log"); }
until_log() {
  local n=$(( $2 * 10 ))
  for i in $(seq "$n"); do tail -n +"$((MARK + 1))" "$out/program.log" | grep -q -- "$1" && return 0; sleep 0.1; done
  echo "road: waited $2 s for \"$1\" in the log; going on" >&2
  return 1
}
# the help board's row of page turns and close (the board stands between the header and footer bands)
HELP_ROW=-232
# a help dialog of up to three pages: next, next, close (where no help shows, the taps land on nothing)
help_pages() { tap 420 $HELP_ROW 2; tap 420 $HELP_ROW 2; tap 0 $HELP_ROW 3; }
# taps and waits for the line its handler logs
tap_for() { mark; tap "$1" "$2" 0.5; until_log "$3" "${4:-10}" || true; wait_s "${5:-1}"; }
runs=0
start() {
  runs=$((runs + 1))
  touch "$out/program.log"; mark
  dotnet "$dll" --device "$device" --data-dir "$profile" --frame-log "$out/frames-$runs.csv" --verbose >> "$out/program.log" 2>&1 & program=$!
  for i in $(seq 240); do xdotool search --name '^Kelva' >/dev/null 2>&1 && break; sleep 1; done
  window; xdotool search --name '^Kelva' windowsize --sync %@ "$W" "$H" 2>/dev/null || true
  # the whole window on the virtual screen: a tablet's 1536 rows reach past its foot where the window first opens
  xdotool search --name '^Kelva' windowmove --sync %@ 0 0 2>/dev/null || true
  # the first start builds the default content before the title
  until_log "next:Title" 600 || true
  wait_s 6
}
stop() { kill "$program" 2>/dev/null || true; wait "$program" 2>/dev/null || true; program=""; }
top() { awk -v t="$TOP" -v d="$1" 'BEGIN { printf "%d", t - d }'; }
footer_menu=$(awk -v t="$TOP" 'BEGIN { printf "%d", -t - 142 + 115 + 71 }')
footer_item=$(awk -v t="$TOP" 'BEGIN { printf "%d", -t + 115 - 40 }')

# the HUD's lower corners, from the screen's edges
hud_low=$(awk -v t="$TOP" 'BEGIN { printf "%d", -t + 72 }')

# ---- the first run: terms, name, the download and the opening story, home ----
if [ -z "${PROFILE:-}" ]; then
start
shot 01-title
tap 0 0 4
tap 0 -100 2
for i in 1 2 3 4 5; do drag 0 -150 0 200; done
tap 180 -255 3
for i in 1 2 3 4; do drag 0 -150 0 200; done
tap 180 -255 4
tap 0 -120 1; typetext "Rin"; key Return
tap 0 -250 5
tap 150 -130 12
mark
for i in $(seq 1 70); do tap 0 250 1.2; tail -n +"$((MARK + 1))" "$out/program.log" | grep -q "next:Title" && break; done
# the story's end: the title again, then home
until_log "next:Terminal" 120 || { tap 0 0 2; until_log "next:Terminal" 60 || true; }
wait_s 8
shot 02-home-first-run
tap 0 -213 3                                # the login bonus
stop
fi

# ---- a later run: the home road ----
start
mark; tap 0 0 1; until_log "next:Terminal" 60 || true  # the title: straight home
wait_s 8
tap 420 $HELP_ROW 2; tap 0 $HELP_ROW 3      # the main-stage help (first visit): its next page and close
tap_for -420 -244 "OnClickSigil" 10 2       # the player panel's command sigils
shot 03-home-sigil-dialog
tap 0 -200 3                                # close
tap 250 -60 3                               # the main-stage list
tap_for 250 170 "OnClickStage" 10 4         # the first stage
shot 03-home-pre-battle
mark; tap 0 -189 0.5; until_log "next:Battle" 20 || true; wait_s 15   # the battle button
shot 04-battle-help
tap 420 $HELP_ROW 2; tap 420 $HELP_ROW 2; tap 0 $HELP_ROW 4  # the first battle's help
shot 05-placement-question
mark; BATTLE=$MARK
tap 0 -170 1.5                              # without the camera
shot 06-banner
wait_s 1
# the menu and a command sigil first, at speed 1; a strong figure may end the battle in two turns, and once its
# first-clear parts are logged the taps below are left out (they would land on the result's dialogs)
on() { ! tail -n +"$((BATTLE + 1))" "$out/program.log" | grep -q "parts_get_head"; }
on && { tap -580 "$(awk -v t="$TOP" 'BEGIN { printf "%d", -t + 60 }')" 2; shot 09-menu; }   # the menu
on && tap 0 -110 2                          # back to the battle
on && { tap 347 "$hud_low" 2; shot 10-sigil-dialog; }   # the master: a command sigil
on && { tap 140 -200 2; shot 11-sigil-question; }       # use it
on && { tap 150 -130 1.2; shot 12-spell; }              # yes
wait_s 3
on && { tap 230 "$hud_low" 1; tap 230 "$hud_low" 1; }   # the speed button: 2, then 4
on && { shot 07-turn; wait_s 0.6; shot 08-strike; }
# the battle plays to its end; a first clear's parts are logged as they are shown
MARK=$BATTLE; until_log "parts_get_head" 150 || true; wait_s 3
shot 13-first-clear-parts
tap 0 0 2.5
shot 14-record-rank-update
tap 0 0 2
shot 15-record-card
mark; tap 0 0 0.5; until_log "next:Reward" 20 || true; wait_s 7   # to the rewards
shot 16-reward
mark; tap 470 -285 0.5; until_log "next:Terminal" 30 || true; wait_s 8   # home again
shot 17-home-help
help_pages                                  # the home's help (once)
shot 18-home-after-battle
tap -560 "$(top 40)" 3                      # back to the top menu

# ---- the QR road ----
tap 0 "$footer_menu" 2                      # the footer
mark; tap 140 "$footer_item" 0.5; until_log "next:QR" 20 || true; wait_s 6  # QR
shot 21-qr-menu
tap 250 20 6                                # read from the album
shot 22-qr-read
tap_for 0 -130 "change state :SelectHistory" 10 4   # the success message: the history
shot 23-qr-history
tap_for -297 135 "change state :BattleReady" 10 6   # the first stage
shot 24-qr-pre-battle
mark; tap 0 -189 0.5; until_log "next:Battle" 20 || true; wait_s 15   # the battle button
shot 25-qr-placement-question
tap 0 -170 4                                # without the camera
shot 26-qr-turn
# the speed stays as it was left in the last battle (4); the end of a battle saves the record
mark; until_log "save PlayerData" 150 || true
mark; wait_s 3                              # the scene change that follows may come at any tap now
shot 27-qr-result
tap 0 0 2.5
shot 28-qr-result-next
tap 0 0 2; tap 0 0 0.5
if until_log "next:Reward" 15; then          # a win with jewels: the rewards, then back into the history
  wait_s 7; shot 29-qr-reward
  mark; tap 470 -285 0.5; until_log "next:QR" 30 || true
else until_log "next:QR" 30 || true; fi       # a loss or a win without rewards: straight into the history
wait_s 8
shot 30-qr-history-again
help_pages                                  # after a first loss, its help (once)
tap_for -560 "$(top 40)" "change state :SelectMenu" 10 3   # the history's close, on the header band
mark; tap 380 -200 0.5; until_log "next:Terminal" 30 || true; wait_s 8   # home
shot 31-home-again
stop
# the battle frames of the later run: engine and window drawing, p50 / p99 / worst in milliseconds
for col in 3:engine 4:drawing 5:total; do
  awk -F, -v c="${col%%:*}" '$2 == "Battle" { print $c }' "$out/frames-$runs.csv" | sort -n | awk -v what="${col#*:}" '{ v[NR] = $1 } END {
    if (NR == 0) { print "no battle frames"; exit }
    p = int(NR * 0.99) + 1; if (p > NR) p = NR
    printf "battle frames: %d, %s ms p50 %.1f p99 %.1f worst %.1f\n", NR, what, v[int(NR * 0.5) + 1], v[p], v[NR] }'
done | tee "$out/battle-frames.txt"
echo "pictures in $out"
