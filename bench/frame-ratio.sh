#!/usr/bin/env bash
# Measures the window's renderer against its floor on the current display: runs the game and the empty frame
# (the same window clearing to the sky and drawing nothing else) alternately, both uncapped, and prints per round
# and over all rounds the game-to-empty ratio of the mean frame time, the game's p99 / mean and slowest / mean,
# the most just-in-time compiling in one of its frames and the bytes it allocates per frame, all after its first
# second, and the empty frame's own p99 / mean as the machine's share of the jitter. Goals: ratio <= 2.5,
# p99 <= 1.5 x mean, slowest <= 3 x mean, 0 bytes. It measures the build players get (published:
# self-contained and precompiled).
#
#   bench/frame-ratio.sh [rounds] [frames]       (defaults: 5 rounds of 3000 frames each way)
#   xvfb-run -a bench/frame-ratio.sh             (without a display)
set -euo pipefail
cd "$(dirname "$0")/.."

rounds=${1:-5}
frames=${2:-3000}
# shellcheck source=bench/window-run.sh
source bench/window-run.sh

# Every run starts from fresh player data, so each one sees the same start-up.
run() {
  local folder
  folder=$(mktemp -d -p "$data" run-XXXX)
  VELMORA_DATA_DIR=$folder "$exe" --uncapped --frames "$frames" --stats "$@" 2>/dev/null | tail -n 1
}

row='%-6s %9s %9s %6s %9s %10s %9s %10s %11s\n'
# shellcheck disable=SC2059
printf "$row" round game_ms empty_ms ratio p99/mean empty_p99 max/mean max_jit_ms bytes/frame
ratios=() p99s=()
for ((round = 1; round <= rounds; round++)); do
  game=$(run)
  empty=$(run --empty-frame)
  game_mean=$(field meanMs "$game")
  empty_mean=$(field meanMs "$empty")
  ratio=$(awk -v g="$game_mean" -v e="$empty_mean" 'BEGIN { printf "%.2f", g / e }')
  p99=$(awk -v p="$(field p99Ms "$game")" -v m="$game_mean" 'BEGIN { printf "%.2f", p / m }')
  empty_p99=$(awk -v p="$(field p99Ms "$empty")" -v m="$empty_mean" 'BEGIN { printf "%.2f", p / m }')
  max=$(awk -v x="$(field maxMs "$game")" -v m="$game_mean" 'BEGIN { printf "%.2f", x / m }')
  # shellcheck disable=SC2059
  printf "$row" "$round" "$game_mean" "$empty_mean" "$ratio" "$p99" "$empty_p99" "$max" "$(field maxJitMs "$game")" "$(field bytesPerFrame "$game")"
  ratios+=("$ratio")
  p99s+=("$p99")
done

summary() { printf '%s\n' "${@:2}" | sort -n | awk -v name="$1" '{ v[NR] = $1 } END { printf "%-9s min %s  median %s  max %s\n", name, v[1], v[int((NR + 1) / 2)], v[NR] }'; }
summary ratio "${ratios[@]}"
summary p99/mean "${p99s[@]}"
