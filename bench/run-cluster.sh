#!/usr/bin/env bash
# Several service nodes on one machine: starts a private PostgreSQL (durable: fsync and synchronous
# commit on) and a private Redis on free loopback ports in a temporary folder, then runs the load
# generator's "cluster" mode against
#   sqlite   1 node                    (bets/s on SQLite, requests, fan-out)
#   sqlite   3 nodes + Redis, one file (the same on one machine without PostgreSQL)
#   postgres 1 node                    (bets/s on PostgreSQL, requests, fan-out)
#   postgres 3 nodes + Redis           (requests and fan-out with the connections spread over the nodes)
# and prints the figures with the load average. Everything it started is stopped at the end.
#   bench/run-cluster.sh [--seconds 10] [--connections 300] [--bets 100] [--watchers 2000] [--only sqlite1,sqlite3,pg1,pg3]
#                        [--speed 10]   (simulation speed of every node: a live match then pushes often enough to time)
#                        [--rounds 2]   (each configuration runs this often, alternated: forward, then backward, ...)
# Every guest starts with enough chips for every bet of a run (Server:StartingChips); refused bets are
# counted apart and left out of the latencies. Each round prints the 3-node / 1-node ratio of each engine.
# Needs postgresql and redis-server (.ci/run installs both). As root, PostgreSQL runs as user postgres.
set -euo pipefail
cd "$(dirname "$0")/.."
ROOT=$(pwd)
ulimit -n 65536 2>/dev/null || ulimit -n "$(ulimit -Hn)"

SECONDS_PER=10 CONNECTIONS=300 BETS=100 WATCHERS=2000 ONLY="sqlite1,sqlite3,pg1,pg3" SPEED=10 ROUNDS=2
STARTING_CHIPS=1000000000
while [ $# -gt 0 ]; do
  case "$1" in
    --seconds) SECONDS_PER=$2; shift 2 ;;
    --connections) CONNECTIONS=$2; shift 2 ;;
    --bets) BETS=$2; shift 2 ;;
    --watchers) WATCHERS=$2; shift 2 ;;
    --only) ONLY=$2; shift 2 ;;
    --speed) SPEED=$2; shift 2 ;;
    --rounds) ROUNDS=$2; shift 2 ;;
    *) echo "unknown option $1" >&2; exit 2 ;;
  esac
done

