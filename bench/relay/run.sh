#!/usr/bin/env bash
# Relay bench: starts one relay on loopback, drives it with load.js, prints one JSON line of figures, stops it.
#   bench/relay/run.sh ours|reference [MATCHES] [SECONDS]
# Environment as in load.js (BENCH_INTERVAL, BENCH_WORKERS, BENCH_MATCH_MOVES, BENCH_LEGAL); BENCH_REFEREE
# (off, observe, enforce; default off) is how our server's own board judges the inputs. State the machine's
# load (uptime) beside any figure, since the load generator shares the machine.
set -euo pipefail
cd "$(dirname "$0")"
target=${1:?ours or reference}
export BENCH_MATCHES=${2:-${BENCH_MATCHES:-1000}} BENCH_SECONDS=${3:-${BENCH_SECONDS:-60}}
export BENCH_SALT=${BENCH_SALT:-bench-salt!}
export BENCH_REFEREE=${BENCH_REFEREE:-off}
# The load generator's move generator: the bench project, built once for either relay.
dotnet build -c Release ../Pelmaviston.Bench -v q -clp:ErrorsOnly >/dev/null
export BENCH_DLL=$PWD/../Pelmaviston.Bench/bin/Release/net10.0/Pelmaviston.Bench.dll
[ -d node_modules/socket.io ] || npm install --no-audit --no-fund --loglevel=error >/dev/null
ulimit -n 65536 2>/dev/null || true

fifo=$(mktemp -u /tmp/pelmaviston-relay.XXXXXX)
mkfifo "$fifo"
if [ "$target" = ours ]; then
  # The bench project runs with the server's own runtime settings (collector, thread pool).
  dotnet "$BENCH_DLL" --relay-server http://127.0.0.1:0 "$BENCH_SALT" \
    <"$fifo" >"$fifo.out" &
else
  node reference-relay.js 0 <"$fifo" >"$fifo.out" &
fi
exec 3>"$fifo"
trap 'exec 3>&-; wait; rm -f "$fifo" "$fifo.out"' EXIT
for _ in $(seq 100); do grep -q listening "$fifo.out" 2>/dev/null && break; sleep 0.2; done
read -r _ url pid < <(grep listening "$fifo.out")
node load.js "$url" "$pid"
