#!/usr/bin/env bash
# Starts the built game under its own Xvfb many times in a row and interrupts each start-up: after a random
# short delay it sends SIGTERM, sometimes SIGKILL, and sometimes kills the X server first. Counts how each run
# ended; a run that dies of a crash signal (SIGSEGV, SIGABRT, SIGBUS, SIGILL, SIGFPE) is a failure.
#
#   bench/repeated-start.sh [COUNT]        COUNT defaults to 200
#
# Environment: GAME (the built ColoringBook.dll; default the Debug build), KEEP (a folder that receives the
# stderr of every run that crashed, hung or ended with an error exit code). Exits 1 when any run crashed or hung.
set -uo pipefail
cd "$(dirname "$0")/.."

count=${1:-200}
[[ $count =~ ^[0-9]+$ ]] || { echo "usage: $0 [COUNT]" >&2; exit 2; }
game=${GAME:-src/ColoringBook/bin/Debug/net10.0/ColoringBook.dll}
[[ -f $game ]] || { echo "$game is missing: run dotnet build first (or set GAME)" >&2; exit 2; }
command -v Xvfb >/dev/null || { echo "Xvfb is not installed (apt-get install xvfb)" >&2; exit 2; }
keep=${KEEP:-}
[[ -n $keep ]] && mkdir -p "$keep"

work=$(mktemp -d -t repeated-start.XXXXXX)
xvfb_pid=""
game_pid=""
cleanup() {
  [[ -n $game_pid ]] && kill -KILL "$game_pid" 2>/dev/null
  [[ -n $xvfb_pid ]] && kill -KILL "$xvfb_pid" 2>/dev/null
  rm -rf "$work"
}
trap cleanup EXIT

# Starts a fresh X server on a free display; sets xvfb_pid and display.
start_xvfb() {
  local fd_file="$work/display"
  : >"$fd_file"
  Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$fd_file" 2>/dev/null &
  xvfb_pid=$!
  # Not a job of this shell any more, so killing it prints no job notice.
  disown "$xvfb_pid"
  for _ in $(seq 100); do
    [[ -s $fd_file ]] && break
    sleep 0.05
  done
  display=":$(tr -d '\n' <"$fd_file")"
  [[ $display != ":" ]]
}

stop_xvfb() {
  [[ -z $xvfb_pid ]] && return
  kill -TERM "$xvfb_pid" 2>/dev/null
  for _ in $(seq 100); do
    kill -0 "$xvfb_pid" 2>/dev/null || break
    sleep 0.05
  done
  kill -KILL "$xvfb_pid" 2>/dev/null
  xvfb_pid=""
}

# A random delay of 0 to $1 milliseconds, as seconds for sleep.
random_delay() { printf '0.%03d' $((RANDOM % $1)); }

declare -A ended=()
crashes=0
hangs=0
for ((run = 1; run <= count; run++)); do
  start_xvfb || { echo "run $run: Xvfb did not start" >&2; exit 2; }
  data="$work/data-$run"
  mkdir "$data"
  DISPLAY=$display dotnet "$game" --data-dir "$data" >/dev/null 2>"$work/stderr" &
  game_pid=$!

  # Mostly SIGTERM during start-up; one run in six ends with SIGKILL, one in six loses its X server first.
  case $((RANDOM % 6)) in
    0) plan=kill ;;
    1) plan=xserver ;;
    *) plan=term ;;
  esac
  # The shell's own notices of jobs that died of a signal ("Killed", "Segmentation fault") are kept out of the
  # report: every run's end is counted below.
  {
  sleep "$(random_delay 999)"
  case $plan in
    term) kill -TERM "$game_pid" 2>/dev/null ;;
    kill) kill -TERM "$game_pid" 2>/dev/null; sleep "$(random_delay 300)"; kill -KILL "$game_pid" 2>/dev/null ;;
    xserver) kill -KILL "$xvfb_pid" 2>/dev/null; sleep "$(random_delay 300)"; kill -TERM "$game_pid" 2>/dev/null ;;
  esac

  # A game that has not ended 20 s after the signal hangs.
  for _ in $(seq 200); do
    kill -0 "$game_pid" 2>/dev/null || break
    sleep 0.1
  done
  hung=0
  if kill -0 "$game_pid" 2>/dev/null; then
    hung=1
    kill -KILL "$game_pid" 2>/dev/null
  fi
  wait "$game_pid"
  status=$?
  } 2>/dev/null
  game_pid=""
  stop_xvfb

  if ((hung)); then
    what="hung"
  elif ((status > 128)); then
    what="signal $(kill -l $((status - 128)))"
  else
    what="exit $status"
  fi
  what="$plan: $what"
  ended[$what]=$((${ended[$what]:-0} + 1))
  bad=0
  case $what in
    *hung) hangs=$((hangs + 1)); bad=1 ;;
    *"signal SEGV" | *"signal ABRT" | *"signal BUS" | *"signal ILL" | *"signal FPE") crashes=$((crashes + 1)); bad=1 ;;
  esac
  ((bad)) && echo "run $run: $what" >&2
  if [[ -n $keep ]] && { ((bad)) || [[ $what != *"exit 0" && $what != *"signal TERM" && $what != *"signal KILL" ]]; }; then
    cp "$work/stderr" "$keep/run-$run-$plan.stderr"
  fi
  rm -rf "$data"
done

echo "$count runs:"
for what in "${!ended[@]}"; do printf '  %-24s %d\n' "$what" "${ended[$what]}"; done | sort
echo "crash signals: $crashes, hangs: $hangs, clean: $((count - crashes - hangs))"
((crashes == 0 && hangs == 0))