WORK=$(mktemp -d /tmp/quorvane-cluster-XXXXXX)
chmod 755 "$WORK"
PIDS=()
PG_BIN=$(ls -d /usr/lib/postgresql/*/bin 2>/dev/null | sort -V | tail -1 || true)
[ -x "$PG_BIN/initdb" ] || PG_BIN=$(dirname "$(command -v initdb 2>/dev/null || echo /nonexistent/initdb)")
AS_PG=()
[ "$(id -u)" = 0 ] && AS_PG=(runuser -u postgres --)

cleanup() {
  for pid in "${PIDS[@]}"; do kill "$pid" 2>/dev/null || true; done
  for pid in "${PIDS[@]}"; do wait "$pid" 2>/dev/null || true; done
  if [ -f "$WORK/pg/postmaster.pid" ]; then "${AS_PG[@]}" "$PG_BIN/pg_ctl" -D "$WORK/pg" -m fast -w stop >/dev/null 2>&1 || true; fi
  rm -rf "$WORK"
}
trap cleanup EXIT

free_port() { python3 -c 'import socket; s=socket.socket(); s.bind(("127.0.0.1",0)); print(s.getsockname()[1]); s.close()'; }

wait_health() { # url
  for _ in $(seq 1 1500); do
    curl -fs "$1/health" >/dev/null 2>&1 && return 0
    sleep 0.2
  done
  echo "node $1 did not become ready" >&2; return 1
}

echo "building (Release)..."
dotnet build src/Quorvane.Server -c Release --artifacts-path "$WORK/art-server" -v q -nologo >/dev/null
dotnet build bench/Quorvane.LoadGen -c Release --artifacts-path "$WORK/art-loadgen" -v q -nologo >/dev/null
SERVER_DLL="$WORK/art-server/bin/Quorvane.Server/release/Quorvane.Server.dll"
LOADGEN_DLL="$WORK/art-loadgen/bin/Quorvane.LoadGen/release/Quorvane.LoadGen.dll"

# PostgreSQL storage arrived with the pg branch; without it the postgres runs are skipped.
HAS_PG=0
grep -q "PostgresConnection" src/Quorvane.Server/hosting/GameServiceOptions.cs && [ -x "$PG_BIN/initdb" ] && HAS_PG=1

PG_PORT=""
start_postgres() {
  PG_PORT=$(free_port)
  mkdir -p "$WORK/pg" "$WORK/pgsock"
  [ ${#AS_PG[@]} -gt 0 ] && chown postgres "$WORK/pg" "$WORK/pgsock"
  "${AS_PG[@]}" "$PG_BIN/initdb" -D "$WORK/pg" -U postgres -A trust --no-sync >/dev/null
  # Durable: fsync, synchronous commit and full page writes stay on (the defaults), as in production.
  "${AS_PG[@]}" "$PG_BIN/pg_ctl" -D "$WORK/pg" -l "$WORK/pg/server.log" -w -o \
    "-p $PG_PORT -c listen_addresses=127.0.0.1 -k $WORK/pgsock -c fsync=on -c synchronous_commit=on -c max_connections=300" start >/dev/null
  echo "PostgreSQL on 127.0.0.1:$PG_PORT ($("$PG_BIN/postgres" --version))"
}

new_database() { # name
  "${AS_PG[@]}" "$PG_BIN/createdb" -h 127.0.0.1 -p "$PG_PORT" -U postgres "$1"
  echo "Host=127.0.0.1;Port=$PG_PORT;Username=postgres;Database=$1"
}

REDIS_PORT=""
start_redis() {
  REDIS_PORT=$(free_port)
  mkdir -p "$WORK/redis"
  redis-server --port "$REDIS_PORT" --bind 127.0.0.1 --save "" --appendonly no --dir "$WORK/redis" --daemonize no \
    --protected-mode yes >"$WORK/redis.log" 2>&1 &
  PIDS+=($!)
  for _ in $(seq 1 100); do redis-cli -p "$REDIS_PORT" ping >/dev/null 2>&1 && break; sleep 0.1; done
  echo "Redis on 127.0.0.1:$REDIS_PORT"
}

NODE_URLS=()
NODE_PIDS=()
start_nodes() { # count name data-folder-per-node|shared extra-args...
  local count=$1 name=$2 layout=$3; shift 3
  NODE_URLS=() NODE_PIDS=()
  for i in $(seq 1 "$count"); do
    local port data; port=$(free_port)
    data="$WORK/$name-$i"; [ "$layout" = shared ] && data="$WORK/$name"
    mkdir -p "$data"
    dotnet "$SERVER_DLL" --listen "http://127.0.0.1:$port" --data "$data" --log-level Warning \
      --Server:NodeId="$name-$i" --Server:SimulationSpeed="$SPEED" --Server:StartingChips="$STARTING_CHIPS" --Server:AdminListenUrl=off "$@" >"$WORK/$name-$i.log" 2>&1 &
    NODE_PIDS+=($!) PIDS+=($!)
    NODE_URLS+=("http://127.0.0.1:$port")
    # Nodes sharing one new file: the first creates it before the others open it.
    if [ "$layout" = shared ] && [ "$i" = 1 ]; then
      wait_health "${NODE_URLS[0]}" || { tail -20 "$WORK/$name-1.log" >&2; return 1; }
    fi
  done
  for i in "${!NODE_URLS[@]}"; do
    wait_health "${NODE_URLS[$i]}" || { tail -20 "$WORK/$name-$((i + 1)).log" >&2; return 1; }
  done
}

stop_nodes() {
  for pid in "${NODE_PIDS[@]}"; do kill "$pid" 2>/dev/null || true; done
  for pid in "${NODE_PIDS[@]}"; do wait "$pid" 2>/dev/null || true; done
  NODE_PIDS=()
}

run_load() { # label what json-file
  local nodes; nodes=$(IFS=,; echo "${NODE_URLS[*]}")
  dotnet "$LOADGEN_DLL" cluster --nodes "$nodes" --label "$1" --what "$2" --seconds "$SECONDS_PER" \
    --connections "$CONNECTIONS" --bets "$BETS" --watchers "$WATCHERS" | tee -a "$WORK/results.txt" | tee "$WORK/run.txt"
  grep '^\[' "$WORK/run.txt" | tail -1 >"$3" || true
}

echo "machine: $(nproc) cores, load average $(cut -d' ' -f1-3 /proc/loadavg)"

# Three nodes on one SQLite file (one machine only) need the cluster logic: the leader lease over Redis.
HAS_CLUSTER=0
grep -q "NodeId" src/Quorvane.Server/hosting/GameServiceOptions.cs && HAS_CLUSTER=1

run_config() { # config round
  local json="$WORK/json-$1-$2.txt"
  case "$1" in
    sqlite1)
      start_nodes 1 "sqlite-r$2" own
      run_load "sqlite, 1 node (round $2)" requests,bets,fanout "$json"
      stop_nodes ;;
    sqlite3)
      [ "$HAS_CLUSTER" = 1 ] || return 0
      [ -n "$REDIS_PORT" ] || start_redis
      start_nodes 3 "sqlite3-r$2" shared "--Server:Redis=127.0.0.1:$REDIS_PORT"
      run_load "sqlite (one file), 3 nodes + Redis (round $2)" requests,bets,fanout "$json"
      stop_nodes
      redis-cli -p "$REDIS_PORT" flushall >/dev/null ;;
    pg1)
      [ "$HAS_PG" = 1 ] || return 0
      [ -n "$PG_PORT" ] || start_postgres
      conn=$(new_database "one_r$2")
      start_nodes 1 "pg1-r$2" own --Server:Storage=postgres "--Server:PostgresConnection=$conn"
      run_load "postgres, 1 node (round $2)" requests,bets,fanout "$json"
      stop_nodes ;;
    pg3)
      [ "$HAS_PG" = 1 ] || return 0
      [ -n "$PG_PORT" ] || start_postgres
      [ -n "$REDIS_PORT" ] || start_redis
      conn=$(new_database "three_r$2")
      start_nodes 3 "pg3-r$2" own --Server:Storage=postgres "--Server:PostgresConnection=$conn" "--Server:Redis=127.0.0.1:$REDIS_PORT"
      run_load "postgres, 3 nodes + Redis (round $2)" requests,bets,fanout "$json"
      stop_nodes
      redis-cli -p "$REDIS_PORT" flushall >/dev/null ;;
  esac
}

IFS=, read -r -a CONFIGS <<<"$ONLY"
[ "$HAS_PG" = 1 ] || echo "(PostgreSQL runs skipped: this build has no Server:Storage=postgres, or PostgreSQL is not installed)"
# Configurations alternate: forward in odd rounds, backward in even ones, so a drift of the machine's load
# weighs on both sides of a ratio alike.
for round in $(seq 1 "$ROUNDS"); do
  order=("${CONFIGS[@]}")
  if [ $((round % 2)) = 0 ]; then order=(); for ((k = ${#CONFIGS[@]} - 1; k >= 0; k--)); do order+=("${CONFIGS[$k]}"); done; fi
  for config in "${order[@]}"; do run_config "$config" "$round"; done
done

echo
echo "== 3 nodes / 1 node, per round (bets accepted/s, getSport answers/s)"
python3 - "$WORK" "$ROUNDS" <<'PY'
import json, sys, os
work, rounds = sys.argv[1], int(sys.argv[2])
def figures(config, r):
    path = os.path.join(work, f"json-{config}-{r}.txt")
    if not os.path.exists(path) or os.path.getsize(path) == 0: return None
    out = {}
    for item in json.loads(open(path).read()):
        if item.get("kind") == "bets": out["bets"] = item["betsPerSecond"]; out["refused"] = item.get("refused", 0)
        if item.get("kind") == "requests": out["requests"] = item["answersPerSecond"]
    return out
for engine in ("sqlite", "pg"):
    for r in range(1, rounds + 1):
        one, three = figures(engine + "1", r), figures(engine + "3", r)
        if not one or not three: continue
        ratio = lambda k: three.get(k, 0) / one[k] if one.get(k) else float("nan")
        print(f"  {engine} round {r}: bets {three.get('bets', 0):.0f} / {one.get('bets', 0):.0f} = {ratio('bets'):.2f}"
              f"   getSport {three.get('requests', 0):.0f} / {one.get('requests', 0):.0f} = {ratio('requests'):.2f}"
              f"   refused {one.get('refused', 0)} / {three.get('refused', 0)}")
PY

echo
echo "== summary (load average now $(cut -d' ' -f1-3 /proc/loadavg))"
grep -E '^(==|  )' "$WORK/results.txt" | grep -v '^  load average' || true
