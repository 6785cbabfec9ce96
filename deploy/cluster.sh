#!/usr/bin/env bash
# Two game nodes behind HAProxy on loopback, sharing one PostgreSQL and one Redis, for a person to try:
#   deploy/cluster.sh start     # builds the server, starts Redis, PostgreSQL, two nodes and HAProxy
#   deploy/cluster.sh stop      # stops everything it started
# Everything lives in $PELMAVISTON_CLUSTER_DIR (default /tmp/pelmaviston-cluster); the game connects with
#   PELMAVISTON_HASH_SALT=$(cat /tmp/pelmaviston-cluster/salt) dotnet run --project src/Desktop -- --server http://127.0.0.1:5380
set -euo pipefail
cd "$(dirname "$0")/.."
dir=${PELMAVISTON_CLUSTER_DIR:-/tmp/pelmaviston-cluster}
export PELMAVISTON_PORT=${PELMAVISTON_PORT:-5380} PELMAVISTON_NODE1_PORT=${PELMAVISTON_NODE1_PORT:-5381} PELMAVISTON_NODE2_PORT=${PELMAVISTON_NODE2_PORT:-5382}
redis_port=${PELMAVISTON_REDIS_PORT:-6391}
pg_port=${PELMAVISTON_PG_PORT:-55441}

need() { command -v "$1" >/dev/null || { echo "$1 is missing (apt-get install $2)" >&2; exit 1; }; }

stop_all() {
  for name in haproxy node2 node1 redis; do
    if [ -f "$dir/$name.pid" ]; then kill "$(cat "$dir/$name.pid")" 2>/dev/null || true; rm -f "$dir/$name.pid"; fi
  done
  if [ -f "$dir/pg/data/postmaster.pid" ]; then "${pg_as[@]}" "$pg_bin/pg_ctl" -D "$dir/pg/data" -m fast stop >/dev/null || true; fi
}

pg_bin=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1 || true)
pg_as=()
pg_user=$(id -un)
if [ "$(id -u)" = 0 ]; then pg_as=(runuser -u postgres --); pg_user=postgres; fi

case "${1:-}" in
stop)
  stop_all
  echo "stopped"
  ;;
start)
  need redis-server redis-server
  need haproxy haproxy
  [ -n "$pg_bin" ] || { echo "PostgreSQL is missing (apt-get install postgresql)" >&2; exit 1; }
  mkdir -p "$dir"
  # The nodes share the signing salt and the device-key secret; they are drawn once and kept owner-only.
  umask 077
  [ -s "$dir/salt" ] || head -c 16 /dev/urandom | base64 | tr -dc 'A-Za-z0-9' | cut -c1-11 > "$dir/salt"
  [ -s "$dir/key-secret" ] || head -c 32 /dev/urandom | od -An -tx1 | tr -d ' \n' > "$dir/key-secret"
  umask 022

  redis-server --port "$redis_port" --bind 127.0.0.1 --dir "$dir" --daemonize no >"$dir/redis.log" 2>&1 &
  echo $! > "$dir/redis.pid"

  if [ ! -d "$dir/pg/data" ]; then
    mkdir -p "$dir/pg"
    [ "$(id -u)" = 0 ] && chown postgres "$dir/pg"
    "${pg_as[@]}" "$pg_bin/initdb" -D "$dir/pg/data" -A trust -U "$pg_user" >/dev/null
  fi
  "${pg_as[@]}" "$pg_bin/pg_ctl" -D "$dir/pg/data" -o "-p $pg_port -k $dir/pg -c listen_addresses=127.0.0.1" -l "$dir/pg/log" -w start >/dev/null

  dotnet build -c Release src/Server -v q -clp:ErrorsOnly >/dev/null
  export ConnectionStrings__Game="Host=127.0.0.1;Port=$pg_port;Username=$pg_user;Database=postgres"
  export ConnectionStrings__Redis="127.0.0.1:$redis_port"
  Pelmaviston__Salt=$(cat "$dir/salt")
  Pelmaviston__DeviceKeySecret=$(cat "$dir/key-secret")
  export Pelmaviston__Salt Pelmaviston__DeviceKeySecret
  for n in 1 2; do
    port_var=PELMAVISTON_NODE${n}_PORT
    mkdir -p "$dir/node$n"
    dotnet src/Server/bin/Release/net10.0/Pelmaviston.Server.dll --urls "http://127.0.0.1:${!port_var}" \
      --Pelmaviston:DataDir "$dir/node$n" --Pelmaviston:PublicUrl "http://127.0.0.1:$PELMAVISTON_PORT" >"$dir/node$n.log" 2>&1 &
    echo $! > "$dir/node$n.pid"
  done
  for n in 1 2; do
    port_var=PELMAVISTON_NODE${n}_PORT
    for _ in $(seq 150); do curl -s -o /dev/null "http://127.0.0.1:${!port_var}/Manifest.txt" && break; sleep 0.2; done
  done
  haproxy -f deploy/haproxy.cfg -db >"$dir/haproxy.log" 2>&1 &
  echo $! > "$dir/haproxy.pid"
  echo "game on http://127.0.0.1:$PELMAVISTON_PORT (nodes on $PELMAVISTON_NODE1_PORT and $PELMAVISTON_NODE2_PORT); salt in $dir/salt"
  ;;
*)
  echo "usage: $0 start|stop" >&2
  exit 2
  ;;
esac
