#!/usr/bin/env bash
# The window's performance figures, each beside its reference measured in the same run, A and B alternating
# (other work on the machine moves both alike, so the ratios are what to quote):
#   race frame   the autopilot's level-1 race at 1280x720 (median, p99)   vs  a frame that only clears
#   start        process start to the title card on screen                vs  the same for a bare window
#   menu         process start to the level's menu on screen, real time
#   memory       peak resident memory of the window race                  vs  a bare window's
#   headless     simulated seconds per wall second of --headless --autoplay --levels 30, levels 11-30
# The bare window is the game's own `--view clear`: a window with a camera that only clears.
# Without a DISPLAY it starts its own Xvfb (Mesa llvmpipe, software GL).
# Usage: tools/perf-figures.sh [rounds]        (default 3)
#   EXE=path      measure that build of the game instead of publishing this tree
#   REF_EXE=path  take the references (clear-only frame, bare window) from that build (default: EXE)
set -euo pipefail
cd "$(dirname "$0")/.."
rounds="${1:-3}"
out="${PR_ARTIFACTS:-/tmp/plank-racers-figures}"

if [ -z "${EXE:-}" ]; then
  # The game as it ships: published in Release, started through its own executable.
  PR_ARTIFACTS="$out" dotnet publish -c Release src/Desktop -v quiet -nologo -o "$out/game" >/dev/null
  EXE="$out/game/PlankRacers.Desktop"
fi
REF_EXE="${REF_EXE:-$EXE}"

tmp="$(mktemp -d)"
xvfb_pid=""
cleanup() { [ -n "$xvfb_pid" ] && kill "$xvfb_pid" 2>/dev/null; rm -rf "$tmp"; }
trap cleanup EXIT
export LIBGL_ALWAYS_SOFTWARE="${LIBGL_ALWAYS_SOFTWARE:-1}"
if [ -z "${DISPLAY:-}" ]; then
  command -v Xvfb >/dev/null || { echo "perf-figures: no DISPLAY and no Xvfb (apt-get install xvfb)" >&2; exit 1; }
  # -displayfd: Xvfb picks a free display and tells us which.
  Xvfb -displayfd 3 -screen 0 1280x720x24 -nolisten tcp 3>"$tmp/display" 2>/dev/null &
  xvfb_pid=$!
  for _ in $(seq 100); do [ -s "$tmp/display" ] && break; sleep 0.05; done
  export DISPLAY=":$(cat "$tmp/display")"
fi

# One run of the game (or with REF=1 of the reference build) in a fresh data folder; prints its bench lines.
run() {
  local d exe="$EXE"; d="$(mktemp -d -p "$tmp")"
  [ -n "${REF:-}" ] && exe="$REF_EXE"
  "$exe" --data-dir "$d" "$@" 2>/dev/null | grep '^bench' || true
}
field() { grep -o "\b$1=[^ ]*" | head -1 | cut -d= -f2; }
# Milliseconds from just before the launch to the Unix time the program printed for field $1.
since_launch() {
  local field_name="$1"; shift
  local t0 line
  t0="$(date +%s%N)"
  line="$(run "$@")"
  echo "$line" | field "$field_name" | awk -v t0="$t0" '{ printf "%.0f", $1 - t0 / 1e6 }'
}

declare -a clear_med race_med race_p99 bare_start title menu bare_rss race_rss
for r in $(seq "$rounds"); do
  echo "round $r of $rounds..." >&2
  line="$(REF=1 run --bench --view clear --frames 600)"
  clear_med+=("$(echo "$line" | field median_ms)"); bare_rss+=("$(echo "$line" | field peak_rss_mb)")
  line="$(run --bench --autoplay --level 1 --seed 3)"
  race_med+=("$(echo "$line" | field median_ms)"); race_p99+=("$(echo "$line" | field p99_ms)")
  race_rss+=("$(echo "$line" | field peak_rss_mb)")
  bare_start+=("$(REF=1 since_launch first_frame_unix_ms --bench=start --view clear)")
  title+=("$(since_launch first_frame_unix_ms --bench=start)")
  menu+=("$(since_launch menu_unix_ms --bench=start)")
done

echo "headless levels 1-30..." >&2
d="$(mktemp -d -p "$tmp")"
"$EXE" --headless --autoplay --levels 30 --seed 3 --data-dir "$d" --report "$tmp/report.jsonl" >/dev/null 2>&1
headless="$(awk -F'[,:]' '{ for (i = 1; i < NF; i++) { if ($i ~ /"level"/) l = $(i+1); if ($i ~ /"frames"/) f = $(i+1); if ($i ~ /"wallMs"/) w = $(i+1) }
  if (l >= 11) { frames += f; wall += w } } END { if (wall > 0) printf "%.0f", frames / 60 / (wall / 1000); else print "-" }' "$tmp/report.jsonl")"

median() { printf '%s\n' "$@" | sort -g | awk '{ a[NR] = $1 } END { print (NR % 2) ? a[(NR + 1) / 2] : (a[NR / 2] + a[NR / 2 + 1]) / 2 }'; }
ratio() { awk -v a="$1" -v b="$2" 'BEGIN { if (b > 0) printf "%.2f", a / b; else print "-" }'; }
m_clear="$(median "${clear_med[@]}")"; m_race="$(median "${race_med[@]}")"; m_p99="$(median "${race_p99[@]}")"
m_bare="$(median "${bare_start[@]}")"; m_title="$(median "${title[@]}")"; m_menu="$(median "${menu[@]}")"
m_bare_rss="$(median "${bare_rss[@]}")"; m_race_rss="$(median "${race_rss[@]}")"

echo
echo "medians of $rounds alternating rounds (each round: reference, then the game)"
printf '%-34s %12s %14s %9s   %s\n' figure game reference ratio goal
printf '%-34s %9s ms %11s ms %8sx   %s\n' "race frame 1280x720, median" "$m_race" "$m_clear" "$(ratio "$m_race" "$m_clear")" "<= 4x a clear-only frame"
printf '%-34s %9s ms %11s ms %8sx   %s\n' "race frame, p99" "$m_p99" "$m_race" "$(ratio "$m_p99" "$m_race")" "<= 1.5x its median"
printf '%-34s %9s ms %11s ms %8sx   %s\n' "start to title card" "$m_title" "$m_bare" "$(ratio "$m_title" "$m_bare")" "<= 2x a bare window's start"
printf '%-34s %9s ms %14s %9s   %s\n' "start to menu drawn, real time" "$m_menu" "-" "-" "<= 2400 ms"
printf '%-34s %9s MB %11s MB %7s MB   %s\n' "peak resident memory, race" "$m_race_rss" "$m_bare_rss" "+$(awk -v a="$m_race_rss" -v b="$m_bare_rss" 'BEGIN { printf "%.0f", a - b }')" "<= bare window + 60 MB"
printf '%-34s %9s x %14s %9s   %s\n' "headless, sim s per wall s (11-30)" "$headless" "-" "-" ">= 1500"
echo
echo "rounds: clear ${clear_med[*]} | race ${race_med[*]} | p99 ${race_p99[*]} | bare start ${bare_start[*]} | title ${title[*]} | menu ${menu[*]} | bare rss ${bare_rss[*]} | race rss ${race_rss[*]}"
