#!/usr/bin/env bash
# Requests 1, 3 and 5 through the balancer to 1, 2 and 4 replicas on PostgreSQL, at 64 and 256
# clients, then one replica on SQLite directly: deploy/run-local.sh starts the set, the load
# benchmark measures it, and everything is stopped before the next set. Loopback only.
#   bench/replicas.sh [SECONDS]      seconds per request kind (default 3)
set -euo pipefail
cd "$(dirname "$0")/.."
seconds=${1:-3}
port=18480
dotnet build -c Release -v q -nologo bench/ConfigServerLoad >/dev/null
load() { dotnet bench/ConfigServerLoad/bin/Release/net10.0/ConfigServerLoad.dll "$@"; }
for n in 1 2 4; do
  work=$(mktemp -d -t sheepherd-bench-XXXXXX)
  WORK=$work PORT=$port REPLICA_PORT=18481 PG_PORT=18432 setsid deploy/run-local.sh "$n" >"$work/run.log" 2>&1 &
  runner=$!
  for _ in $(seq 1 600); do curl -fs "http://127.0.0.1:$port/healthz" >/dev/null 2>&1 && break; sleep 0.2; done
  for clients in 64 256; do
    echo "== $n replica(s) on PostgreSQL through nginx, $clients clients"
    load --url "http://127.0.0.1:$port" --clients "$clients" --seconds "$seconds"
    if [ "$n" = 1 ]; then
      echo "== 1 replica on PostgreSQL, directly, $clients clients"
      load --url "http://127.0.0.1:18481" --clients "$clients" --seconds "$seconds"
    fi
  done
  kill -TERM "$runner"; wait "$runner" || true
  rm -rf "$work"
done
for clients in 64 256; do
  echo "== 1 replica on SQLite, directly, $clients clients"
  load --separate --clients "$clients" --seconds "$seconds"
done
