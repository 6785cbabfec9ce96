#!/usr/bin/env bash
# REST bench: starts the real server on loopback (SQLite in a temporary folder, or the PostgreSQL named by
# PELMAVISTON_BENCH_PG), drives register + login pairs with CLIENTS loops, prints one JSON line, stops it.
#   bench/rest/run.sh sqlite|postgres [CLIENTS] [SECONDS]
# State the machine's load (uptime) beside any figure.
set -euo pipefail
cd "$(dirname "$0")/../.."
kind=${1:?sqlite or postgres}
clients=${2:-1}
seconds=${3:-20}
salt=bench-salt!
dotnet build -c Release src/Server -v q -clp:ErrorsOnly >/dev/null
dotnet build -c Release bench/Pelmaviston.Bench -v q -clp:ErrorsOnly >/dev/null
data=$(mktemp -d /tmp/pelmaviston-rest.XXXXXX)
port=$((20000 + RANDOM % 20000))
args=(--urls "http://127.0.0.1:$port" --Pelmaviston:DataDir "$data" --Pelmaviston:Salt "$salt" --Logging:LogLevel:Default=Warning)
if [ "$kind" = postgres ]; then args+=(--ConnectionStrings:Game "${PELMAVISTON_BENCH_PG:?set PELMAVISTON_BENCH_PG to a PostgreSQL connection string}"); fi
dotnet src/Server/bin/Release/net10.0/Pelmaviston.Server.dll "${args[@]}" >"$data/server.log" 2>&1 &
server=$!
trap 'kill $server 2>/dev/null; wait $server 2>/dev/null; rm -rf "$data"' EXIT
for _ in $(seq 150); do curl -s -o /dev/null "http://127.0.0.1:$port/" && break; sleep 0.2; done
dotnet bench/Pelmaviston.Bench/bin/Release/net10.0/Pelmaviston.Bench.dll --rest-load "http://127.0.0.1:$port" "$salt" "$clients" "$seconds" "$server"
