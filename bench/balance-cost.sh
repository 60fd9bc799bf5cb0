#!/usr/bin/env bash
# Wall time of the balance report over the shipped levels: every loading level by both bot profiles and
# every decorating level by its bot, seeds 1-20, in worker processes on all cores, report and chart
# written. Each run is a whole process, from the start of the program to its exit; the report's own
# line ("Balance report written in ...") is printed beside it. Also checks that two runs wrote the same
# report. The processor time is the sum over the program and its workers.
#   bench/balance-cost.sh [RUNS] [SEEDS]          (default: 3 runs of seeds 1-20)
# Needs the game built (dotnet build -c Release src/Cartona.Desktop, or set GAME to the built Cartona.dll).
set -euo pipefail
here="$(cd "$(dirname "$0")/.." && pwd)"
game="${GAME:-$here/src/Cartona.Desktop/bin/Release/net10.0/Cartona.dll}"
runs="${1:-3}"
seeds="${2:-20}"
work="$(mktemp -d)"; trap 'rm -rf "$work"' EXIT
levels="$(dirname "$game")/levels"

echo "cores: $(nproc), seeds: $seeds, levels: $levels"
for r in $(seq "$runs"); do
  /usr/bin/time -f "run $r: %e s wall, %U s user and %S s system processor time over every worker" -o "$work/time$r.txt" \
    dotnet "$game" --balance "$levels" --report "$work/r$r.json" --chart "$work/chart$r.png" --seeds "$seeds" > "$work/out$r.txt" 2>&1 || { cat "$work/out$r.txt"; exit 1; }
  cat "$work/time$r.txt"; grep '^Balance report written' "$work/out$r.txt"
done
[ "$runs" -lt 2 ] || { cmp -s "$work/r1.json" "$work/r2.json" && echo "runs 1 and 2 wrote the same report" || { echo "runs 1 and 2 wrote different reports"; exit 1; }; }
sed -n '/^| level/,$p' "$work/out1.txt"
