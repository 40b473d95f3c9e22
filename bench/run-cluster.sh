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
#                        [--fanout-seconds 30] (how long the 2,000 watchers are timed)
#                        [--speed 10]   (simulation speed of every node: a live match then pushes often enough to time)
#                        [--rounds 2]   (each configuration runs this often, alternated: forward, then backward, ...)
#                        [--pin] [--node-cores 2] [--pg-cores LIST] [--redis-cores LIST] [--loadgen-cores LIST]
#   --pin: every node gets its own cores (taskset -c, DOTNET_PROCESSOR_COUNT): node i the i-th share of
#   --node-cores, counted from core 0 (three shares are kept for nodes in every round, so a 1-node round
#   leaves two idle); PostgreSQL, Redis and the load generator share the cores left (or the lists given,
#   as taskset -c takes them), printed at the start. Without --only it runs pg1,pg3. Each load kind runs on its own and prints the CPU each
#   process used meanwhile (cores busy) with PostgreSQL's commits and WAL flushes per second, then the
#   1-node / 3-node figures and ratios per pair of rounds.
# Every guest starts with enough chips for every bet of a run (Server:StartingChips); refused bets are
# counted apart and left out of the latencies. Each round prints the 3-node / 1-node ratio of each engine.
# Needs postgresql and redis-server (.ci/run installs both). As root, PostgreSQL runs as user postgres.
set -euo pipefail
cd "$(dirname "$0")/.."
ROOT=$(pwd)
ulimit -n 65536 2>/dev/null || ulimit -n "$(ulimit -Hn)"

SECONDS_PER=10 CONNECTIONS=300 BETS=100 WATCHERS=2000 ONLY="sqlite1,sqlite3,pg1,pg3" SPEED=10 ROUNDS=2 FANOUT_SECONDS=30
STARTING_CHIPS=1000000000 PIN=0 NODE_CORES=2 ONLY_SET=0 PG_CORES="" REDIS_CORES="" LOADGEN_CORES=""
while [ $# -gt 0 ]; do
  case "$1" in
    --seconds) SECONDS_PER=$2; shift 2 ;;
    --connections) CONNECTIONS=$2; shift 2 ;;
    --bets) BETS=$2; shift 2 ;;
    --watchers) WATCHERS=$2; shift 2 ;;
    --only) ONLY=$2; ONLY_SET=1; shift 2 ;;
    --pin) PIN=1; shift ;;
    --node-cores) NODE_CORES=$2; shift 2 ;;
    --pg-cores) PG_CORES=$2; shift 2 ;;
    --redis-cores) REDIS_CORES=$2; shift 2 ;;
    --loadgen-cores) LOADGEN_CORES=$2; shift 2 ;;
    --speed) SPEED=$2; shift 2 ;;
    --fanout-seconds) FANOUT_SECONDS=$2; shift 2 ;;
    --rounds) ROUNDS=$2; shift 2 ;;
    *) echo "unknown option $1" >&2; exit 2 ;;
  esac
done

[ "$PIN" = 1 ] && [ "$ONLY_SET" = 0 ] && ONLY="pg1,pg3"

# Core shares (--pin): nodes first; PostgreSQL, Redis and the load generator on the cores left (they are busy
# in different phases: the load generator in "getSport", PostgreSQL in bets).
PIN_PG=() PIN_REDIS=() PIN_LOADGEN=()
if [ "$PIN" = 1 ]; then
  TOTAL_CORES=$(nproc)
  NODE_SPAN=$((3 * NODE_CORES)) REST=$((TOTAL_CORES - 3 * NODE_CORES))
  [ "$REST" -ge 3 ] || { echo "--pin needs 3 x $NODE_CORES cores for nodes and 3 more; this machine has $TOTAL_CORES" >&2; exit 2; }
  OTHERS="$NODE_SPAN-$((TOTAL_CORES - 1))"
  PG_CORES=${PG_CORES:-$OTHERS} REDIS_CORES=${REDIS_CORES:-$OTHERS} LOADGEN_CORES=${LOADGEN_CORES:-$OTHERS}
  LOADGEN_COUNT=$(taskset -c "$LOADGEN_CORES" nproc)
  PIN_PG=(taskset -c "$PG_CORES")
  PIN_REDIS=(taskset -c "$REDIS_CORES")
  PIN_LOADGEN=(taskset -c "$LOADGEN_CORES" env "DOTNET_PROCESSOR_COUNT=$LOADGEN_COUNT")
