#!/usr/bin/env bash
# Cost of the client when nothing moves: starts the real client (embedded service) under Xvfb with
# Mesa's software renderer, walks to a screen with --auto-guest/--press, then samples the process's
# CPU (share of one core, from /proc/<pid>/stat) and resident memory (VmRSS) at a fixed interval.
#
#   bench/idle-cost.sh [--view main|match] [--seconds N] [--interval S] [--warmup S] [--no-build] [--server URL]
#
# --server plays against a standalone service instead of the embedded one, so the client's own memory
# can be told from the service's.
#
# Prints one line per interval, then a summary: start-up CPU (first warm-up seconds), steady CPU
# over the sampled window, RSS at the start and end of the window and its growth.
set -euo pipefail
cd "$(dirname "$0")/.."

view=main seconds=120 interval=5 warmup=60 build=1 server=""
while [ $# -gt 0 ]; do
  case "$1" in
    --view) view=$2; shift 2 ;;
    --seconds) seconds=$2; shift 2 ;;
    --interval) interval=$2; shift 2 ;;
    --warmup) warmup=$2; shift 2 ;;
    --no-build) build=0; shift ;;
    --server) server="--server $2"; shift 2 ;;
    *) echo "unknown option $1" >&2; exit 64 ;;
  esac
done

case "$view" in
  main) presses="" ;;
  # First sport, region and competition, the "Live" tab of the match list, its first match.
  match) presses="--press miniSport#0,scrollRegions/tournament#0,scrollCompetitions/tournament#0,btnLiveMatches,scrollGames/game#0" ;;
  *) echo "--view is main or match" >&2; exit 64 ;;
esac

out=$(mktemp -d /tmp/idle-cost.XXXXXX)
trap 'kill "$(cat "$out/pid" 2>/dev/null)" 2>/dev/null || true; wait 2>/dev/null || true; rm -rf "$out"' EXIT
if [ "$build" = 1 ]; then
  dotnet build -c Release -o "$out/bin" src/Quorvane.Desktop -nologo -v q >/dev/null
  dll="$out/bin/Quorvane.Desktop.dll"
else
  dll=${QUORVANE_BENCH_DLL:-src/Quorvane.Desktop/bin/Release/net10.0/Quorvane.Desktop.dll}
fi

mkdir -p "$out/home"
# shellcheck disable=SC2086
QUORVANE_HOME="$out/home" LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1280x1024x24" \
  sh -c 'echo $$ > "$0"; exec dotnet "$1" --auto-guest $2 $3' "$out/pid" "$dll" "$presses" "$server" >"$out/client.out" 2>&1 &
for _ in $(seq 50); do [ -s "$out/pid" ] && break; sleep 0.1; done
pid=$(cat "$out/pid")
tck=$(getconf CLK_TCK)

cpu_ticks() { awk '{ print $14 + $15 }' "/proc/$pid/stat"; }
rss_kb() { awk '/^VmRSS:/ { print $2 }' "/proc/$pid/status"; }
alive() { [ -e "/proc/$pid/stat" ]; }

echo "view=$view warmup=${warmup}s window=${seconds}s interval=${interval}s pid=$pid"
t0=$(date +%s.%N); c0=$(cpu_ticks)
sleep "$warmup"
alive || { echo "client ended during warm-up"; tail -20 "$out/client.out"; exit 1; }
t1=$(date +%s.%N); c1=$(cpu_ticks)
startup=$(awk -v c="$((c1 - c0))" -v t="$(echo "$t1 - $t0" | bc)" -v k="$tck" 'BEGIN { printf "%.1f", 100 * c / k / t }')
echo "start-up (first ${warmup}s): ${startup} % of one core, rss $(( $(rss_kb) / 1024 )) MB"

rss_start=$(rss_kb); ws=$(date +%s.%N); wc=$(cpu_ticks)
elapsed=0
while [ "$elapsed" -lt "$seconds" ]; do
  ts=$(date +%s.%N); cs=$(cpu_ticks)
  sleep "$interval"
  alive || { echo "client ended"; tail -20 "$out/client.out"; exit 1; }
  te=$(date +%s.%N); ce=$(cpu_ticks)
  elapsed=$((elapsed + interval))
  awk -v e="$elapsed" -v c="$((ce - cs))" -v t="$(echo "$te - $ts" | bc)" -v k="$tck" -v r="$(rss_kb)" \
    'BEGIN { printf "t=%4ds cpu %6.1f %%  rss %6.1f MB\n", e, 100 * c / k / t, r / 1024 }'
done
we=$(date +%s.%N); wce=$(cpu_ticks); rss_end=$(rss_kb)
awk -v c="$((wce - wc))" -v t="$(echo "$we - $ws" | bc)" -v k="$tck" -v a="$rss_start" -v b="$rss_end" -v v="$view" \
  'BEGIN { printf "summary view=%s steady cpu %.1f %% of one core; rss %.1f -> %.1f MB (%+.1f %%)\n", v, 100 * c / k / t, a / 1024, b / 1024, 100 * (b - a) / a }'
grep -c ERROR "$out/client.out" | sed 's/^/client log errors: /' || true
