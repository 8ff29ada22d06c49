#!/usr/bin/env bash
# How the game feels on this machine, beside another program if wanted. Starts each program under one Xvfb at
# 1280x800 (Mesa's software OpenGL), with a fresh data folder (a fresh HOME for the peer), and measures its first
# screen the same way for all:
#   start -> window mapped, start -> first drawn frame (the window first shows a picture, not one flat color), both
#   seen from outside by bench/window-watch.py; resident memory 10 s after the start; CPU (% of one core) and
#   redraws per second (changes of the window's contents, counted by the X server) over the next SECONDS; and the
#   CPU used until the first screen is idle: the CPU time of the first 10 s less what the still first screen uses at
#   the rate just measured (the start-up's own work).
# The game also reports its own first frame and home screen, and pictures shown per second from --frame-stats. Each
# program runs N times (interleaved); the figures are medians. Then one coloring pass per game build measures a still
# coloring screen (collection browser open, nothing moving), the zoom onto a region, rubbing it, and its completion
# and zoom back out (read off the window's changes by bench/window-updates.py and bench/phase-rates.py).
# Programs: the Release build of the tree (JIT, always), --installed (the shipped build: COLORINGBOOK_BINARY, or
# coloringbook on the PATH), --peer "COMMAND" (e.g. --peer "tuxpaint --windowed --nosound").
# With BREAKDOWN=1 it also prints where the game's resident memory goes on the home screen, on the still screen and
# at the end (bench/memory-breakdown.sh). Needs Xvfb, xdotool, python3, libxdamage1; KEEP_DATA=1 keeps the run files.
# Usage: bench/window-figures.sh [--installed] [--peer "COMMAND"] [--runs N] [SECONDS per measurement, default 10]
set -euo pipefail
cd "$(dirname "$0")/.."
SECS=10 RUNS=1 INSTALLED=0 PEER=""
while [ $# -gt 0 ]; do
  case $1 in
    --installed) INSTALLED=1 ;;
    --peer) PEER=$2; shift ;;
    --runs) RUNS=$2; shift ;;
    -*) echo "unknown option $1" >&2; exit 2 ;;
    *) SECS=$1 ;;
  esac
  shift
done
dotnet build src/ColoringBook -c Release -v q -nologo >/dev/null
PROGRAMS=(dll)
BIN_dll=src/ColoringBook/bin/Release/net10.0/ColoringBook
if [ $INSTALLED = 1 ]; then
  BIN_installed=${COLORINGBOOK_BINARY:-$(command -v coloringbook || true)}
  [ -n "$BIN_installed" ] || { echo "no installed game: install the package or set COLORINGBOOK_BINARY" >&2; exit 2; }
  PROGRAMS+=(installed)
fi
[ -n "$PEER" ] && PROGRAMS+=(peer)

DISP=":$((200 + RANDOM % 500))"
Xvfb "$DISP" -screen 0 1280x800x24 -nolisten tcp >/dev/null 2>&1 &
XPID=$!
DATA=$(mktemp -d)
GPID=""
cleanup() {
  [ -n "$GPID" ] && stop
  kill "$XPID" 2>/dev/null || true
  [ -n "${KEEP_DATA:-}" ] && echo "kept $DATA" && return; rm -rf "$DATA"
}
trap cleanup EXIT
export DISPLAY=$DISP
for _ in $(seq 100); do xdpyinfo >/dev/null 2>&1 && break; sleep 0.05; done

ms() { echo $(( ($(date +%s%N) - T0) / 1000000 )); }
waitlog() { until grep -q "$1" "$RUN/out.log" 2>/dev/null; do sleep 0.005; done; }
ticks() { awk '{print $14 + $15}' "/proc/$GPID/stat"; }
presents() { tail -1 "$RUN/frames.txt" | awk '{print $3}'; }
rss() { awk '/VmRSS/ {printf "%.0f", $2 / 1024}' "/proc/$GPID/status"; }
HZ=$(getconf CLK_TCK)
sleep_until() { local left; left=$(awk -v t="$1" -v n="$(date +%s%N)" -v t0="$T0" 'BEGIN {d = t - (n - t0) / 1e9; print (d > 0 ? d : 0)}'); sleep "$left"; }

