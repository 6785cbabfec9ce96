#!/usr/bin/env bash
# Sockets bench: starts one bench node (no Redis), or two sharing a throwaway redis-server, and ramps idle signed
# sockets against them with sockets.js until a step fails; prints one JSON line per step.
#   bench/relay/sockets.sh 1|2
# Environment as in sockets.js; BENCH_REDIS_PORT (42380). Each process's open-file limit (ulimit -n) caps the
# sockets it holds: the script raises it to the hard limit, or to BENCH_ULIMIT below it, and prints it.
set -euo pipefail
cd "$(dirname "$0")"
nodes=${1:?1 or 2}
export BENCH_SALT=${BENCH_SALT:-bench-salt!}
redis_port=${BENCH_REDIS_PORT:-42380}
[ -d node_modules/socket.io ] || npm install --no-audit --no-fund --loglevel=error >/dev/null
ulimit -n "${BENCH_ULIMIT:-$(ulimit -Hn)}"
export BENCH_FILE_LIMIT=$(ulimit -n)
dotnet build -c Release ../Pelmaviston.Bench -v q -clp:ErrorsOnly >/dev/null
dll=$PWD/../Pelmaviston.Bench/bin/Release/net10.0/Pelmaviston.Bench.dll

work=$(mktemp -d /tmp/pelmaviston-sockets.XXXXXX)
redis=()
redis_pid=
if [ "$nodes" = 2 ]; then
  redis-server --port "$redis_port" --bind 127.0.0.1 --save "" --appendonly no >"$work/redis.log" 2>&1 &
  redis_pid=$!
  redis=("127.0.0.1:$redis_port")
fi
for n in $(seq "$nodes"); do
  mkfifo "$work/in$n"
  dotnet "$dll" --relay-server http://127.0.0.1:0 "$BENCH_SALT" "${redis[@]}" <"$work/in$n" >"$work/out$n" &
  eval "exec $((n + 2))>\"$work/in$n\""
done
trap 'exec 3>&- 4>&- ; [ -n "$redis_pid" ] && kill $redis_pid 2>/dev/null; wait; rm -rf "$work"' EXIT
urls=() pids=()
for n in $(seq "$nodes"); do
  for _ in $(seq 100); do grep -q listening "$work/out$n" 2>/dev/null && break; sleep 0.2; done
  read -r _ url pid < <(grep listening "$work/out$n")
  urls+=("$url") pids+=("$pid")
done
node sockets.js "$(IFS=,; echo "${urls[*]}")" "$(IFS=,; echo "${pids[*]}")"
