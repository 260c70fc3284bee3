#!/usr/bin/env bash
# Requests 1, 3 and 5 through the balancer to 1, 2 and 4 replicas on PostgreSQL, at 64 and 256
# clients, then one replica directly on PostgreSQL and one on SQLite. deploy/run-local.sh starts each
# set and everything is stopped before the next. Loopback only.
#
# Separate machines are modelled on this one by confining each part to cores of its own (taskset;
# .NET is told its count with DOTNET_PROCESSOR_COUNT): replica N on cores 2N-2 and 2N-1 (0-7 for
# four), PostgreSQL on 8-9, nginx on 10-12, the load generator (wrk, two threads) on 13-14. So one
# replica has the same two cores whether it runs alone or beside three others, and the generator
# never takes cores from a replica.
#   bench/replicas.sh [SECONDS]      seconds per request kind and client count (default 5)
# Needs 15 cores, wrk (apt-get install -y wrk), postgresql, nginx and the .NET SDK.
set -euo pipefail
cd "$(dirname "$0")/.."
seconds=${1:-5}
replica_cpus=(0-1 2-3 4-5 6-7)
pg_cpus=8-9
nginx_cpus=10-12
load_cpus=13-14
port=18480
[ "$(nproc)" -ge 15 ] || { echo "the layout needs 15 cores; this machine has $(nproc)" >&2; exit 1; }
command -v wrk >/dev/null || { echo "wrk is not installed (apt-get install -y wrk)" >&2; exit 1; }

dotnet build -c Release -v q -nologo --disable-build-servers bench/ConfigServerLoad >/dev/null
dotnet build -c Release -v q -nologo --disable-build-servers src/ConfigServer >/dev/null
forms=$(mktemp -d -t sheepherd-forms-XXXXXX)
dotnet bench/ConfigServerLoad/bin/Release/net10.0/ConfigServerLoad.dll --forms "$forms"

# One wrk run: prints requests a second and p99 in ms, and fails on any error or refusal.
wrk_run() { # URL PATH-FILE FORM-FILE CLIENTS SECONDS
  local out
  out=$(FORM_FILE=$3 taskset -c "$load_cpus" wrk -t2 -c"$4" -d"$5"s --latency -s bench/ConfigServerLoad/wrk-post.lua "$1$(cat "$2")")
  if grep -Eq "Non-2xx|Socket errors" <<<"$out"; then echo "errors in the run: $out" >&2; return 1; fi
  awk '/Requests\/sec/ { rps = $2 }
       $1 == "99%" { v = $2; ms = v + 0; if (v ~ /us$/) ms /= 1000; else if (v ~ /[^m]s$/) ms *= 1000; p99 = ms }
       END { printf "%8.0f %7.2f", rps, p99 }' <<<"$out"
}

# Requests 1, 3 and 5 on one target at both client counts, after a warm-up; each answer checked once.
measure() { # LABEL URL
  local r clients answer
  for r in 1 3 5; do
    answer=$(curl -fs -X POST -H "Content-Type: application/x-www-form-urlencoded" --data-binary "@$forms/$r.form" "$2$(cat "$forms/$r.path")")
    case $answer in [\{\[]*) ;; *) echo "request $r answered: $answer" >&2; return 1 ;; esac
    if grep -q "Sorry\|Invalid" <<<"$answer"; then echo "request $r refused: $answer" >&2; return 1; fi
    wrk_run "$2" "$forms/$r.path" "$forms/$r.form" 64 2 >/dev/null
  done
  for clients in 64 256; do
    printf "%-34s %7s" "$1" "$clients"
    for r in 1 3 5; do printf " | %s" "$(wrk_run "$2" "$forms/$r.path" "$forms/$r.form" "$clients" "$seconds")"; done
    echo
  done
}

wait_healthy() { for _ in $(seq 1 600); do curl -fs "$1/healthz" >/dev/null 2>&1 && return 0; sleep 0.2; done; echo "$1 did not become healthy" >&2; return 1; }

echo "requests a second and p99 ms for requests 1 | 3 | 5; $seconds s each; replicas 2 cores each, PostgreSQL $pg_cpus, nginx $nginx_cpus, wrk $load_cpus"
printf "%-34s %7s | %16s | %16s | %16s\n" "set" "clients" "1: req/s p99" "3: req/s p99" "5: req/s p99"
for n in 1 2 4; do
  work=$(mktemp -d -t sheepherd-bench-XXXXXX)
  WORK=$work PORT=$port REPLICA_PORT=18481 PG_PORT=18432 REPLICA_CPUS="${replica_cpus[*]:0:$n}" PG_CPUS=$pg_cpus \
    NGINX_CPUS=$nginx_cpus NGINX_WORKERS=3 setsid deploy/run-local.sh "$n" >"$work/run.log" 2>&1 &
  runner=$!
  wait_healthy "http://127.0.0.1:$port"
  for i in $(seq 1 "$n"); do wait_healthy "http://127.0.0.1:$((18480 + i))"; done
  measure "$n replica(s) on PostgreSQL, nginx" "http://127.0.0.1:$port"
  [ "$n" != 1 ] || measure "1 replica on PostgreSQL, direct" "http://127.0.0.1:18481"
  kill -TERM "$runner"; wait "$runner" || true
  rm -rf "$work"
done

# One replica on its SQLite file, on the same two cores as replica 1.
data=$(mktemp -d -t sheepherd-bench-sqlite-XXXXXX)
DOTNET_PROCESSOR_COUNT=2 taskset -c "${replica_cpus[0]}" dotnet src/ConfigServer/bin/Release/net10.0/ConfigServer.dll \
  --urls http://127.0.0.1:18491 --data "$data" >"$data/server.log" 2>&1 &
server=$!
wait_healthy "http://127.0.0.1:18491"
measure "1 replica on SQLite, direct" "http://127.0.0.1:18491"
kill -TERM "$server"; wait "$server" || true
rm -rf "$data" "$forms"
