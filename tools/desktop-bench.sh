#!/usr/bin/env bash
# Windowed frame-time benchmark: the demo scene and 1,000 instanced cubes at 1280x720.
# Prints one line per view with the median and 99th percentile frame time in milliseconds.
# Without a DISPLAY it starts its own Xvfb (Mesa software GL) and stops it afterwards.
# Usage: tools/desktop-bench.sh [frames]   (default 600 measured frames after 60 warm-up frames)
set -euo pipefail
cd "$(dirname "$0")/.."
frames="${1:-600}"
out="${PR_ARTIFACTS:-/tmp/plank-racers-bench}"

PR_ARTIFACTS="$out" dotnet build -c Release src/Desktop -v quiet -nologo >/dev/null
exe="$out/bin/Desktop/release/PlankRacers.Desktop.dll"

xvfb_pid=""
cleanup() { [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null || true; }
trap cleanup EXIT
if [ -z "${DISPLAY:-}" ]; then
  for n in $(seq 93 140); do
    [ -e "/tmp/.X$n-lock" ] || [ -e "/tmp/.X11-unix/X$n" ] && continue
    Xvfb ":$n" -screen 0 1280x720x24 -nolisten tcp >/dev/null 2>&1 &
    xvfb_pid=$!
    for _ in $(seq 100); do [ -e "/tmp/.X11-unix/X$n" ] && break; sleep 0.05; done
    export DISPLAY=":$n"
    break
  done
fi
export LIBGL_ALWAYS_SOFTWARE="${LIBGL_ALWAYS_SOFTWARE:-1}"

data="$(mktemp -d)"
for view in demo cubes; do
  dotnet "$exe" --bench --view "$view" --frames "$frames" --data-dir "$data" 2>/dev/null | grep '^bench'
done
rm -rf "$data"
