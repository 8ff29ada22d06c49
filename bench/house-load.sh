#!/usr/bin/env bash
# Load on the house-ad server, Release build: starts K servers (SQLite in a temporary data folder, or one throwaway
# PostgreSQL cluster shared by all), registers N devices from C clients, prints the rate and the median and 99th
# percentile per fifth of the run, reads every device back from every server (--verify), and prints each server's
# peak resident memory.
#
#   bench/house-load.sh [-n N] [-c C] [--servers K] [--postgres] [--verify]
#
# Defaults: N=20000, C=8, K=1, SQLite. PostgreSQL needs initdb and pg_ctl (Debian's postgresql package); as root the
# cluster runs as the user "postgres".
set -euo pipefail
cd "$(dirname "$0")/.."

n=20000 c=8 servers=1 postgres=0 verify=()
while [ $# -gt 0 ]; do
  case "$1" in
    -n) n=$2; shift 2 ;;
    -c) c=$2; shift 2 ;;
    --servers) servers=$2; shift 2 ;;
    --postgres) postgres=1; shift ;;
    --verify) verify=(--verify); shift ;;
    *) echo "usage: $0 [-n N] [-c C] [--servers K] [--postgres] [--verify]" >&2; exit 2 ;;
  esac
done
if [ "$servers" -gt 1 ] && [ "$postgres" = 0 ]; then echo "more than one server needs --postgres" >&2; exit 2; fi

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build -c Release -v q -nologo tools/HouseAdServer >/dev/null
dotnet build -c Release -v q -nologo bench/HouseLoad >/dev/null
server_dll=tools/HouseAdServer/bin/Release/net10.0/HouseAdServer.dll
load_dll=bench/HouseLoad/bin/Release/net10.0/HouseLoad.dll

work=$(mktemp -d /tmp/house-load.XXXXXX)
chmod 755 "$work"
pids=()
pg_bin=""
as_pg=()
cleanup() {
  for pid in "${pids[@]}"; do kill -TERM "$pid" 2>/dev/null || true; done
  for pid in "${pids[@]}"; do wait "$pid" 2>/dev/null || true; done
  if [ -n "$pg_bin" ] && [ -f "$work/pg/postmaster.pid" ]; then
    "${as_pg[@]}" "$pg_bin/pg_ctl" -D "$work/pg" -m immediate stop >/dev/null || true
  fi
  rm -rf "$work"
}
trap cleanup EXIT

key_file="$work/key"
(umask 077; head -c 24 /dev/urandom | base64 | tr '+/=' '._-' > "$key_file")

database=()
if [ "$postgres" = 1 ]; then
  for dir in "$(dirname "$(command -v pg_ctl 2>/dev/null || echo /nonexistent/x)")" /usr/lib/postgresql/*/bin; do
    if [ -x "$dir/initdb" ] && [ -x "$dir/pg_ctl" ]; then pg_bin=$dir; break; fi
  done
  [ -n "$pg_bin" ] || { echo "no initdb/pg_ctl found (apt-get install postgresql)" >&2; exit 1; }
  if [ "$(id -u)" = 0 ]; then as_pg=(runuser -u postgres --); chown postgres "$work"; fi
  "${as_pg[@]}" "$pg_bin/initdb" -D "$work/pg" -U postgres --auth=trust -E UTF8 >/dev/null
  "${as_pg[@]}" "$pg_bin/pg_ctl" -D "$work/pg" -w -l "$work/pg.log" \
    -o "-c listen_addresses='' -c unix_socket_directories='$work' -c max_connections=300" start >/dev/null
  database=(--database "Host=$work;Username=postgres;Database=postgres;Maximum Pool Size=100")
fi

urls=()
for k in $(seq "$servers"); do
  out="$work/server-$k.out"
  dotnet "$server_dll" --data "$work/data-$k" --port 0 --key-file "$key_file" "${database[@]}" >"$out" 2>"$work/server-$k.err" &
  pids+=($!)
  for _ in $(seq 600); do grep -q '^listening on' "$out" 2>/dev/null && break; sleep 0.1; done
  url=$(sed -n 's/^listening on //p' "$out")
  [ -n "$url" ] || { echo "server $k did not start:" >&2; cat "$work/server-$k.err" >&2; exit 1; }
  urls+=("$url")
done

store=$([ "$postgres" = 1 ] && echo "PostgreSQL" || echo "SQLite")
echo "house-ad server, Release, $store, $servers server(s), $(nproc) cores"
status=0
dotnet "$load_dll" --url "$(IFS=,; echo "${urls[*]}")" -n "$n" -c "$c" --key-file "$key_file" "${verify[@]}" || status=$?
for k in $(seq "$servers"); do
  pid=${pids[$((k - 1))]}
  echo "server $k peak resident memory: $(awk '/VmHWM/ {printf "%.0f MiB", $2 / 1024}' "/proc/$pid/status")"
  [ -s "$work/server-$k.err" ] && { echo "server $k said:"; head -5 "$work/server-$k.err"; }
done
exit $status
