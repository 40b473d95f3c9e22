#!/usr/bin/env bash
# Start-up time of the real client (embedded service) under Xvfb with Mesa's software renderer, on a warm
# disk: from the process start to the settled login form, and to the settled main screen when the stored
# guest login signs in by itself. The time is taken when the client reports its screenshot (the first
# settled frame, --frames 1), so the window's close and the service's stop are not counted. The login
# screen's start-up progress alone runs 1.5 s (half of MenuScript.loadTime) before the form can show, so
# the form comes at the first frame + 1.5 s at best.
#
#   bench/startup.sh [--runs N] [--no-build] [--published DIR]
#
# --published DIR runs the single-file program of a release folder (build/release.sh, dotnet publish)
# instead of building the Release DLL. Prints every run and the median of each figure; the first run of
# each kind only warms the disk and is not counted.
set -euo pipefail
cd "$(dirname "$0")/.."

runs=5 build=1 published=""
while [ $# -gt 0 ]; do
  case "$1" in
    --runs) runs=$2; shift 2 ;;
    --no-build) build=0; shift ;;
    --published) published=$(cd "$2" && pwd); shift 2 ;;
    *) echo "unknown option $1" >&2; exit 64 ;;
  esac
done

# One display for every run, so Xvfb's own start is not counted.
if [ -z "${STARTUP_BENCH_DISPLAY:-}" ]; then
  args=(--runs "$runs")
  [ "$build" = 0 ] && args+=(--no-build)
  [ -n "$published" ] && args+=(--published "$published")
  exec env STARTUP_BENCH_DISPLAY=1 LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1280x1024x24" "$0" "${args[@]}"
fi

out=$(mktemp -d /tmp/startup-bench.XXXXXX)
trap 'rm -rf "$out"' EXIT
# STARTUP_BENCH_SHOTS=DIR keeps the last run's two screenshots there, to see what was timed.
keep_shots() { [ -n "${STARTUP_BENCH_SHOTS:-}" ] && mkdir -p "$STARTUP_BENCH_SHOTS" && cp "$out/form.png" "$out/main.png" "$STARTUP_BENCH_SHOTS/"; return 0; }
if [ -n "$published" ]; then
  run=("$published/Quorvane.Desktop")
elif [ "$build" = 1 ]; then
  dotnet build -c Release -o "$out/bin" src/Quorvane.Desktop -nologo -v q >/dev/null
  run=(dotnet "$out/bin/Quorvane.Desktop.dll")
else
  run=(dotnet "${QUORVANE_BENCH_DLL:-src/Quorvane.Desktop/bin/Release/net10.0/Quorvane.Desktop.dll}")
fi

# Milliseconds from the start of the process to its "screenshot saved" line; the client's own figure for
# its first frame (builds that log it) goes to $out/first.
timed() {
  local home=$1; shift
  local start line
  start=$(date +%s%N)
  echo - >"$out/first"
  while IFS= read -r line; do
    case "$line" in
      *"first frame shown"*) line=${line#*shown }; echo "${line%% ms*}" >"$out/first" ;;
      *"screenshot saved"*) echo $(( ($(date +%s%N) - start) / 1000000 )) ;;
    esac
  done < <(QUORVANE_HOME="$home" "${run[@]}" --screenshot "$out/shot.png" --frames 1 "$@" 2>&1)
}

median() { sort -n | awk '{ a[NR] = $1 } END { if (NR == 0) print "-"; else print (NR % 2 ? a[(NR + 1) / 2] : int((a[NR / 2] + a[NR / 2 + 1]) / 2)) }'; }

# A home whose service already holds the world and a guest: the first start builds them.
mkdir -p "$out/home"
first=$(timed "$out/home" --auto-guest)
echo "first start (new data folder, guest login): ${first:-failed} ms"
[ -n "$first" ] || exit 1
# Settings and credentials (config/) hold the automatic login; the service's data stays.
[ -d "$out/home/config" ] || { echo "no config folder after the first start" >&2; exit 1; }

: >"$out/form" ; : >"$out/main" ; : >"$out/firsts"
for i in $(seq 0 "$runs"); do
  # Without the stored credentials the form stays up; with them the guest signs in by itself.
  mv "$out/home/config" "$out/config.keep"
  f=$(timed "$out/home")
  ff=$(cat "$out/first")
  cp "$out/shot.png" "$out/form.png"
  rm -rf "$out/home/config"
  mv "$out/config.keep" "$out/home/config"
  m=$(timed "$out/home")
  cp "$out/shot.png" "$out/main.png"
  echo "run $i: first frame ${ff} ms, login form ${f:-failed} ms, main screen after automatic login ${m:-failed} ms$([ "$i" = 0 ] && echo ' (warm-up, not counted)')"
  if [ "$i" -gt 0 ]; then
    [ -n "$f" ] && echo "$f" >>"$out/form"
    [ "$ff" != - ] && echo "$ff" >>"$out/firsts"
    [ -n "$m" ] && echo "$m" >>"$out/main"
  fi
done
echo "summary: first frame $(median <"$out/firsts") ms, login form $(median <"$out/form") ms, main screen after automatic login $(median <"$out/main") ms (median of $runs; load $(cut -d' ' -f1-3 /proc/loadavg))"
keep_shots
