#!/usr/bin/env bash
# Builds everything with warnings as errors, checks the formatting and runs all tests. Arguments go to "dotnet test".
set -euo pipefail
cd "$(dirname "$0")"
. scripts/needs.sh

need_game
need_rig

dotnet build Quillmere.slnx -c Release --disable-build-servers
dotnet format Quillmere.slnx --verify-no-changes --no-restore
dotnet test tests -c Release --no-build --logger 'console;verbosity=normal' "$@"