fi
node_cores() { echo "$(((${1} - 1) * NODE_CORES))-$(((${1} - 1) * NODE_CORES + NODE_CORES - 1))"; }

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
  "${PIN_PG[@]}" "${AS_PG[@]}" "$PG_BIN/pg_ctl" -D "$WORK/pg" -l "$WORK/pg/server.log" -w -o \
    "-p $PG_PORT -c listen_addresses=127.0.0.1 -k $WORK/pgsock -c fsync=on -c synchronous_commit=on -c max_connections=300" start >/dev/null
  echo "PostgreSQL on 127.0.0.1:$PG_PORT ($("$PG_BIN/postgres" --version))"
}

new_database() { # name
  "${AS_PG[@]}" "$PG_BIN/createdb" -h 127.0.0.1 -p "$PG_PORT" -U postgres "$1"
  echo "Host=127.0.0.1;Port=$PG_PORT;Username=postgres;Database=$1"
}

REDIS_PORT="" REDIS_PID=""
start_redis() {
  REDIS_PORT=$(free_port)
  mkdir -p "$WORK/redis"
  "${PIN_REDIS[@]}" redis-server --port "$REDIS_PORT" --bind 127.0.0.1 --save "" --appendonly no --dir "$WORK/redis" --daemonize no \
    --protected-mode yes >"$WORK/redis.log" 2>&1 &
  PIDS+=($!) REDIS_PID=$!
  for _ in $(seq 1 100); do redis-cli -p "$REDIS_PORT" ping >/dev/null 2>&1 && break; sleep 0.1; done
  echo "Redis on 127.0.0.1:$REDIS_PORT"
}

NODE_URLS=()
NODE_PIDS=()
start_nodes() { # count name data-folder-per-node|shared extra-args...
  local count=$1 name=$2 layout=$3; shift 3
  NODE_URLS=() NODE_PIDS=() CURRENT_NAME=$name
  for i in $(seq 1 "$count"); do
    local port data; port=$(free_port)
    data="$WORK/$name-$i"; [ "$layout" = shared ] && data="$WORK/$name"
    mkdir -p "$data"
    local pin=()
    [ "$PIN" = 1 ] && pin=(taskset -c "$(node_cores "$i")" env "DOTNET_PROCESSOR_COUNT=$NODE_CORES")
    "${pin[@]}" dotnet "$SERVER_DLL" --listen "http://127.0.0.1:$port" --data "$data" --log-level Warning \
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
  # A node that has not stopped after 60 s is killed (and said so): the next round must not wait for it.
  for pid in "${NODE_PIDS[@]}"; do
    for _ in $(seq 1 600); do kill -0 "$pid" 2>/dev/null || break; sleep 0.1; done
    if kill -0 "$pid" 2>/dev/null; then
      echo "  (node pid $pid did not stop within 60 s of SIGTERM: killed)" | tee -a "$WORK/results.txt"
      kill -9 "$pid" 2>/dev/null || true
    fi
    wait "$pid" 2>/dev/null || true
  done
  NODE_PIDS=()
}

# PostgreSQL's commits and WAL writes, syncs and bytes so far.
pg_counters() {
  [ -n "$PG_PORT" ] || { echo "0 0 0 0"; return; }
  "$PG_BIN/psql" -h 127.0.0.1 -p "$PG_PORT" -U postgres -d postgres -tAF' ' -c \
    "select (select sum(xact_commit) from pg_stat_database), wal_write, wal_sync, wal_bytes from pg_stat_wal" 2>/dev/null || echo "0 0 0 0"
}

# While the load runs: what PostgreSQL's sessions of the nodes are doing, sampled every 0.25 s (state and
# wait event: "active:CPU" works, "idle in transaction:ClientRead" waits for a node's next statement,
# "active:IO:WALSync" flushes a commit, "active:Lock:..." waits for another transaction).
pg_sampler() { # output-file
  [ -n "$PG_PORT" ] || return 0
  while :; do
    "$PG_BIN/psql" -h 127.0.0.1 -p "$PG_PORT" -U postgres -d postgres -tAF' ' -c \
      "select state || ':' || coalesce(wait_event_type || ':' || wait_event, 'CPU'), count(*) from pg_stat_activity
       where backend_type = 'client backend' and pid <> pg_backend_pid() and state <> 'idle' group by 1" >>"$1" 2>/dev/null || true
    echo "--" >>"$1"
    sleep 0.25
  done
}

