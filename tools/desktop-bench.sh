#!/usr/bin/env bash
# Windowed frame-time benchmark: the demo scene and 1,000 instanced cubes at 1280x720.
# Prints one line per view with the median and 99th percentile frame time in milliseconds.
# Without a DISPLAY it runs each view under xvfb-run (Mesa software GL).
# Usage: tools/desktop-bench.sh [frames]   (default 600 measured frames after 60 warm-up frames)
set -euo pipefail
cd "$(dirname "$0")/.."
frames="${1:-600}"
out="${PR_ARTIFACTS:-/tmp/plank-racers-bench}"

PR_ARTIFACTS="$out" dotnet build -c Release src/Desktop -v quiet -nologo >/dev/null
exe="$out/bin/Desktop/release/PlankRacers.Desktop.dll"

export LIBGL_ALWAYS_SOFTWARE="${LIBGL_ALWAYS_SOFTWARE:-1}"
data="$(mktemp -d)"
trap 'rm -rf "$data"' EXIT
for view in demo cubes; do
  run=(dotnet "$exe" --bench --view "$view" --frames "$frames" --data-dir "$data")
  if [ -n "${DISPLAY:-}" ]; then
    "${run[@]}" 2>/dev/null | grep '^bench'
  else
    # xvfb-run -a picks a free display number, also when stale lock files are lying around.
    xvfb-run -a -s "-screen 0 1280x720x24 -nolisten tcp" "${run[@]}" 2>/dev/null | grep '^bench'
  fi
done