# Starts program $1 (run $2) and measures its first screen; leaves it running as GPID. Appends to $DATA/$1.txt:
# mapped drawn rss cpu redraws startup-cpu [game's first frame, home loaded, pictures shown per second].
first_screen() {
  local name=$1 run=$2 t10 t20 p10 p20 watch
  RUN=$DATA/$name-$run
  mkdir -p "$RUN"
  # The watcher is ready (connected, the windows there noted) before the program starts.
  mkfifo "$RUN/start"
  python3 bench/window-watch.py "$RUN/ready" 10 "$SECS" <"$RUN/start" >"$RUN/watch.txt" &
  watch=$!
  exec 3>"$RUN/start"
  until [ -e "$RUN/ready" ]; do sleep 0.01; done
  T0=$(date +%s%N)
  if [ "$name" = peer ]; then
    mkdir -p "$RUN/home"
    HOME=$RUN/home bash -c "exec $PEER" >"$RUN/out.log" 2>&1 &
  else
    local bin=BIN_$name
    "${!bin}" --data-dir "$RUN/game" --frame-stats "$RUN/frames.txt" >"$RUN/out.log" 2>&1 &
  fi
  GPID=$!
  echo "$GPID $T0" >&3
  exec 3>&-
  local own=""
  if [ "$name" != peer ]; then
    waitlog "Scene Home loaded"
    own="$(sed -n 's/.*First frame shown \([0-9]*\) ms.*/\1/p' "$RUN/out.log") $(ms)"
  fi
  sleep_until 10
  t10=$(ticks); RSS10=$(rss); p10=$([ "$name" = peer ] || presents)
  cp "/proc/$GPID/smaps" "$RUN/smaps.home"
  sleep_until $((10 + SECS))
  t20=$(ticks); p20=$([ "$name" = peer ] || presents)
  # A watcher that saw no window or no picture in time leaves this run out (its reason is printed).
  if ! wait "$watch" || [ ! -s "$RUN/watch.txt" ]; then echo "$name run $run left out" >&2; return 0; fi
  local shown=""
  [ "$name" != peer ] && shown=$(awk -v a="$p10" -v b="$p20" -v s="$SECS" 'BEGIN {printf "%.1f", (b - a) / s}')
  echo "$(cat "$RUN/watch.txt" | awk '{print $1, $2}') $RSS10 \
$(awk -v a="$t10" -v b="$t20" -v hz="$HZ" -v s="$SECS" 'BEGIN {printf "%.1f", 100 * (b - a) / hz / s}') \
$(awk '{print $3}' "$RUN/watch.txt") \
$(awk -v a="$t10" -v b="$t20" -v hz="$HZ" -v s="$SECS" 'BEGIN {r = (b - a) / s; printf "%.2f", (a - 10 * r) / hz}') \
$own $shown" >>"$DATA/$name.txt"
}

# SIGTERM; a program that does not end on it within 5 s (Tux Paint asks first) is killed.
stop() {
  kill -TERM "$GPID" 2>/dev/null || true
  for _ in $(seq 50); do kill -0 "$GPID" 2>/dev/null || break; sleep 0.1; done
  kill -KILL "$GPID" 2>/dev/null || true
  wait "$GPID" 2>/dev/null || true
  GPID=""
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
# CPU (% of one core) and pictures shown per second over SECS seconds.
measure() {
  local t1 p1 t2 p2
  t1=$(ticks); p1=$(presents); sleep "$SECS"; t2=$(ticks); p2=$(presents)
  echo "$(awk -v d=$((t2 - t1)) -v hz="$HZ" -v s="$SECS" 'BEGIN {printf "%.1f", 100 * d / hz / s}') $(awk -v d=$((p2 - p1)) -v s="$SECS" 'BEGIN {printf "%.1f", d / s}')"
}

# From the home screen of a running game build: a still coloring screen, then a finger rubbing. Appends to
# $DATA/$1.pass: still-CPU still-pictures still-RSS rub-CPU rub-frames rub-pictures finger-moves peak-RSS heap textures
# zoom-pictures rub-pictures completion-pictures (the last three from the window's changes).
coloring_pass() {
  local STILLCPU STILLFPS RSSSTILL
  click 780 830
  waitlog "Scene ColoringMode loaded"
  sleep 3
  read -r STILLCPU STILLFPS < <(measure)
  RSSSTILL=$(rss)
  cp "/proc/$GPID/smaps" "$RUN/smaps.still"
  # A picture, the coloring tool, then a finger rubbing in circles over the focused region.
  # The first picture of a run opens without an interstitial.
  click 640 480; sleep 3
  # Every change of the window from here on, to read off the zoom onto the region and, after the rub, the
  # completion and the zoom back out.
  local wid tool down
  wid=$(xdotool search --onlyvisible --name "Coloring Book" | head -1)
  python3 bench/window-updates.py "$wid" 8 >"$RUN/updates.txt" &
  local UPDATES=$!
  sleep 0.5
  tool=$(date +%s.%N)
  click 730 965; sleep 2
  # The finger wanders over the focused region, so each move paints pixels that were not painted yet.
  local CX CY
  read -r CX CY < <(at 960 500)
  local RUBSECS=3
  # One xdotool process makes every move, about 60 a second as a finger on a touch screen reports them: a process
  # per move would only manage about 20.
  local MOVES=()
  for k in $(seq 1 $((RUBSECS * 60))); do
    MOVES+=(mousemove $(( CX - 90 + (k * 37) % 180 )) $(( CY - 40 + (k * 23) % 80 )) sleep 0.016)
  done
  xdotool mousemove "$CX" "$CY" mousedown 1
  down=$(date +%s.%N)
  xdotool "${MOVES[@]}" &
  local MOVER=$! t1 r1 s1 s2 t2 r2
  t1=$(ticks); r1=$(date +%s.%N)
  # Engine frames are counted between the two once-a-second stats lines last written 0.2 s and 1.4 s into the stroke
  # (so up to a second before it may count too); the pictures shown while rubbing come from the window's changes over
  # the first second, while every move still paints new pixels: later on the region is nearly filled, moves change
  # nothing and nothing needs showing.
  sleep 0.2; s1=$(tail -1 "$RUN/frames.txt"); sleep 1.2; s2=$(tail -1 "$RUN/frames.txt")
  wait $MOVER
  t2=$(ticks); r2=$(date +%s.%N)
  xdotool mouseup 1
  wait $UPDATES || true
  echo "$tool $down" >"$RUN/marks"
  RUBSECS=$(awk -v a="$r1" -v b="$r2" 'BEGIN {printf "%.2f", b - a}')
  echo "$STILLCPU $STILLFPS $RSSSTILL \
$(awk -v d=$((t2 - t1)) -v hz="$HZ" -v s="$RUBSECS" 'BEGIN {printf "%.1f", 100 * d / hz / s}') \
$(printf '%s\n%s\n' "$s1" "$s2" | awk 'NR == 1 {t = $1; f = $2} NR == 2 {printf "%.1f", ($2 - f) / ($1 - t)}') \
$(printf '%s\n%s\n' "$s1" "$s2" | awk 'NR == 1 {t = $1; p = $3} NR == 2 {printf "%.1f", ($3 - p) / ($1 - t)}') \
$(awk -v n=$((${#MOVES[@]} / 4)) -v s="$RUBSECS" 'BEGIN {printf "%.1f", n / s}') \
$(awk '/VmHWM/ {printf "%.0f", $2 / 1024}' "/proc/$GPID/status") \
$(tail -1 "$RUN/frames.txt" | awk '{print $7, $8}') \
$(python3 bench/phase-rates.py "$RUN/updates.txt" "$tool" "$down")" >"$DATA/$1.pass"
  cp "/proc/$GPID/smaps" "$RUN/smaps.end"
}

for run in $(seq 1 "$RUNS"); do
  for name in "${PROGRAMS[@]}"; do
    first_screen "$name" "$run"
    if [ "$name" != peer ] && [ "$run" = 1 ]; then
      coloring_pass "$name"
      eval "PASSRUN_$name=\$RUN"
    fi
    stop
  done
done

# Column $2 of $1's lines: the median over the runs.
median() { awk -v c="$2" '{print $c}' "$DATA/$1.txt" | sort -n | awk '{v[NR] = $1} END {if (NR == 0) print "-"; else if (NR % 2) print v[(NR + 1) / 2]; else print (v[NR / 2] + v[NR / 2 + 1]) / 2}'; }
cell() { [ -f "$DATA/$1.txt" ] && [ -n "$(awk -v c="$2" 'NR == 1 {print $c}' "$DATA/$1.txt")" ] && median "$1" "$2" || echo "-"; }
pass() { [ -f "$DATA/$1.pass" ] && awk -v c="$2" '{print $c}' "$DATA/$1.pass" || echo "-"; }
label() { case $1 in dll) echo "Release dll";; installed) echo "installed";; peer) echo "peer";; esac; }

