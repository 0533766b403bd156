#!/usr/bin/env bash
# Measures the published Release build against its targets. Takes a few minutes, an idle Linux machine and 3 GiB in TMPDIR.
# Arguments pick the groups to run: start, load, update, call. The default is all.
set -euo pipefail
cd "$(dirname "$0")/.."
. scripts/needs.sh

need_game
need_rig
need curl:curl openssl:openssl
publish player bench/BareWindow
dotnet run --project bench -c Release --disable-build-servers -- "$@"
