#!/usr/bin/env bash
# Requests 1, 3 and 5 through the balancer to 1, 2 and 4 replicas on PostgreSQL, at 64 and 256
# clients, then one replica directly on PostgreSQL and one on SQLite. deploy/run-local.sh starts each
# set and everything is stopped before the next. Loopback only.
#
# Separate machines are modelled on this one by confining each part to cores of its own (taskset;
# .NET is told its count with DOTNET_PROCESSOR_COUNT): replica N on PER_REPLICA cores of its own
# (default 1: replica 1 on core 0, replica 4 on core 3), PostgreSQL on the next core (the replicas
# answer from their caches, so it is seldom asked), and of the cores left, three fifths for nginx and
# the rest for the load generator (wrk, a thread a core). So one replica has the same cores whether it
# runs alone or beside three others, and neither nginx nor the generator takes a replica's cores.
#   bench/replicas.sh [SECONDS]      seconds per request kind and client count (default 5)
# Needs 15 cores, wrk (apt-get install -y wrk), postgresql, nginx and the .NET SDK.
set -euo pipefail
cd "$(dirname "$0")/.."
seconds=${1:-5}
per=${PER_REPLICA:-1}
cores=$(nproc)
[ "$cores" -ge $((4 * per + 5)) ] || { echo "the layout needs $((4 * per + 5)) cores; this machine has $cores" >&2; exit 1; }
command -v wrk >/dev/null || { echo "wrk is not installed (apt-get install -y wrk)" >&2; exit 1; }
range() { if [ "$1" = "$2" ]; then echo "$1"; else echo "$1-$2"; fi; }
replica_cpus=()
for i in 0 1 2 3; do replica_cpus+=("$(range $((i * per)) $((i * per + per - 1)))"); done
pg_cpus=$((4 * per))
left=$((cores - 4 * per - 1))
nginx_count=$((left * 3 / 5))
load_count=$((left - nginx_count))
nginx_cpus=$(range $((4 * per + 1)) $((4 * per + nginx_count)))
load_cpus=$(range $((4 * per + 1 + nginx_count)) $((cores - 1)))
port=18480
dotnet build -c Release -v q -nologo --disable-build-servers bench/ConfigServerLoad >/dev/null
dotnet build -c Release -v q -nologo --disable-build-servers src/ConfigServer >/dev/null
forms=$(mktemp -d -t sheepherd-forms-XXXXXX)
dotnet bench/ConfigServerLoad/bin/Release/net10.0/ConfigServerLoad.dll --forms "$forms"

# One wrk run: prints requests a second and p99 in ms, and fails on any error or refusal.
wrk_run() { # URL PATH-FILE FORM-FILE CLIENTS SECONDS
  local out
  out=$(FORM_FILE=$3 taskset -c "$load_cpus" wrk -t"$load_count" -c"$4" -d"$5"s --latency -s bench/ConfigServerLoad/wrk-post.lua "$1$(cat "$2")")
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
  done
  for r in 1 3 5; do wrk_run "$2" "$forms/$r.path" "$forms/$r.form" 256 2 >/dev/null; done
  for clients in 64 256; do
    printf "%-34s %7s" "$1" "$clients"
    for r in 1 3 5; do figures=$(wrk_run "$2" "$forms/$r.path" "$forms/$r.form" "$clients" "$seconds"); printf " | %s" "$figures"; done
    echo
  done
}

# A fresh replica answers at half its speed or less for its first half minute of load on one core,
# until its code is compiled in full: every replica of a set gets each request directly, all at once.
warm_up() { # PORT...
  local p r jobs=()
  for p in "$@"; do
    (for r in 1 3 5; do wrk_run "http://127.0.0.1:$p" "$forms/$r.path" "$forms/$r.form" 64 10 >/dev/null; done) &
    jobs+=($!)
  done
  for p in "${jobs[@]}"; do wait "$p"; done
}

wait_healthy() { for _ in $(seq 1 600); do curl -fs "$1/healthz" >/dev/null 2>&1 && return 0; sleep 0.2; done; echo "$1 did not become healthy" >&2; return 1; }

echo "requests a second and p99 ms for requests 1 | 3 | 5; $seconds s each; replicas on ${replica_cpus[*]}, PostgreSQL $pg_cpus, nginx $nginx_cpus, wrk $load_cpus; $(uptime)"
printf "%-34s %7s | %16s | %16s | %16s\n" "set" "clients" "1: req/s p99" "3: req/s p99" "5: req/s p99"
for n in 1 2 4; do
  work=$(mktemp -d -t sheepherd-bench-XXXXXX)
  WORK=$work PORT=$port REPLICA_PORT=18481 PG_PORT=18432 REPLICA_CPUS="${replica_cpus[*]:0:$n}" PG_CPUS=$pg_cpus \
    NGINX_CPUS=$nginx_cpus NGINX_WORKERS=$nginx_count setsid deploy/run-local.sh "$n" >"$work/run.log" 2>&1 &
  runner=$!
  trap 'kill -TERM "$runner" 2>/dev/null || true' EXIT
  wait_healthy "http://127.0.0.1:$port"
  for i in $(seq 1 "$n"); do wait_healthy "http://127.0.0.1:$((18480 + i))"; done
  warm_up $(seq 18481 $((18480 + n)))
  measure "$n replica(s) on PostgreSQL, nginx" "http://127.0.0.1:$port"
  if [ "$n" = 1 ]; then
    # nginx's idle connections to the replica count against its connection cap until the replica
    # closes them (10 s idle): let them go, so that 256 direct clients are all taken.
    sleep 11
    measure "1 replica on PostgreSQL, direct" "http://127.0.0.1:18481"
  fi
  kill -TERM "$runner"; wait "$runner" || true
  trap - EXIT
  rm -rf "$work"
done

# One replica on its SQLite file, on replica 1's cores.
data=$(mktemp -d -t sheepherd-bench-sqlite-XXXXXX)
DOTNET_PROCESSOR_COUNT=$per taskset -c "${replica_cpus[0]}" dotnet src/ConfigServer/bin/Release/net10.0/ConfigServer.dll \
  --urls http://127.0.0.1:18491 --data "$data" >"$data/server.log" 2>&1 &
server=$!
wait_healthy "http://127.0.0.1:18491"
warm_up 18491
measure "1 replica on SQLite, direct" "http://127.0.0.1:18491"
kill -TERM "$server"; wait "$server" || true
rm -rf "$data" "$forms"
echo "done; $(uptime)"
