#!/usr/bin/env bash
# Start to the first played frame of a loading level against the number of its items: the shipped
# "Picking Level 4" (12 items) and copies of it holding N plates in a grid over the house floor, N up to
# the cap of a level file. Each size runs RUNS times, the sizes alternating, headless, on a fresh data
# folder: the wall time of a whole process that reads the levels, opens the store, loads the level (at
# the end of the first frame) and plays two frames of it.
#   bench/level-load-cost.sh [RUNS] [N...]        (default: 5 runs of 50 100 200)
# Needs the game built (dotnet build -c Release, or set GAME to the built Cartona.dll).
set -euo pipefail
here="$(cd "$(dirname "$0")/.." && pwd)"
game="${GAME:-$here/src/Cartona.Desktop/bin/Release/net10.0/Cartona.dll}"
runs="${1:-5}"; shift || true
sizes=("$@"); [ ${#sizes[@]} -gt 0 ] || sizes=(50 100 200)
work="$(mktemp -d)"; trap 'rm -rf "$work"' EXIT
shipped="$(dirname "$game")/levels"

make_levels() { # $1 = item count, or "shipped"
  local dir="$work/levels-$1"; mkdir -p "$dir"
  cp "$shipped"/*.json "$dir/"
  if [ "$1" != shipped ]; then
    python3 - "$dir/picking-4.json" "$1" <<'PY'
import json, re, sys
path, n = sys.argv[1], int(sys.argv[2])
level = json.loads(re.sub(r'//[^\n]*', '', open(path).read()))
# 0.55 m apart over the house floor (x -8.3 to 4.3, z 0.4 to 5.8): up to 23 x 10 plates.
level["items"] = [{"kind": "plates", "position": [round(-8.2 + (i % 23) * 0.55, 2), 0, round(0.5 + (i // 23) * 0.55, 2)]} for i in range(n)]
open(path, "w").write(json.dumps(level))
PY
  fi
  echo "$dir"
}

declare -A sums
for r in $(seq "$runs"); do
  for n in shipped "${sizes[@]}"; do
    dir="$(make_levels "$n")"; data="$work/data-$n-$r"
    t0=$(date +%s.%N)
    dotnet "$game" --headless --frames 3 --levels "$dir" --level "Picking Level 4" --data-dir "$data" >/dev/null 2>&1
    t1=$(date +%s.%N)
    s=$(python3 -c "print($t1 - $t0)")
    sums[$n]="${sums[$n]:-} $s"
  done
done
for n in shipped "${sizes[@]}"; do
  python3 -c "
import statistics,sys
v=[float(x) for x in sys.argv[2].split()]
print(f'{sys.argv[1]:>8} items: median {statistics.median(v):.3f} s  (runs: {\" \".join(f\"{x:.3f}\" for x in v)})')" "$n" "${sums[$n]}"
done
