#!/usr/bin/env bash
# How the game feels on this machine: starts the built game under its own Xvfb at 1280x800 with a fresh data
# folder and prints start-up times, memory, CPU on the home screen, on a still coloring screen (collection
# browser open, nothing moving) and while rubbing, and how many pictures a second the window shows.
# With BREAKDOWN=1 it also prints where the resident memory goes on the home screen, on the still screen and at the
# end (bench/memory-breakdown.sh). Needs Xvfb and xdotool. Usage: bench/window-figures.sh [seconds per measurement, default 10]
set -euo pipefail
cd "$(dirname "$0")/.."
SECS=${1:-10}
dotnet build src/ColoringBook -c Release -v q -nologo >/dev/null
BIN=src/ColoringBook/bin/Release/net10.0/ColoringBook

DISP=":$((200 + RANDOM % 500))"
Xvfb "$DISP" -screen 0 1280x800x24 -nolisten tcp >/dev/null 2>&1 &
XPID=$!
DATA=$(mktemp -d)
GPID=""
cleanup() {
  [ -n "$GPID" ] && kill -TERM "$GPID" 2>/dev/null && wait "$GPID" 2>/dev/null || true
  kill "$XPID" 2>/dev/null || true
  [ -n "${KEEP_DATA:-}" ] && echo "kept $DATA" && return; rm -rf "$DATA"
}
trap cleanup EXIT
export DISPLAY=$DISP
for _ in $(seq 100); do xdpyinfo >/dev/null 2>&1 && break; sleep 0.05; done

ms() { echo $(( ($(date +%s%N) - T0) / 1000000 )); }
waitlog() { until grep -q "$1" "$DATA/out.log" 2>/dev/null; do sleep 0.005; done; }
ticks() { awk '{print $14 + $15}' "/proc/$GPID/stat"; }
presents() { tail -1 "$DATA/frames.txt" | awk '{print $3}'; }
rss() { awk '/VmRSS/ {printf "%.0f", $2 / 1024}' "/proc/$GPID/status"; }
HZ=$(getconf CLK_TCK)

# CPU (% of one core) and pictures shown per second over SECS seconds.
measure() {
  local t1 p1 t2 p2
  t1=$(ticks); p1=$(presents); sleep "$SECS"; t2=$(ticks); p2=$(presents)
  echo "$(awk -v d=$((t2 - t1)) -v hz="$HZ" -v s="$SECS" 'BEGIN {printf "%.1f", 100 * d / hz / s}') $(awk -v d=$((p2 - p1)) -v s="$SECS" 'BEGIN {printf "%.1f", d / s}')"
}

# Canvas units (1920x1080, origin top-left) to the window on screen.
at() {
  local geo
  geo=$(xdotool search --onlyvisible --name "Coloring Book" getwindowgeometry --shell | tr '\n' ' ')
  eval "$geo"
  awk -v a="$1" -v b="$2" -v X="$X" -v Y="$Y" -v W="$WIDTH" -v H="$HEIGHT" 'BEGIN {printf "%d %d\n", X + a * W / 1920, Y + b * H / 1080}'
}
click() {
  local p
  p=$(at "$1" "$2")
  xdotool mousemove $p sleep 0.05 mousedown 1 sleep 0.12 mouseup 1
}

T0=$(date +%s%N)
"$BIN" --data-dir "$DATA/game" --frame-stats "$DATA/frames.txt" >"$DATA/out.log" 2>&1 &
GPID=$!
until xdotool search --onlyvisible --name "Coloring Book" >/dev/null 2>&1; do sleep 0.005; done
MAPPED=$(ms)
waitlog "First frame shown"; FIRST=$(ms)
waitlog "Scene Home loaded"; HOME=$(ms)
sleep $(( 10 - HOME / 1000 > 0 ? 10 - HOME / 1000 : 0 ))
RSS10=$(rss)
cp "/proc/$GPID/smaps" "$DATA/smaps.home"
read -r HOMECPU HOMEFPS < <(measure)

click 780 830
waitlog "Scene ColoringMode loaded"
sleep 3
read -r STILLCPU STILLFPS < <(measure)
RSSSTILL=$(rss)
cp "/proc/$GPID/smaps" "$DATA/smaps.still"