echo "medians of $RUNS run(s); peer: ${PEER:-none}"
printf '%-46s' ""; for n in "${PROGRAMS[@]}"; do printf '%14s' "$(label "$n")"; done; echo
row() { local title=$1 kind=$2 col=$3; printf '%-46s' "$title"; for n in "${PROGRAMS[@]}"; do printf '%14s' "$($kind "$n" "$col")"; done; echo; }
row "start -> window mapped (ms)" cell 1
row "start -> first drawn frame (ms)" cell 2
row "game's own first frame (ms)" cell 7
row "start -> home screen loaded (ms)" cell 8
row "resident memory 10 s after start (MiB)" cell 3
row "first screen: CPU (% of one core)" cell 4
row "first screen: redraws per second" cell 5
row "first screen: pictures shown per second" cell 9
row "CPU used until the first screen is idle (s)" cell 6
row "still coloring screen: CPU (% of one core)" pass 1
row "still coloring screen: pictures per second" pass 2
row "still coloring screen: resident memory (MiB)" pass 3
row "zoom onto a region: pictures per second" pass 11
row "rubbing: CPU (% of one core)" pass 4
row "rubbing: frames per second" pass 5
row "rubbing: pictures shown per second" pass 12
row "rubbing: finger moves per second" pass 7
row "completion and zoom-out: pictures per second" pass 13
row "peak resident memory (MiB)" pass 8
row "managed heap at the end (MiB)" pass 9
row "GPU textures at the end (MiB)" pass 10

if [ "${BREAKDOWN:-0}" = 1 ]; then
  for n in "${PROGRAMS[@]}"; do
    [ "$n" = peer ] && continue
    eval "RUN=\$PASSRUN_$n"
    for stage in home still end; do
      case $stage in home) title="home screen";; still) title="still coloring screen";; *) title="after rubbing";; esac
      echo; echo "== $(label "$n"): $title"; bench/memory-breakdown.sh "$RUN/smaps.$stage" 0 | sed '/^$/,$d'
    done
  done
fi
