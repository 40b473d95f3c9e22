#!/usr/bin/env bash
# Runs every test; window tests run when a display is available and are skipped otherwise.
set -euo pipefail
cd "$(dirname "$0")"
# A busy machine can take longer than the default 90 s to start a test host.
export VSTEST_CONNECTION_TIMEOUT="${VSTEST_CONNECTION_TIMEOUT:-300}"
if [ -f tests/interop/package.json ] && [ ! -d tests/interop/node_modules ]; then
  (cd tests/interop && npm ci --no-audit --no-fund)
fi
status=0
dotnet test Quorvane.sln "$@" || status=$?
# The service suite once more on PostgreSQL: each test service gets a fresh database of a private
# cluster (initdb/pg_ctl on a free loopback port; .ci/run installs postgresql). It runs even when the
# first pass failed, so one run reports both.
QUORVANE_TEST_STORAGE=postgres dotnet test tests/Quorvane.Server.Tests --no-build "$@" || status=$?
exit "$status"

