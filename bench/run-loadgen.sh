#!/usr/bin/env bash
# Runs the Socket.IO load generator: ours vs the official Node socket.io server, all on loopback.
# Needs node and tests/interop/node_modules (npm ci there). Extra arguments go to the load generator.
set -euo pipefail
cd "$(dirname "$0")/.."
ulimit -n 65536 2>/dev/null || ulimit -n "$(ulimit -Hn)"
dotnet build bench/Quorvane.LoadGen -c Release --artifacts-path "$PWD/.art/loadgen" -v q -nologo
exec dotnet "$PWD"/.art/loadgen/bin/Quorvane.LoadGen/release/Quorvane.LoadGen.dll run --interop tests/interop "$@"
