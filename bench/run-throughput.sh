#!/usr/bin/env bash
# Service throughput ratios in one run: acknowledged bets/s at 1, 10, 100, 500 connections divided by
# this disk's fsync'd single-row transactions/s; "getMatch" CPU per request divided by "getSport" CPU
# per request at the largest connection count (with the service's lock contentions per second in each
# phase); and idle WebSocket memory divided by the official Node server's. Needs node and tests/interop/node_modules. Extra arguments go to the load generator
# (--seconds 5, --levels 1,10,100,500, --idle 5000).
set -euo pipefail
cd "$(dirname "$0")/.."
ulimit -n 65536 2>/dev/null || ulimit -n "$(ulimit -Hn)"
# Built under this checkout, so two checkouts on one machine never overwrite each other's build.
art="$PWD/.art/loadgen-ratios"
dotnet build bench/Quorvane.LoadGen -c Release --artifacts-path "$art" -v q -nologo
exec dotnet "$art/bin/Quorvane.LoadGen/release/Quorvane.LoadGen.dll" ratios --interop tests/interop "$@"
