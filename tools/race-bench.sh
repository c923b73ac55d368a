#!/usr/bin/env bash
# Window frame-time benchmark of the game itself: the autopilot plays level 1 (seed 3) at 1280x720 and
# the host measures 60 s of game time from the start of the race (or up to the next level's load), on
# real frame time.
# Prints one line: median and 99th percentile frame time in ms, our drawing (scene walk and GL calls)
# and presenting (buffer swap) per frame, draw calls and allocations per frame.
# Without a DISPLAY it runs under xvfb-run (Mesa software GL, llvmpipe).
# Usage: tools/race-bench.sh [seed]
set -euo pipefail
cd "$(dirname "$0")/.."
seed="${1:-3}"
out="${PR_ARTIFACTS:-/tmp/plank-racers-bench}"

PR_ARTIFACTS="$out" dotnet build -c Release src/Desktop -v quiet -nologo >/dev/null
exe="$out/bin/Desktop/release/PlankRacers.Desktop.dll"

data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
export LIBGL_ALWAYS_SOFTWARE="${LIBGL_ALWAYS_SOFTWARE:-1}"
run=(dotnet "$exe" --bench --autoplay --level 1 --seed "$seed" --data-dir "$data")
if [ -n "${DISPLAY:-}" ]; then
  "${run[@]}" 2>/dev/null | grep '^bench'
elif command -v xvfb-run >/dev/null; then
  # xvfb-run -a picks a free display number, also when stale lock files are lying around.
  xvfb-run -a -s "-screen 0 1280x720x24 -nolisten tcp" "${run[@]}" 2>/dev/null | grep '^bench'
else
  echo "race-bench: no DISPLAY and no xvfb-run (apt-get install xvfb)" >&2
  exit 1
fi
