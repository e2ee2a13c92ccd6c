#!/usr/bin/env bash
# The window's memory over a long autopilot run, for the build players get (published: self-contained and
# precompiled): samples the process's working set (resident memory) every second and prints, per round, the peak
# it reached by the end of the first, fifth and tenth minute and of the run, and the run's p99 / mean frame time.
# Goal: flat, the later figures within a few megabytes of the first, with p99 <= 1.5 x mean. A run takes its
# frames at 60 a second, so the default 36000 frames last ten minutes; give more to see whether it levels off.
#
#   bench/memory-window.sh [rounds] [frames]     (defaults: 1 round of 36000 frames, seed 3)
#   xvfb-run -a bench/memory-window.sh           (without a display)
set -euo pipefail
cd "$(dirname "$0")/.."

rounds=${1:-1}
frames=${2:-36000}
# shellcheck source=bench/window-run.sh
source bench/window-run.sh

row='%-6s %10s %10s %10s %11s %9s\n'
# shellcheck disable=SC2059
printf "$row" round peak_1m_mb peak_5m_mb peak_10m_mb peak_end_mb p99/mean
for ((round = 1; round <= rounds; round++)); do
  folder=$(mktemp -d -p "$data" run-XXXX)
  VELMORA_DATA_DIR=$folder "$exe" --autopilot --seed 3 --frames "$frames" --stats >"$folder/out" 2>/dev/null &
  pid=$!
  peak=0 peak1=0 peak5=0 peak10=0 second=0
  while kill -0 "$pid" 2>/dev/null; do
    rss=$(awk '/^VmRSS:/ { print $2 }' "/proc/$pid/status" 2>/dev/null || true)
    if [ -n "$rss" ] && [ "$rss" -gt "$peak" ]; then
      peak=$rss
    fi
    second=$((second + 1))
    if [ "$second" -le 60 ]; then
      peak1=$peak
    fi
    if [ "$second" -le 300 ]; then
      peak5=$peak
    fi
    if [ "$second" -le 600 ]; then
      peak10=$peak
    fi
    sleep 1
  done
  wait "$pid"
  stats=$(tail -n 1 "$folder/out")
  p99=$(awk -v p="$(field p99Ms "$stats")" -v m="$(field meanMs "$stats")" 'BEGIN { printf "%.2f", p / m }')
  mb() { awk -v k="$1" 'BEGIN { printf "%.1f", k / 1024 }'; }
  # shellcheck disable=SC2059
  printf "$row" "$round" "$(mb "$peak1")" "$(mb "$peak5")" "$(mb "$peak10")" "$(mb "$peak")" "$p99"
done
