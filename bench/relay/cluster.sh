#!/usr/bin/env bash
# Relay bench across two nodes: starts a throwaway redis-server and two event servers sharing it on loopback,
# drives them with load.js, prints one JSON line of figures (CPU and RSS of both nodes added), stops them all.
#   bench/relay/cluster.sh same|split [MATCHES] [SECONDS]
# "same": both players of every match on the first node; "split": the second player of every match on the
# other node, so every tick crosses Redis. Environment as in load.js; BENCH_REDIS_PORT (42379).
set -euo pipefail
cd "$(dirname "$0")"
mode=${1:?same or split}
export BENCH_MATCHES=${2:-${BENCH_MATCHES:-1000}} BENCH_SECONDS=${3:-${BENCH_SECONDS:-60}}
export BENCH_SALT=${BENCH_SALT:-bench-salt!}
redis_port=${BENCH_REDIS_PORT:-42379}
[ -d node_modules/socket.io ] || npm install --no-audit --no-fund --loglevel=error >/dev/null
ulimit -n 65536 2>/dev/null || true
dotnet build -c Release ../Pelmaviston.Bench -v q -clp:ErrorsOnly >/dev/null
export BENCH_DLL=$PWD/../Pelmaviston.Bench/bin/Release/net10.0/Pelmaviston.Bench.dll

work=$(mktemp -d /tmp/pelmaviston-relay-cluster.XXXXXX)
redis-server --port "$redis_port" --bind 127.0.0.1 --save "" --appendonly no >"$work/redis.log" 2>&1 &
redis_pid=$!
for n in 1 2; do
  mkfifo "$work/in$n"
  dotnet "$BENCH_DLL" --relay-server http://127.0.0.1:0 "$BENCH_SALT" "127.0.0.1:$redis_port" \
    <"$work/in$n" >"$work/out$n" &
done
exec 3>"$work/in1" 4>"$work/in2"
trap 'exec 3>&- 4>&-; kill $redis_pid 2>/dev/null || true; wait; rm -rf "$work"' EXIT
for n in 1 2; do
  for _ in $(seq 100); do grep -q listening "$work/out$n" 2>/dev/null && break; sleep 0.2; done
done
read -r _ url1 pid1 < <(grep listening "$work/out1")
read -r _ url2 pid2 < <(grep listening "$work/out2")
if [ "$mode" = split ]; then export BENCH_URL2=$url2; fi
BENCH_PID2=$pid2 node load.js "$url1" "$pid1"
