#!/usr/bin/env bash
# Memory over long play, kept out of the test suite. Prints its figures; exits 1 when memory grows.
#   tools/memory-soak.sh [RUNS] [WORKERS] [WINDOW_MINUTES]
#   RUNS            headless autoplayed runs per process (default 10000), WORKERS processes at a
#                   time (default 4), each with its own seed and data folder: the resident memory
#                   after the first pass over every course, the most after it, and at the end
#   WINDOW_MINUTES  minutes of autoplay in a window under xvfb-run (default 0: none): the
#                   resident memory after the first two minutes, the most after them, and at the end
#   LIMIT_MB        (environment) the growth allowed after the first pass (default 5)
set -uo pipefail
RUNS=${1:-10000}
WORKERS=${2:-4}
WINDOW_MINUTES=${3:-0}
LIMIT_MB=${LIMIT_MB:-5}
ROOT=$(cd "$(dirname "$0")/.." && pwd)
WORK=$(mktemp -d "${TMPDIR:-/tmp}/tumble-memory.XXXXXX")
trap 'rm -rf "$WORK"' EXIT

dotnet build -c Release "$ROOT/src/TumbleRun.App" -v q -nologo >/dev/null || exit 1
GAME="$ROOT/src/TumbleRun.App/bin/Release/net10.0/tumble-run"
status=0

rss_kb() { awk '/^VmRSS:/ { print $2 }' "/proc/$1/status" 2>/dev/null || true; }

# samples: one "runs_done rss_kb" line a second while the process lives
sample() {
  local pid=$1 out=$2 samples=$3
  while kill -0 "$pid" 2>/dev/null; do
    local r; r=$(rss_kb "$pid")
    [ -n "$r" ] && echo "$(wc -l <"$out") $r" >>"$samples"
    sleep 1
  done
}

if [ "$RUNS" -gt 0 ]; then
  echo "== $WORKERS headless processes of $RUNS runs"
  pids=()
  for w in $(seq 1 "$WORKERS"); do
    "$GAME" --headless --autoplay --runs "$RUNS" --json --seed "$w" --data-dir "$WORK/data$w" >"$WORK/runs$w.jsonl" 2>"$WORK/err$w" &
    pid=$!
    sample "$pid" "$WORK/runs$w.jsonl" "$WORK/samples$w" &
    pids+=("$pid")
  done
  for pid in "${pids[@]}"; do wait "$pid" || status=1; done
  wait
  for w in $(seq 1 "$WORKERS"); do
    python3 - "$WORK/runs$w.jsonl" "$WORK/samples$w" "$LIMIT_MB" "seed $w" <<'PY' || status=1
import json, sys
runs, samples, limit, name = sys.argv[1], sys.argv[2], float(sys.argv[3]), sys.argv[4]
templates, first_pass = set(), None
lines = [json.loads(l) for l in open(runs) if l.strip()]
every = {l["template"] for l in lines}
for i, l in enumerate(lines, 1):
    templates.add(l["template"])
    if first_pass is None and templates == every: first_pass = i
points = [tuple(map(int, s.split())) for s in open(samples)]
after = [kb for done, kb in points if done >= (first_pass or 0)]
if not after:
    print(f"{name}: {len(lines)} runs, no sample after the first pass"); sys.exit(0)
base, top, last = after[0] / 1024, max(after) / 1024, after[-1] / 1024
print(f"{name}: {len(lines)} runs over {len(every)} courses (first pass done at run {first_pass}); "
      f"resident {base:.1f} MB after it, at most {top:.1f} MB (+{top - base:.1f}), at the end {last:.1f} MB (+{last - base:.1f})")
sys.exit(1 if top - base > limit else 0)
PY
  done
fi

if [ "$WINDOW_MINUTES" -gt 0 ]; then
  echo "== $WINDOW_MINUTES minutes of autoplay in a window"
  xvfb-run -a "$GAME" --autoplay --data-dir "$WORK/window" >/dev/null 2>&1 &
  runner=$!
  sleep 5
  pid=$(pgrep -n -f -- "$GAME --autoplay --data-dir $WORK/window" || true)
  if [ -z "$pid" ]; then echo "the window did not start"; status=1
  else
    : >"$WORK/window-samples"
    end=$((SECONDS + WINDOW_MINUTES * 60))
    while [ $SECONDS -lt $end ] && kill -0 "$pid" 2>/dev/null; do
      echo "$SECONDS $(rss_kb "$pid")" >>"$WORK/window-samples"
      sleep 5
    done
    kill "$pid" 2>/dev/null; wait "$runner" 2>/dev/null
    python3 - "$WORK/window-samples" "$LIMIT_MB" <<'PY' || status=1
import sys
points = [tuple(map(int, s.split())) for s in open(sys.argv[1]) if len(s.split()) == 2]
start = points[0][0]
after = [kb for t, kb in points if t - start >= 120]
if not after: print("window: too short to measure"); sys.exit(0)
base, top, last = after[0] / 1024, max(after) / 1024, after[-1] / 1024
minutes = (points[-1][0] - start) / 60
print(f"window: {minutes:.1f} min; resident {base:.1f} MB at 2 min, at most {top:.1f} MB (+{top - base:.1f}), at the end {last:.1f} MB (+{last - base:.1f})")
sys.exit(1 if top - base > float(sys.argv[2]) else 0)
PY
  fi
fi
exit $status
