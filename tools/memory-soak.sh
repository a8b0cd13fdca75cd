#!/usr/bin/env bash
# Memory over long play, kept out of the test suite. Prints its figures; exits 1 when memory grows.
#   tools/memory-soak.sh [RUNS] [WORKERS] [WINDOW_MINUTES]
#   RUNS            headless autoplayed runs per process (default 10000), WORKERS processes at a
#                   time (default 4), each with its own seed and data folder
#   WINDOW_MINUTES  minutes of autoplay in a window under xvfb-run, alongside the headless
#                   processes (default 0: none)
#   LIMIT_MB        (environment) the growth allowed after the first pass (default 5)
# Each process writes the game's memory log (TUMBLE_RUN_MEMORY_LOG: a line when a run ends, with
# its course and the collector's figures) and this script samples its resident memory every
# second. The first pass is done when the process has played every course it plays in the whole
# soak; the figures are the resident memory then, the most after it and at the end, beside the
# collector's heap at the same moments (so growth in the heap can be told from native growth).
# The game runs from a copy of the build, so building again while a soak runs does not touch it.
set -uo pipefail
RUNS=${1:-10000}
WORKERS=${2:-4}
WINDOW_MINUTES=${3:-0}
LIMIT_MB=${LIMIT_MB:-5}
ROOT=$(cd "$(dirname "$0")/.." && pwd)
WORK=$(mktemp -d "${TMPDIR:-/tmp}/tumble-memory.XXXXXX")
trap 'rm -rf "$WORK"' EXIT

dotnet build -c Release "$ROOT/src/TumbleRun.App" -v q -nologo >/dev/null || exit 1
cp -r "$ROOT/src/TumbleRun.App/bin/Release/net10.0" "$WORK/bin"
GAME="$WORK/bin/tumble-run"
status=0

rss_kb() { awk '/^VmRSS:/ { print $2 }' "/proc/$1/status" 2>/dev/null || true; }

# samples: one "runs_done rss_kb" line a second while the process lives (runs from its memory log)
sample() {
  local pid=$1 log=$2 samples=$3
  while kill -0 "$pid" 2>/dev/null; do
    local r; r=$(rss_kb "$pid")
    [ -n "$r" ] && [ -f "$log" ] && echo "$(($(wc -l <"$log") - 1)) $r" >>"$samples"
    sleep 1
  done
}

# report NAME LOG SAMPLES: the figures after the first pass; exit 1 past LIMIT_MB
report() {
  python3 - "$2" "$3" "$LIMIT_MB" "$1" <<'PY'
import sys
log, samples, limit, name = sys.argv[1], sys.argv[2], float(sys.argv[3]), sys.argv[4]
rows = [l.split() for l in open(log)][1:]
every = {r[1] for r in rows}
seen, first_pass = set(), None
for r in rows:
    seen.add(r[1])
    if first_pass is None and seen == every: first_pass = int(r[0])
points = [tuple(map(int, s.split())) for s in open(samples) if len(s.split()) == 2]
after = [kb for done, kb in points if first_pass is not None and done >= first_pass]
if not after:
    print(f"{name}: {len(rows)} runs, no sample after the first pass"); sys.exit(0)
heap = {int(r[0]): int(r[3]) for r in rows}
base, top, last = after[0] / 1024, max(after) / 1024, after[-1] / 1024
print(f"{name}: {len(rows)} runs over {len(every)} courses (first pass done at run {first_pass}); "
      f"resident {base:.1f} MB after it, at most {top:.1f} MB (+{top - base:.1f}), at the end {last:.1f} MB (+{last - base:.1f}); "
      f"collector's heap {heap[first_pass] / 1024:.1f} MB then, {heap[int(rows[-1][0])] / 1024:.1f} MB at the end")
sys.exit(1 if top - base > limit else 0)
PY
}

if [ "$WINDOW_MINUTES" -gt 0 ]; then
  echo "== $WINDOW_MINUTES minutes of autoplay in a window"
  TUMBLE_RUN_MEMORY_LOG="$WORK/window.log" xvfb-run -a "$GAME" --autoplay --data-dir "$WORK/window" >/dev/null 2>&1 &
  runner=$!
  (
    sleep 5
    pid=$(pgrep -n -f -- "$GAME --autoplay --data-dir $WORK/window" || true)
    [ -z "$pid" ] && exit 0
    sample "$pid" "$WORK/window.log" "$WORK/window-samples" &
    sleep $((WINDOW_MINUTES * 60))
    kill "$pid" 2>/dev/null
  ) &
  watcher=$!
fi

if [ "$RUNS" -gt 0 ]; then
  echo "== $WORKERS headless processes of $RUNS runs"
  pids=()
  for w in $(seq 1 "$WORKERS"); do
    TUMBLE_RUN_MEMORY_LOG="$WORK/memory$w.log" "$GAME" --headless --autoplay --runs "$RUNS" --json --seed "$w" --data-dir "$WORK/data$w" >/dev/null 2>"$WORK/err$w" &
    pid=$!
    sample "$pid" "$WORK/memory$w.log" "$WORK/samples$w" &
    pids+=("$pid")
  done
  for pid in "${pids[@]}"; do wait "$pid" || status=1; done
  for w in $(seq 1 "$WORKERS"); do report "seed $w" "$WORK/memory$w.log" "$WORK/samples$w" || status=1; done
fi

if [ "$WINDOW_MINUTES" -gt 0 ]; then
  wait "$watcher" 2>/dev/null; wait "$runner" 2>/dev/null
  if [ ! -s "$WORK/window-samples" ]; then echo "the window did not start"; status=1
  else report "window, $WINDOW_MINUTES min" "$WORK/window.log" "$WORK/window-samples" || status=1
  fi
fi
exit $status