# A picture, the coloring tool, then a finger rubbing in circles over the focused region.
click 640 480; sleep 3
# The "start" interstitial of the local test network shows first; its close button comes after a few seconds.
sleep 4; click 1810 107; sleep 1.5
click 730 965; sleep 2
# The finger wanders over the focused region, so each move paints pixels that were not painted yet.
read -r CX CY < <(at 960 500)
RUBSECS=3
# One xdotool process makes every move, about 60 a second as a finger on a touch screen reports them: a process
# per move would only manage about 20.
MOVES=()
for k in $(seq 1 $((RUBSECS * 60))); do
  MOVES+=(mousemove $(( CX - 90 + (k * 37) % 180 )) $(( CY - 40 + (k * 23) % 80 )) sleep 0.016)
done
xdotool mousemove "$CX" "$CY" mousedown 1
xdotool "${MOVES[@]}" &
MOVER=$!
t1=$(ticks); r1=$(date +%s.%N)
# Frames and pictures are counted over the first second or so of the stroke, while every move still paints new
# pixels: later on the region is nearly filled, moves change nothing and nothing needs showing.
sleep 0.2; s1=$(tail -1 "$DATA/frames.txt"); sleep 1.2; s2=$(tail -1 "$DATA/frames.txt")
wait $MOVER
t2=$(ticks); r2=$(date +%s.%N)
xdotool mouseup 1
RUBSECS=$(awk -v a="$r1" -v b="$r2" 'BEGIN {printf "%.2f", b - a}')
RUBCPU=$(awk -v d=$((t2 - t1)) -v hz="$HZ" -v s="$RUBSECS" 'BEGIN {printf "%.1f", 100 * d / hz / s}')
# The frame figures come once a second with their own time stamp: pictures shown between two of them.
RUBFPS=$(printf '%s\n%s\n' "$s1" "$s2" | awk 'NR == 1 {t = $1; p = $3} NR == 2 {printf "%.1f", ($3 - p) / ($1 - t)}')
RUBFRAMES=$(printf '%s\n%s\n' "$s1" "$s2" | awk 'NR == 1 {t = $1; f = $2} NR == 2 {printf "%.1f", ($2 - f) / ($1 - t)}')
RUBMOVES=$(awk -v n=$((${#MOVES[@]} / 4)) -v s="$RUBSECS" 'BEGIN {printf "%.1f", n / s}')
PEAK=$(awk '/VmHWM/ {printf "%.0f", $2 / 1024}' "/proc/$GPID/status")
cp "/proc/$GPID/smaps" "$DATA/smaps.end"

printf '%-44s %s\n' \
  "start -> window mapped (ms)" "$MAPPED" \
  "start -> first drawn frame (ms)" "$FIRST" \
  "start -> home screen loaded (ms)" "$HOME" \
  "resident memory 10 s after start (MiB)" "$RSS10" \
  "home screen: CPU (% of one core)" "$HOMECPU" \
  "home screen: pictures shown per second" "$HOMEFPS" \
  "still coloring screen: CPU (% of one core)" "$STILLCPU" \
  "still coloring screen: pictures per second" "$STILLFPS" \
  "still coloring screen: resident memory (MiB)" "$RSSSTILL" \
  "rubbing: CPU (% of one core)" "$RUBCPU" \
  "rubbing: frames per second" "$RUBFRAMES" \
  "rubbing: pictures shown per second" "$RUBFPS" \
  "rubbing: finger moves per second" "$RUBMOVES" \
  "peak resident memory (MiB)" "$PEAK" \
  "managed heap at the end (MiB)" "$(tail -1 "$DATA/frames.txt" | awk '{print $7}')" \
  "GPU textures at the end (MiB)" "$(tail -1 "$DATA/frames.txt" | awk '{print $8}')"

if [ "${BREAKDOWN:-0}" = 1 ]; then
  for stage in home still end; do
    case $stage in home) title="home screen";; still) title="still coloring screen";; *) title="after rubbing";; esac
    echo; echo "== $title"; bench/memory-breakdown.sh "$DATA/smaps.$stage" 0 | sed '/^$/,$d'
  done
fi
