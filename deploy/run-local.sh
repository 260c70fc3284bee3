#!/usr/bin/env bash
# Starts the configuration server the way a studio runs it past one machine, all on loopback:
# a PostgreSQL cluster of its own, N replicas of the server on it and nginx in front.
#
#   deploy/run-local.sh [REPLICAS]          default 3; Ctrl+C stops everything it started
#
# Settings (environment): PORT (nginx, default 8080), REPLICA_PORT (first replica, default 5081),
# PG_PORT (default 55432), WORK (folder for the cluster, logs and configuration; default a new
# temporary folder), ADS (the ads folder; default the creatives shipped with the server),
# SEED (seed file for an empty database), PG_BIN (PostgreSQL's binaries). Needs Debian's
# postgresql and nginx packages and the .NET SDK.
# Cores, to model separate machines on one (taskset lists; default: all cores for everything):
# REPLICA_CPUS one list per replica, space-separated (e.g. "0-1 2-3"); PG_CPUS; NGINX_CPUS;
# NGINX_WORKERS (nginx's worker processes, default 4).
set -euo pipefail
cd "$(dirname "$0")/.."

replicas=${1:-3}
port=${PORT:-8080}
replica_port=${REPLICA_PORT:-5081}
pg_port=${PG_PORT:-55432}
work=${WORK:-$(mktemp -d -t sheepherd-deploy-XXXXXX)}
pg_bin=${PG_BIN:-$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1)}
[ -x "$pg_bin/initdb" ] || { echo "PostgreSQL is not installed (apt-get install -y postgresql)" >&2; exit 1; }
command -v nginx >/dev/null || [ -x /usr/sbin/nginx ] || { echo "nginx is not installed (apt-get install -y nginx)" >&2; exit 1; }
nginx_bin=$(command -v nginx || echo /usr/sbin/nginx)
mkdir -p "$work"
chmod 755 "$work"

pids=()
pg_data="$work/pg"
as_pg=()
if [ "$(id -u)" = "0" ]; then as_pg=(setpriv --reuid=postgres --regid=postgres --init-groups); fi
read -r -a replica_cpus <<<"${REPLICA_CPUS:-}"
# The command prefix that confines a process to a core list (nothing for an empty list).
pin() { if [ -n "$1" ]; then echo taskset -c "$1"; fi; }
# Cores in a list such as "0-1,4": .NET sizes its thread pool and collector by it.
count_cpus() { local n=0 part; for part in ${1//,/ }; do if [[ $part == *-* ]]; then n=$((n + ${part#*-} - ${part%-*} + 1)); else n=$((n + 1)); fi; done; echo "$n"; }

stop() {
  trap - INT TERM EXIT
  echo "stopping"
  for pid in "${pids[@]}"; do kill -TERM "$pid" 2>/dev/null || true; done
  for pid in "${pids[@]}"; do wait "$pid" 2>/dev/null || true; done
  if [ -f "$pg_data/postmaster.pid" ]; then "${as_pg[@]}" "$pg_bin/pg_ctl" stop -D "$pg_data" -m fast -w >/dev/null || true; fi
}
trap stop INT TERM EXIT

echo "building the server"
dotnet build -c Release -v q -nologo src/ConfigServer >/dev/null
server_dll=src/ConfigServer/bin/Release/net10.0/ConfigServer.dll
ads=${ADS:-$(pwd)/src/ConfigServer/bin/Release/net10.0/Seed/ads}

echo "PostgreSQL on 127.0.0.1:$pg_port, files in $pg_data"
if [ ! -f "$pg_data/PG_VERSION" ]; then
  mkdir -p "$pg_data"
  [ ${#as_pg[@]} -eq 0 ] || chown postgres:postgres "$pg_data"
  "${as_pg[@]}" "$pg_bin/initdb" -D "$pg_data" -U postgres -A trust -E UTF8 --no-instructions >/dev/null
fi
$(pin "${PG_CPUS:-}") "${as_pg[@]}" "$pg_bin/pg_ctl" start -D "$pg_data" -w -l "$pg_data/server.log" \
  -o "-p $pg_port -k $pg_data -c listen_addresses=127.0.0.1 -c max_connections=400" >/dev/null
"${as_pg[@]}" "$pg_bin/psql" -h 127.0.0.1 -p "$pg_port" -U postgres -tAc "SELECT 1 FROM pg_database WHERE datname = 'configserver'" | grep -q 1 \
  || "${as_pg[@]}" "$pg_bin/createdb" -h 127.0.0.1 -p "$pg_port" -U postgres configserver
database="postgres://postgres@127.0.0.1:$pg_port/configserver"

# The replicas share one data folder: it holds the console's key ring, so a login on one is good on all.
mkdir -p "$work/data"
upstreams=""
for i in $(seq 1 "$replicas"); do
  p=$((replica_port + i - 1))
  args=(--urls "http://127.0.0.1:$p" --data "$work/data" --database "$database" --replica "replica$i" --ads "$ads")
  [ -z "${SEED:-}" ] || args+=(--seed "$SEED")
  cpus=${replica_cpus[$((i - 1))]:-}
  if [ -n "$cpus" ]; then
    DOTNET_PROCESSOR_COUNT=$(count_cpus "$cpus") taskset -c "$cpus" dotnet "$server_dll" "${args[@]}" >"$work/replica$i.log" 2>&1 &
  else
    dotnet "$server_dll" "${args[@]}" >"$work/replica$i.log" 2>&1 &
  fi
  pids+=($!)
  upstreams+="        server 127.0.0.1:$p max_fails=1 fail_timeout=2s;"$'\n'
  # One at a time: the first applies the migrations and makes the key ring the others then read.
  for _ in $(seq 1 300); do
    curl -fs "http://127.0.0.1:$p/healthz" >/dev/null 2>&1 && break
    kill -0 "${pids[-1]}" 2>/dev/null || { echo "replica $i stopped; see $work/replica$i.log" >&2; exit 1; }
    sleep 0.1
  done
  curl -fs "http://127.0.0.1:$p/console/login" >/dev/null || true
  echo "replica $i at http://127.0.0.1:$p (log $work/replica$i.log)"
done

mkdir -p "$work/nginx"
sed -e "s#@PREFIX@#$work/nginx#g" -e "s#@LISTEN@#127.0.0.1:$port#g" -e "s#@ADS@#$ads#g" \
  -e "s#^worker_processes 4;#worker_processes ${NGINX_WORKERS:-4};#" deploy/nginx.conf.template \
  | awk -v up="$upstreams" '{ if ($0 == "@UPSTREAMS@") printf "%s", up; else print }' >"$work/nginx/nginx.conf"
"$nginx_bin" -t -q -p "$work/nginx" -e "$work/nginx/error.log" -c "$work/nginx/nginx.conf"
$(pin "${NGINX_CPUS:-}") "$nginx_bin" -p "$work/nginx" -e "$work/nginx/error.log" -c "$work/nginx/nginx.conf" -g "daemon off;" &
pids+=($!)
echo "balancer at http://127.0.0.1:$port (the game: --config-server http://127.0.0.1:$port); metrics of each replica at /metrics on its own port"
echo "Ctrl+C stops everything"
wait "${pids[-1]}"
