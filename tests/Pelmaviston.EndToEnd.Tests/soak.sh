#!/usr/bin/env bash
# Soak: N human-against-human matches of the built game, PAIRS at a time, each pair on its own server, every
# client a fresh guest in its own process, granted every booster. Each client takes the next booster kind in
# turn (match m: kind m-1 against another, modulo the 12 kinds), and the servers lower every gauge to READY units
# (default 5; 0: as shipped) so that even the slowest gauge fills in a short match. A match counts as good when
# both clients exited 0, both finished their match, and their checksum logs are identical line by line, or, when a
# client built its board again from the accepted ticks (its log starts again from 1), their last screens' lines
# are; a last screen longer on one side than the other is counted as a doubled (or lost) input.
# usage: tests/Pelmaviston.EndToEnd.Tests/soak.sh [MATCHES=200] [PAIRS=4] [SPEED=8]
# Each match takes the next entry of these lists, in turn (both optional, space-separated, "a:b" per pair):
#   SPEEDS="1:20 20:1"      the two clients' speeds (default SPEED:SPEED)
#   DROPS="1:- 2:2 -:5"     drop a client's event socket once after that many inputs ("-": never)
# FIRST_PORT (default 5600) moves the pairs' servers, so two soaks can run side by side.
# SERVER_ARGS adds options to every server, e.g. SERVER_ARGS="--Pelmaviston:Events:Referee=enforce"; the summary
# counts the inputs the servers' referees refused (or, observing, would have), the clients' boards the
# servers' own boards found parted from theirs, and the clients' rebuilds from the accepted ticks. A second line
# counts the boosters fired by kind and says FAILED when some kind never fired (the soak's exit status does not
# change for it).
set -uo pipefail
# The body is one block, read whole before it runs: editing this file while a soak runs must not change (or break)
# the running one, as bash otherwise reads a script as it goes.
{
cd "$(dirname "$0")/../.."
MATCHES=${1:-200}; PAIRS=${2:-4}; SPEED=${3:-8}
read -r -a speeds <<<"${SPEEDS:-$SPEED:$SPEED}"
read -r -a drops <<<"${DROPS:--:-}"
FIRST_PORT=${FIRST_PORT:-5600}
READY=${READY:-5}
KINDS=12
# Release, as players run it: the timings a soak sees are the game's, not a debug build's.
dotnet build -c Release src/Desktop -nologo -v q >/dev/null && dotnet build -c Release src/Server -nologo -v q >/dev/null || exit 1
GAME=src/Desktop/bin/Release/net10.0/pelmaviston.dll
SERVER=src/Server/bin/Release/net10.0/Pelmaviston.Server.dll
WORK=$(mktemp -d /tmp/pv-soak.XXXX)
echo "soak in $WORK"
pids=(); ports=()
start_server() { # pair index, port
  local p=$1 port=$2 salt="soak-$1-$RANDOM$RANDOM"
  dotnet "$SERVER" --urls "http://127.0.0.1:$port" --Pelmaviston:DataDir="$WORK/s$p/data" --Pelmaviston:Salt="$salt" \
    --Pelmaviston:Events:BotWaitMs=600000 --Pelmaviston:Events:TimeoutGraceMs=1500 \
    --Pelmaviston:Testing:GrantAllBoosters=1000 --Pelmaviston:Testing:BoosterReadyCount="$READY" --Logging:LogLevel:Default=Warning \
    --Logging:LogLevel:Pelmaviston.Server.Events.EventHub=Information ${SERVER_ARGS:-} \
    > "$WORK/s$p/server.log" 2>&1 &
  pids[$((p-1))]=$!; ports[$((p-1))]=$port
}
for p in $(seq 1 "$PAIRS"); do
  mkdir -p "$WORK/s$p"
  # curl's 7 is "could not connect": anything else means some other process already listens there.
  port=$((FIRST_PORT + p))
  curl -s -o /dev/null --max-time 5 "http://127.0.0.1:$port/"; [ $? = 7 ] || {
    echo "soak: port $port of pair $p is taken by another process; move FIRST_PORT"; kill "${pids[@]}" 2>/dev/null; exit 2; }
  start_server "$p" "$port"
done
# A server that cannot bind its port exits at once; every match of its pair would then fail as if the game had.
# A listener elsewhere is caught above, but a port in the ephemeral range may be any busy client's outgoing
# socket for a while: then the pair tries the next of its own ports (FIRST_PORT + p + k * PAIRS, ten at most).
# The soak waits until each server serves, and stops saying which did not.
for p in $(seq 1 "$PAIRS"); do
  waited=0; tries=1
  until curl -sf -o /dev/null "http://127.0.0.1:${ports[$((p-1))]}/Manifest.txt"; do
    if ! kill -0 "${pids[$((p-1))]}" 2>/dev/null && [ $tries -lt 10 ] && grep -q 'address already in use' "$WORK/s$p/server.log"; then
      echo "soak: port ${ports[$((p-1))]} of pair $p is held by an outgoing socket; trying $((${ports[$((p-1))]} + PAIRS))"
      start_server "$p" $((${ports[$((p-1))]} + PAIRS)); tries=$((tries + 1)); waited=0
    elif ! kill -0 "${pids[$((p-1))]}" 2>/dev/null || [ $waited -ge 120 ]; then
      echo "soak: the server of pair $p did not start on port ${ports[$((p-1))]}, see $WORK/s$p/server.log:"
      grep -m1 -i 'exception' "$WORK/s$p/server.log"
      kill "${pids[@]}" 2>/dev/null; exit 2
    fi
    sleep 0.5; waited=$((waited + 1))
  done
done
side_args() { # speed, drop, the pair's slower speed (a client waits for the slower one), booster kind
  local limit=$(( 240 * 8 / ($3 < 8 ? $3 : 8) ))
  echo "--speed $1 --autoplay-timeout $limit --autoplay-booster $4"
  [ "$2" != "-" ] && echo "--drop-socket-after $2"
}
final() { awk '/^1 / {n = 0} {line[++n] = $0} END {for (i = 1; i <= n; i++) print line[i]}' "$1"; } # the last screen's lines
pair_run() { # pair index, match index
  local p=$1 m=$2 port=${ports[$(($1 - 1))]} dir="$WORK/s$1/m$2"
  local salt; salt=$(grep -o 'soak-[0-9]*-[0-9]*' <<<"$(tr '\0' ' ' < /proc/${pids[$((p-1))]}/cmdline)")
  local speed=${speeds[$(( (m - 1) % ${#speeds[@]} ))]} drop=${drops[$(( (m - 1) % ${#drops[@]} ))]}
  local -A sp=([a]=${speed%%:*} [b]=${speed##*:}) dr=([a]=${drop%%:*} [b]=${drop##*:})
  local slower=$(( sp[a] < sp[b] ? sp[a] : sp[b] ))
  # Every kind in turn on side a; side b shifted by 1 … 11 kinds, a new shift each round of 12, so kinds meet each other.
  local -A kind=([a]=$(( (m - 1) % KINDS )) [b]=$(( (m - 1 + 1 + (m - 1) / KINDS % (KINDS - 1)) % KINDS )))
  mkdir -p "$dir"
  for side in a b; do
    # shellcheck disable=SC2046
    XDG_DATA_HOME="$dir/data" PELMAVISTON_HASH_SALT="$salt" timeout 2000 dotnet "$GAME" --headless --autoplay \
      --server "http://127.0.0.1:$port" --profile "$side" --checksum-log "$dir/$side.log" \
      $(side_args "${sp[$side]}" "${dr[$side]}" "$slower" "${kind[$side]}") > "$dir/$side.out" 2>&1 &
    eval "pid_$side=\$!"
  done
  wait "$pid_a"; local rc_a=$?
  wait "$pid_b"; local rc_b=$?
  local what="speeds $speed drops $drop boosters ${kind[a]}:${kind[b]}"
  if [ "$rc_a" != 0 ] || [ "$rc_b" != 0 ]; then echo "FAILED exit $rc_a/$rc_b $what $dir"
  elif ! grep -q 'autoplay: 1 matches' "$dir/a.out" || ! grep -q 'autoplay: 1 matches' "$dir/b.out"; then echo "UNFINISHED $what $dir"
  elif [ ! -s "$dir/a.log" ]; then echo "EMPTY $what $dir"
  elif cmp -s "$dir/a.log" "$dir/b.log"; then echo "same $what"
  else
    # A client whose own input the server's order overtook builds its board again from the accepted ticks and
    # logs the whole match anew from 1: the match is good when both last screens agree, kept for a look.
    final "$dir/a.log" > "$dir/a.final"; final "$dir/b.log" > "$dir/b.final"
    if cmp -s "$dir/a.final" "$dir/b.final"; then echo "same after a rebuild $what $dir"
    elif [ "$(wc -l < "$dir/a.final")" != "$(wc -l < "$dir/b.final")" ]; then echo "DOUBLED $what $dir"
    else echo "DESYNC $what $dir"; fi
  fi
}
m=0
while [ $m -lt "$MATCHES" ]; do
  for p in $(seq 1 "$PAIRS"); do
    [ $m -ge "$MATCHES" ] && break
    m=$((m + 1)); (pair_run "$p" "$m" > "$WORK/s$p/result.$m") &
  done
  wait $(jobs -p | grep -v -E "^($(IFS='|'; echo "${pids[*]}"))$") 2>/dev/null
done
total=0; bad=0
for f in "$WORK"/s*/result.*; do total=$((total + 1)); grep -q '^same' "$f" || bad=$((bad + 1)); grep -v '^same speeds' "$f"; done
count() { cat "$WORK"/s*/result.* | grep -c "^$1" ; }
kinds=$(cat "$WORK"/s*/m*/?.out | grep -o 'autoplay: [0-9]* matches; .*' | sed 's/.*matches; //' | tr ',' '\n' | sed 's/^ //' \
  | awk '{n=$NF; $NF=""; sub(/ $/, ""); s[$0]+=n} END {for (k in s) printf "%s %d; ", k, s[k]}')
repeats=$(cat "$WORK"/s*/m*/?.out | grep -o 'repeats dropped [0-9]*' | awk '{s+=$3} END {print s+0}')
refused=$(cat "$WORK"/s*/server.log | grep -c 'refused at tick')
parted=$(cat "$WORK"/s*/server.log | grep -c "differs from the server's\|where the server's board says")
# A client whose input the server refused builds its board again from the accepted ticks: each time is counted.
rebuilds=$(cat "$WORK"/s*/m*/?.out | grep -c 'rebuilding match')
echo "soak: $total matches, $(count DESYNC) desyncs, $(count DOUBLED) doubled or lost inputs, $(count FAILED) failed exits, $(count UNFINISHED) unfinished, $(count EMPTY) empty logs; repeated ticks dropped $repeats; inputs refused $refused; boards parted from the server's $parted; rebuilds $rebuilds ($(count 'same after a rebuild') good matches after a rebuild); uses: $kinds"
# Fired by kind, from the clients' "booster KIND n" counts; a kind that never fired is named.
fired=$(tr ';' '\n' <<<"$kinds" | sed -n 's/^ *booster \([A-Z_]*\) \([0-9]*\)$/\1 \2/p' | sort)
never=$(for k in DYNAMITE DUCK COLOR TNT GOLDEN_WOOD MAGIC_HAT LASER_BOMB DEVIL VIOLET_BALLOON OWL SIMPLE_ROCKET GREEN_MONSTER; do
  grep -q "^$k [1-9]" <<<"$fired" || echo "$k"; done | paste -sd' ')
echo "soak: boosters fired: $(paste -sd, <<<"$fired" | sed 's/,/, /g'); ${never:+FAILED: never fired: }${never:-every kind fired}"
kill "${pids[@]}" 2>/dev/null
[ "$bad" = 0 ]
exit
}
