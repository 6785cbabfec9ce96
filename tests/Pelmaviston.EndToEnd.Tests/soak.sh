#!/usr/bin/env bash
# Soak: N human-against-human matches of the built game, PAIRS at a time, each pair on its own server, every
# client a fresh guest in its own process, granted every booster so the autoplayer's choice reaches every
# kind; both clients' checksum logs are compared line by line.
# usage: tests/Pelmaviston.EndToEnd.Tests/soak.sh [MATCHES=200] [PAIRS=4] [SPEED=8]
set -uo pipefail
cd "$(dirname "$0")/../.."
MATCHES=${1:-200}; PAIRS=${2:-4}; SPEED=${3:-8}
dotnet build src/Desktop -nologo -v q >/dev/null && dotnet build src/Server -nologo -v q >/dev/null || exit 1
GAME=src/Desktop/bin/Debug/net10.0/pelmaviston.dll
SERVER=src/Server/bin/Debug/net10.0/Pelmaviston.Server.dll
WORK=$(mktemp -d /tmp/pv-soak.XXXX)
echo "soak in $WORK"
pids=()
for p in $(seq 1 "$PAIRS"); do
  port=$((5600 + p)); salt="soak-$p-$RANDOM$RANDOM"
  mkdir -p "$WORK/s$p"
  dotnet "$SERVER" --urls "http://127.0.0.1:$port" --Pelmaviston:DataDir="$WORK/s$p/data" --Pelmaviston:Salt="$salt" \
    --Pelmaviston:Events:BotWaitMs=600000 --Pelmaviston:Events:TimeoutGraceMs=1500 \
    --Pelmaviston:Testing:GrantAllBoosters=1000 --Logging:LogLevel:Default=Warning \
    > "$WORK/s$p/server.log" 2>&1 &
  pids+=($!)
done
sleep 4
pair_run() { # pair index, match index
  local p=$1 m=$2 port=$((5600 + $1)) dir="$WORK/s$1/m$2"
  local salt; salt=$(grep -o 'soak-[0-9]*-[0-9]*' <<<"$(tr '\0' ' ' < /proc/${pids[$((p-1))]}/cmdline)")
  mkdir -p "$dir"
  for side in a b; do
    XDG_DATA_HOME="$dir/data" PELMAVISTON_HASH_SALT="$salt" timeout 300 dotnet "$GAME" --headless --autoplay \
      --server "http://127.0.0.1:$port" --profile "$side" --checksum-log "$dir/$side.log" --speed "$SPEED" \
      --autoplay-timeout 240 > "$dir/$side.out" 2>&1 &
  done
  wait
  if [ -s "$dir/a.log" ] && cmp -s "$dir/a.log" "$dir/b.log"; then echo same; else echo "DESYNC $dir"; fi
  echo "$2 $(cat "$WORK/s$1/result.$2" 2>/dev/null)" >> "$WORK/progress"
}
total=0; desync=0
m=0
while [ $m -lt "$MATCHES" ]; do
  for p in $(seq 1 "$PAIRS"); do
    [ $m -ge "$MATCHES" ] && break
    m=$((m + 1)); (pair_run "$p" "$m" > "$WORK/s$p/result.$m") &
  done
  wait $(jobs -p | grep -v -E "^($(IFS='|'; echo "${pids[*]}"))$") 2>/dev/null
done
for f in "$WORK"/s*/result.*; do total=$((total + 1)); grep -q same "$f" || { desync=$((desync + 1)); cat "$f"; }; done
kinds=$(cat "$WORK"/s*/m*/?.out | grep -o 'autoplay: [0-9]* matches; .*' | sed 's/.*matches; //' | tr ',' '\n' | sed 's/^ //' \
  | awk '{n=$NF; $NF=""; sub(/ $/, ""); s[$0]+=n} END {for (k in s) printf "%s %d; ", k, s[k]}')
echo "soak: $total matches, $desync desyncs; uses: $kinds"
kill "${pids[@]}" 2>/dev/null
