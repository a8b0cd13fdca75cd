#!/usr/bin/env bash
# The readers' fuzzer run for longer than the test suite gives it (a few seconds a reader there).
#   tools/fuzz.sh [SECONDS]
#   SECONDS  per reader (default 600): the course reader, the remote values, settings.json, the
#            input script, the recording decoder and the JSON check, one after another.
# A failure prints the input and a seed (CsCheck_Seed=... reproduces it); keep the input as a file
# under tests/TumbleRun.Tests/Fuzz/cases/READER/ so every later run tries it first.
set -euo pipefail
ROOT=$(cd "$(dirname "$0")/.." && pwd)
TUMBLE_RUN_FUZZ_SECONDS=${1:-600} dotnet test "$ROOT/tests/TumbleRun.Tests" --filter "FullyQualifiedName~TumbleRun.Tests.Fuzz" --logger "console;verbosity=normal"
