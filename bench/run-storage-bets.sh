#!/usr/bin/env bash
# Acknowledged bets/s through the game service on SQLite and on PostgreSQL (a private cluster with fsync
# on, started and removed by the run; needs the postgresql package). Extra arguments go to the load
# generator (--seconds 5, --levels 1,10,100,500).
set -euo pipefail
cd "$(dirname "$0")/.."
ulimit -n 65536 2>/dev/null || ulimit -n "$(ulimit -Hn)"
dotnet build bench/Quorvane.LoadGen -c Release --artifacts-path "$PWD/.art/loadgen-storage" -v q -nologo
exec dotnet "$PWD"/.art/loadgen-storage/bin/Quorvane.LoadGen/release/Quorvane.LoadGen.dll storage-bets "$@"
