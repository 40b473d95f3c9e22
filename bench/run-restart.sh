#!/usr/bin/env bash
# First guest login after a restart: with 100,000 open tickets on matches that ended while the service was
# down, and with 1,000,000 settled ones. Prints, per case, the time from the Socket.IO handshake to the
# first guest login's answer (goal: under 1 s), when the service listened, "/health" and the end of the
# start-up settlement. Extra arguments go to both cases (--down-hours 6, --players 10000).
set -euo pipefail
cd "$(dirname "$0")/.."
dotnet build bench/Quorvane.LoadGen -c Release --artifacts-path /tmp/art-loadgen-restart -v q -nologo
run() { dotnet /tmp/art-loadgen-restart/bin/Quorvane.LoadGen/release/Quorvane.LoadGen.dll restart "$@"; }
run --open 100000 --settled 0 "$@"
run --open 0 --settled 1000000 "$@"
