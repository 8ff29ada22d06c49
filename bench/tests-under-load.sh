#!/usr/bin/env bash
# Runs tests again and again while busy loops keep every core loaded, and counts the runs that passed: a test that
# depends on how fast a thread is shows up here. Builds once, then runs the tests without building.
#   bench/tests-under-load.sh ads [runs, default 15] [busy loops, default 8]
#       the ad, house-ad, gate and reward tests (the game's ads/, house/, gate/ and completion-flow tests, and the
#       ad network stand-in's own tests)
#   bench/tests-under-load.sh all [runs, default 5] [busy loops, default 8]
#       the whole suite, as `dotnet test` at the root runs it
# Prints one line per run (and the failed tests of a failed run), then "N of M runs passed".
set -euo pipefail
cd "$(dirname "$0")/.."
WHAT=${1:-ads}
LOOPS=${3:-8}
case "$WHAT" in
  ads)
    RUNS=${2:-15}
    FILTER='FullyQualifiedName~ColoringBook.Tests.Ads|FullyQualifiedName~ColoringBook.Tests.House'
    FILTER+='|FullyQualifiedName~ColoringBook.Tests.Gate|FullyQualifiedName~CompletionFlowTests|FullyQualifiedName~PlatformSdk.Tests'
    ;;
  all)
    RUNS=${2:-5}
    FILTER=''
    ;;
  *) echo "usage: $0 ads|all [runs] [busy loops]" >&2; exit 2 ;;
esac

dotnet build -v q -nologo >/dev/null

LOOP_PIDS=()
LOG=$(mktemp -d)
cleanup() {
  for pid in "${LOOP_PIDS[@]}"; do kill "$pid" 2>/dev/null || true; done
  rm -rf "$LOG"
}
trap cleanup EXIT
for _ in $(seq "$LOOPS"); do
  (while :; do :; done) &
  LOOP_PIDS+=($!)
done

passed=0
for run in $(seq "$RUNS"); do
  out="$LOG/run-$run.txt"
  start=$(date +%s)
  args=(test --no-build -nologo --logger "console;verbosity=normal")
  [ -n "$FILTER" ] && args+=(--filter "$FILTER")
  if dotnet "${args[@]}" >"$out" 2>&1; then status=passed; passed=$((passed + 1)); else status=FAILED; fi
  tests=$(grep -Eo 'Total tests: [0-9]+' "$out" | awk '{n += $3} END {print n + 0}')
  echo "run $run: $status, $tests tests, $(($(date +%s) - start)) s"
  # Each failed test with the first lines of its message; a run that failed without one (a build or host error) shows
  # its last lines.
  if [ "$status" = FAILED ]; then
    awk '/^ +Failed [A-Za-z]/ { show = 1; n = 0 } /^ +Stack Trace:/ { show = 0 }
         show && n++ < 6 { sub(/^ +/, "    "); print }' "$out"
    grep -qE '^ +Failed [A-Za-z]' "$out" || tail -5 "$out" | sed 's/^/    /'
  fi
done
echo "$passed of $RUNS runs passed ($WHAT, $LOOPS busy loops on $(nproc) cores)"