# Index (in NODE_URLS) of the node holding the leader lease; 0 for one node or when none answers.
leader_index() {
  [ ${#NODE_URLS[@]} -gt 1 ] && [ -n "$REDIS_PORT" ] || { echo 0; return; }
  for _ in $(seq 1 100); do
    local holder; holder=$(redis-cli -p "$REDIS_PORT" get quorvane:leader 2>/dev/null | cut -d: -f1)
    if [ -n "$holder" ]; then
      for i in "${!NODE_URLS[@]}"; do [ "$holder" = "$CURRENT_NAME-$((i + 1))" ] && { echo "$i"; return; }; done
    fi
    sleep 0.1
  done
  echo 0
}

run_load() { # label what json-file
  local nodes; nodes=$(IFS=,; echo "${NODE_URLS[*]}")
  local leader; leader=$(leader_index)
  echo "== $1: uptime $(uptime)" | tee -a "$WORK/results.txt"
  : >"$3"
  local kind
  for kind in ${2//,/ }; do
    local pgroot="" redisroot=""
    [ -f "$WORK/pg/postmaster.pid" ] && pgroot=$(head -1 "$WORK/pg/postmaster.pid")
    [ -n "$REDIS_PID" ] && redisroot=$REDIS_PID
    local cpu="" i
    for i in "${!NODE_PIDS[@]}"; do
      local star=""
      if [ ${#NODE_PIDS[@]} -gt 1 ] && [ "$i" = "$leader" ]; then star="*"; fi
      cpu+="node$((i + 1))$star=${NODE_PIDS[$i]},"
    done
    [ -n "$pgroot" ] && cpu+="postgres=$pgroot,"
    [ -n "$redisroot" ] && cpu+="redis=$redisroot,"
    local pgbefore t0
    pgbefore=$(pg_counters) t0=$(date +%s.%N)
    local TIMEFORMAT='%U %S' sampler=""
    : >"$WORK/waits.txt"
    if [ -n "$PG_PORT" ]; then pg_sampler "$WORK/waits.txt" & sampler=$!; fi
    { time "${PIN_LOADGEN[@]}" dotnet "$LOADGEN_DLL" cluster --nodes "$nodes" --label "$1 ($kind)" --what "$kind" \
        --seconds "$SECONDS_PER" --connections "$CONNECTIONS" --bets "$BETS" --watchers "$WATCHERS" --leader "$leader" --fanout-seconds "$FANOUT_SECONDS" --cpu "$cpu" \
        >"$WORK/run.txt"; } 2>"$WORK/time.txt"
    [ -n "$sampler" ] && { kill "$sampler" 2>/dev/null; wait "$sampler" 2>/dev/null || true; }
    local pgafter t1
    pgafter=$(pg_counters) t1=$(date +%s.%N)
    grep -v '^\[' "$WORK/run.txt" | grep -v '^==' | tee -a "$WORK/results.txt"
    grep '^\[' "$WORK/run.txt" | tail -1 >>"$3" || true
    python3 - "$t0" "$t1" "$pgroot" "$pgbefore" "$pgafter" "$(tail -1 "$WORK/time.txt")" <<'PY' | tee -a "$WORK/results.txt"
import sys
t0, t1, pg = float(sys.argv[1]), float(sys.argv[2]), sys.argv[3]
pb, pa = [float(x or 0) for x in sys.argv[4].split()], [float(x or 0) for x in sys.argv[5].split()]
gen = sum(float(x) for x in sys.argv[6].split()[:2]) if len(sys.argv[6].split()) >= 2 else float("nan")
s = t1 - t0
line = f"  whole phase ({s:.0f} s, guests' logins included): load generator {gen / s:.2f} cores"
if pg and len(pa) == 4 and len(pb) == 4:
    line += f"; postgres {(pa[0] - pb[0]) / s:.0f} commits/s, {(pa[1] - pb[1]) / s:.0f} WAL writes/s, {(pa[2] - pb[2]) / s:.0f} WAL syncs/s, {(pa[3] - pb[3]) / s / 1e6:.1f} MB WAL/s"
print(line)
PY
    [ -s "$WORK/waits.txt" ] && python3 - "$WORK/waits.txt" <<'PY' | tee -a "$WORK/results.txt"
import sys, collections
samples, counts = 0, collections.Counter()
for line in open(sys.argv[1]):
    line = line.strip()
    if line == "--": samples += 1
    elif line: key, n = line.rsplit(" ", 1); counts[key] += int(n)
if samples and counts:
    print("  postgres sessions not idle, mean over %d samples: " % samples +
          ", ".join(f"{k} {v / samples:.1f}" for k, v in counts.most_common(6)))
PY
  done
  # One JSON array per configuration and round, as the summary below reads it.
  python3 -c 'import json,sys; print(json.dumps([x for l in open(sys.argv[1]) if l.strip() for x in json.loads(l)]))' "$3" >"$3.all" && mv "$3.all" "$3"
  echo "  load average after: $(cut -d' ' -f1-3 /proc/loadavg)" | tee -a "$WORK/results.txt"
}

echo "machine: $(nproc) cores, uptime $(uptime)"
if [ "$PIN" = 1 ]; then
  echo "cores (taskset -c): node1 $(node_cores 1), node2 $(node_cores 2), node3 $(node_cores 3) (DOTNET_PROCESSOR_COUNT=$NODE_CORES each);" \
    "PostgreSQL $PG_CORES, Redis $REDIS_CORES, load generator $LOADGEN_CORES (DOTNET_PROCESSOR_COUNT=$LOADGEN_COUNT)"
  echo "(other users of this machine are not pinned: they may run on any of these cores)"
fi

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
echo "== 1 node and 3 nodes, per round and per pair (getSport answers/s, bets accepted/s, fan-out: leader-to-last p50/p99 ms, delivered/s)"
python3 - "$WORK" "$ROUNDS" <<'PY'
import json, sys, os
work, rounds = sys.argv[1], int(sys.argv[2])
def figures(config, r):
    path = os.path.join(work, f"json-{config}-{r}.txt")
    if not os.path.exists(path) or os.path.getsize(path) == 0: return None
    out = {}
    for item in json.loads(open(path).read()):
        busy, waiting = item.get("busy", {}), item.get("waiting", {})
        nodes = sum(v for k, v in busy.items() if k.startswith("node"))
        nodesWaiting = sum(v for k, v in waiting.items() if k.startswith("node"))
        if item.get("kind") == "bets":
            out["bets"] = item["betsPerSecond"]; out["refused"] = item.get("refused", 0)
            if item["betsPerSecond"] and busy:
                out["betNodeMs"] = nodes / item["betsPerSecond"] * 1000; out["betNodeCores"] = nodes
                out["betPgMs"] = busy.get("postgres", 0) / item["betsPerSecond"] * 1000; out["betPgCores"] = busy.get("postgres", 0)
        if item.get("kind") == "requests":
            out["requests"] = item["answersPerSecond"]
            if nodes: out["perCore"] = item["answersPerSecond"] / nodes; out["reqNodeCores"] = nodes; out["reqNodeWaiting"] = nodesWaiting
        if item.get("kind") == "fanout": out.update(p50=item["P50Ms"], p99=item["P99Ms"], delivered=item["DeliveredPerSecond"])
    return out
nan = float("nan")
def show(name, f):
    return (f"{name}: getSport {f.get('requests', 0):7.0f}/s (nodes {f.get('reqNodeCores', nan):.2f} cores busy, {f.get('reqNodeWaiting', nan):.2f} waiting for one,"
            f" {f.get('perCore', nan):6.0f} per busy node core)"
            f"  bets {f.get('bets', 0):6.0f}/s (refused {f.get('refused', 0)}; CPU per bet: nodes {f.get('betNodeMs', nan):.2f} ms,"
            f" postgres {f.get('betPgMs', nan):.2f} ms = {f.get('betPgCores', nan):.2f} cores)"
            f"  fan-out p50 {f.get('p50', nan):.2f} p99 {f.get('p99', nan):.2f} ms, {f.get('delivered', 0):.0f} delivered/s")
ratios = {}
for engine in ("sqlite", "pg"):
    for r in range(1, rounds + 1):
        one, three = figures(engine + "1", r), figures(engine + "3", r)
        for n, f in (("1 node ", one), ("3 nodes", three)):
            if f: print(f"  {engine} round {r}, {show(n, f)}")
        if not one or not three: continue
        q = lambda k: three.get(k, 0) / one[k] if one.get(k) else float("nan")
        rs = dict(requests=q("requests"), bets=q("bets"), p50=q("p50"), p99=q("p99"), delivered=q("delivered"))
        for k, v in rs.items(): ratios.setdefault((engine, k), []).append(v)
        print(f"  {engine} pair {r} (3 nodes / 1 node): getSport {rs['requests']:.2f} x, bets {rs['bets']:.2f} x,"
              f" fan-out p50 {rs['p50']:.2f} x, p99 {rs['p99']:.2f} x (below 1: faster on 3), delivered/s {rs['delivered']:.2f} x")
for engine in ("sqlite", "pg"):
    if (engine, "requests") not in ratios: continue
    span = lambda k: f"{min(ratios[(engine, k)]):.2f}-{max(ratios[(engine, k)]):.2f}"
    print(f"  {engine} over {len(ratios[(engine, 'requests')])} pair(s): getSport {span('requests')} x (goal >= 2.8), bets {span('bets')} x (goal >= 2.5),"
          f" fan-out p50 {span('p50')} x, p99 {span('p99')} x (goal <= 1)")
PY

echo
echo "== summary (load average now $(cut -d' ' -f1-3 /proc/loadavg))"
grep -E '^(==|  )' "$WORK/results.txt" | grep -v '^  load average' || true
