#!/usr/bin/env bash
# Long fault runs that do not belong in the test suite. Prints its figures and exits 1 on any fault.
#   tools/soak.sh [KILLS] [RUNS] [WORKERS]
#   KILLS    child games killed at commit boundaries (default 1000): a purchase, the end of a run
#            (car points, salary, level-up) and autoplayed play; after each kill the store must hold
#            the last commit or the one being made, never half of a player action
#   RUNS     headless autoplayed runs (default 1000), split over WORKERS processes with their own
#            seeds and data folders: none may throw, and each line must be valid JSON
#   WORKERS  parallel processes (default 4)
set -euo pipefail
KILLS=${1:-1000}
RUNS=${2:-1000}
WORKERS=${3:-4}
ROOT=$(cd "$(dirname "$0")/.." && pwd)
WORK=$(mktemp -d "${TMPDIR:-/tmp}/tumble-soak.XXXXXX")
trap 'rm -rf "$WORK"' EXIT

dotnet build -c Release "$ROOT/tests/StoreKillHelper" -v q -nologo >/dev/null
dotnet build -c Release "$ROOT/src/TumbleRun.App" -v q -nologo >/dev/null
HELPER="$ROOT/tests/StoreKillHelper/bin/Release/net10.0/StoreKillHelper.dll"
GAME="$ROOT/src/TumbleRun.App/bin/Release/net10.0/tumble-run.dll"
status=0

if [ "$KILLS" -gt 0 ]; then
  echo "== $KILLS kills at commit boundaries"
  dotnet "$HELPER" soak "$KILLS" "$WORK/kills" "$WORKERS" || status=1
fi

if [ "$RUNS" -gt 0 ]; then
  echo "== $RUNS headless runs"
  start=$(date +%s)
  per=$(( (RUNS + WORKERS - 1) / WORKERS ))
  pids=()
  for w in $(seq 1 "$WORKERS"); do
    mkdir -p "$WORK/runs/$w"
    dotnet "$GAME" --headless --autoplay --json --runs "$per" --seed "$w" --data-dir "$WORK/runs/$w/data" \
      >"$WORK/runs/$w/out.jsonl" 2>"$WORK/runs/$w/err.txt" & pids+=($!)
  done
  failed=0
  for i in "${!pids[@]}"; do
    if ! wait "${pids[$i]}"; then failed=$((failed + 1)); fi
  done
  cat "$WORK"/runs/*/out.jsonl > "$WORK/all.jsonl"
  lines=$(wc -l < "$WORK/all.jsonl")
  bad=$(python3 -c 'import json,sys
bad=0
for l in open(sys.argv[1]):
    try: json.loads(l)
    except Exception: bad+=1
print(bad)' "$WORK/all.jsonl")
  thrown=$(cat "$WORK"/runs/*/err.txt | grep -c -E 'Unhandled exception|   at ' || true)
  echo "runs: $lines lines from $WORKERS processes in $(( $(date +%s) - start )) s; processes failed: $failed; exceptions: $thrown; bad JSON lines: $bad"
  for o in finished wasted timeout stuck; do
    printf '  %s: %s\n' "$o" "$(grep -c "\"outcome\":\"$o\"" "$WORK/all.jsonl" || true)"
  done
  printf '  save failed: %s\n' "$(grep -c '"save_failed":true' "$WORK/all.jsonl" || true)"
  if [ "$failed" -gt 0 ] || [ "$thrown" -gt 0 ] || [ "$bad" -gt 0 ] || [ "$lines" -lt "$RUNS" ]; then
    status=1
    head -20 "$WORK"/runs/*/err.txt
  fi
fi
exit $status
