#!/usr/bin/env bash
# Whole-process figures, for the build players get (published: self-contained and precompiled) and the one
# `dotnet run` uses (Debug): the wall time of `--headless --seconds 120` and its speed against real time
# (goal: at least 200 x), and, with a display, the wall time of a window run of one frame and of 60 uncapped
# frames, by when the track is on screen (goal: start-up under 2 s).
#
#   bench/startup-headless.sh [rounds]     (default 5)
set -euo pipefail
cd "$(dirname "$0")/.."

rounds=${1:-5}
data=$(mktemp -d)
trap 'rm -rf "$data"' EXIT
dotnet publish src/Velmora.Desktop -c Release -r linux-x64 -o "$data/app" -v q --nologo >/dev/null
dotnet build src/Velmora.Desktop -v q --nologo >/dev/null
builds=("published:$data/app/Velmora" "debug:src/Velmora.Desktop/bin/Debug/net10.0/Velmora")

# Wall seconds of one run from fresh player data.
timed() {
  local folder start end
  folder=$(mktemp -d -p "$data" run-XXXX)
  start=$(date +%s.%N)
  VELMORA_DATA_DIR=$folder "$@" >/dev/null 2>&1
  end=$(date +%s.%N)
  awk -v s="$start" -v e="$end" 'BEGIN { printf "%.3f", e - s }'
}

window=false
if [ -n "${DISPLAY:-}" ] || [ -n "${WAYLAND_DISPLAY:-}" ]; then
  window=true
fi

for build in "${builds[@]}"; do
  name=${build%%:*}
  exe=${build#*:}
  headless=() first=() shown=()
  for ((round = 1; round <= rounds; round++)); do
    headless+=("$(timed "$exe" --headless --seconds 120)")
    if $window; then
      first+=("$(timed "$exe" --frames 1)")
      shown+=("$(timed "$exe" --uncapped --frames 60)")
    fi
  done
  echo "$name: headless 120 s took ${headless[*]} s"
  printf '%s\n' "${headless[@]}" | awk -v name="$name" '{ x = 120 / $1; if (NR == 1 || x < lo) lo = x; if (NR == 1 || x > hi) hi = x } END { printf "%s: %.0f to %.0f x real time\n", name, lo, hi }'
  if $window; then
    echo "$name: window, one frame ${first[*]} s; 60 uncapped frames ${shown[*]} s"
  fi
done
