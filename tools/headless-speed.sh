#!/usr/bin/env bash
# Headless race speed as the shipped game runs it: `--headless --autoplay --levels 34 --report`, seed 3,
# a fresh data folder each run; the figure is simulated seconds per wall second over levels 11-30 (from
# the report's frames and wallMs), and the same per CPU second of the game's main thread (read from
# /proc while it runs, so time lost to other programs on a shared machine drops out).
# Given several source trees (a baseline first, say), it builds each (Release, an output folder of its
# own) and alternates their runs round after round, then prints each tree's medians.
# Usage: tools/headless-speed.sh [-r ROUNDS] [-p CPUS] TREE...   (CPUS as for taskset -c, e.g. 12,13;
#        pin two or more: with one CPU the runtime's background compiler competes with the game)
set -euo pipefail
rounds=8; cpus=""
while getopts "r:p:" o; do case $o in r) rounds=$OPTARG ;; p) cpus=$OPTARG ;; *) exit 2 ;; esac; done
shift $((OPTIND - 1))
[ $# -ge 1 ] || { echo "usage: $0 [-r ROUNDS] [-p CPUS] TREE..." >&2; exit 2; }

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
dlls=()
for tree in "$@"; do
  out="$work/build$((${#dlls[@]}))"
  (cd "$tree" && PR_ARTIFACTS="$out" dotnet build -c Release src/Desktop -v quiet -nologo >/dev/null)
  dlls+=("$out/bin/Desktop/release/PlankRacers.Desktop.dll")
done

python3 - "$rounds" "$cpus" "$work" "${dlls[@]}" <<'EOF'
import json, os, statistics, subprocess, sys, tempfile, time
rounds, cpus, work, dlls = int(sys.argv[1]), sys.argv[2], sys.argv[3], sys.argv[4:]
tick = os.sysconf('SC_CLK_TCK')

def main_thread_cpu(pid):
    # The game's main thread: the busiest thread that is not one of the runtime's own.
    best = 0
    for t in os.listdir(f'/proc/{pid}/task'):
        try:
            if open(f'/proc/{pid}/task/{t}/comm').read().startswith('.NET'): continue
            fields = open(f'/proc/{pid}/task/{t}/stat').read().rsplit(')', 1)[1].split()
            best = max(best, int(fields[11]) + int(fields[12]))
        except OSError: pass
    return best / tick

def run(dll):
    d = tempfile.mkdtemp(dir=work)
    report = os.path.join(d, 'r.jsonl')
    cmd = (['taskset', '-c', cpus] if cpus else []) + ['dotnet', dll, '--headless', '--autoplay', '--levels', '34',
           '--seed', '3', '--report', report, '--data-dir', os.path.join(d, 'data')]
    p = subprocess.Popen(cmd, stdout=subprocess.DEVNULL, stderr=subprocess.DEVNULL)
    marks = {}
    while p.poll() is None and 30 not in marks:
        try: n = sum(1 for _ in open(report))
        except FileNotFoundError: n = 0
        for k in (10, 30):
            if n >= k and k not in marks: marks[k] = main_thread_cpu(p.pid)
        time.sleep(0.002)
    p.wait()
    rows = [json.loads(l) for l in open(report) if 11 <= json.loads(l)['level'] <= 30]
    sim = sum(r['frames'] for r in rows) / 60
    return sim / (sum(r['wallMs'] for r in rows) / 1000), sim / (marks[30] - marks[10])

walls, cpu = [[] for _ in dlls], [[] for _ in dlls]
for i in range(rounds):
    line = f'round {i + 1}'
    for k, dll in enumerate(dlls):
        w, c = run(dll)
        walls[k].append(w); cpu[k].append(c)
        line += f' | tree {k + 1}: {w:.0f} wall, {c:.0f} cpu'
    print(line, flush=True)
for k, tree in enumerate(sys.argv[4:]):
    print(f'tree {k + 1}: median {statistics.median(walls[k]):.0f} simulated s per wall s '
          f'({min(walls[k]):.0f}-{max(walls[k]):.0f}), {statistics.median(cpu[k]):.0f} per main-thread CPU s')
EOF
