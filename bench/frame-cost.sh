#!/usr/bin/env bash
# Frame costs and start-up time of the built game, read from its run reports. Build first:
#   dotnet build -c Release src/Cartona.Desktop
# Usage:
#   bench/frame-cost.sh windowed LEVEL [WxH] [FRAMES]   mean and p99 ms per frame, bytes per frame (software GL under xvfb),
#                                                       and the scene's submission on the main thread (wall and processor ms)
#   bench/frame-cost.sh headless LEVEL [FRAMES]         simulated seconds per wall second
#   bench/frame-cost.sh start [LEVEL]                   seconds from process start to the end of the first frame,
#                                                       on a fresh data folder (cold) and again on it (warm UI cache),
#                                                       each beside a program that only opens a window of the same
#                                                       size and draws one frame (EMPTY_BIN, default: the published
#                                                       bench/Cartona.EmptyWindow in build/empty-window)
#   bench/frame-cost.sh cpu LEVEL [WxH] [FRAMES]        processor ms a frame in the window, over every thread (the
#                                                       software rasterizer's too): a long run less a short one, so
#                                                       start-up drops out. Steadier than wall time on a busy machine.
# CARTONA_ARGS adds options to every run of the game (e.g. "--autoplay --override-cutscene true --render-scale 1").
# Repeat a measurement a few times on a shared machine and keep the quietest.
set -euo pipefail
cd "$(dirname "$0")/.."
bin=${CARTONA_BIN:-src/Cartona.Desktop/bin/Release/net10.0}
mode=${1:?windowed, headless, start or cpu}
dir=$(mktemp -d)
trap 'rm -rf "$dir"' EXIT
read_report() { python3 -c "import json,sys; d=json.load(open(sys.argv[1])); print(*(d[k] for k in sys.argv[2:]))" "$@"; }
case "$mode" in
  windowed)
    level=${2:?level}; size=${3:-1280x720}; frames=${4:-400}
    xvfb-run -a -s "-screen 0 1400x1400x24" dotnet "$bin/Cartona.dll" --level "$level" --frames "$frames" --size "$size" \
      --report "$dir/r.json" --data-dir "$dir" ${CARTONA_ARGS:-} > "$dir/log" 2>&1
    read_report "$dir/r.json" frameMsMean frameMsP99 allocatedBytesPerFrame | awk -v l="$level" -v s="$size" '{ printf "%s %s: %.2f ms mean, %.2f ms p99, %s B/frame\n", l, s, $1, $2, $3 }'
    # The renderer's own timing of the scene's submission on the main thread (builds that log it).
    grep -o 'Scene submission: .*' "$dir/log" | sed 's/^/  /' || true
    ;;
  headless)
    level=${2:?level}; frames=${3:-30000}
    dotnet "$bin/Cartona.dll" --headless --level "$level" --frames "$frames" --report "$dir/r.json" --data-dir "$dir" > /dev/null 2>&1
    read_report "$dir/r.json" frameMsMean allocatedBytesPerFrame | awk -v l="$level" '{ printf "%s: %.0f simulated s per wall s (%.4f ms a frame), %s B/frame\n", l, 1000 / 60 / $1, $1, $2 }'
    ;;
  start)
    level=${2:-Picking Level 1}
    empty=${EMPTY_BIN:-build/empty-window}
    for run in cold warm; do
      base=$(xvfb-run -a -s "-screen 0 1400x1400x24" dotnet "$empty/Cartona.EmptyWindow.dll" 1280x720 2> /dev/null || echo 0)
      xvfb-run -a -s "-screen 0 1400x1400x24" dotnet "$bin/Cartona.dll" --level "$level" --frames 2 --size 1280x720 \
        --report "$dir/$run.json" --data-dir "$dir" > /dev/null 2>&1
      game=$(read_report "$dir/$run.json" startToFirstFrameSeconds)
      awk -v r="$run" -v g="$game" -v e="$base" 'BEGIN { printf "%s start: %.3f s, empty window %.3f s, %.2fx\n", r, g, e, (e > 0 ? g / e : 0) }'
    done
    ;;
  cpu)
    level=${2:?level}; size=${3:-1280x720}; frames=${4:-600}
    TIMEFORMAT='%U %S'
    run_cpu() {
      { time xvfb-run -a -s "-screen 0 1400x1400x24" dotnet "$bin/Cartona.dll" --level "$level" --frames "$1" --size "$size" \
          --data-dir "$dir/$1" ${CARTONA_ARGS:-} > /dev/null 2>&1 ; } 2>&1 | awk '{ print $1 + $2 }'
    }
    short=$(run_cpu 60); long=$(run_cpu "$frames")
    awk -v l="$level" -v s="$size" -v a="$short" -v b="$long" -v n="$frames" 'BEGIN { printf "%s %s: %.1f processor ms a frame\n", l, s, (b - a) * 1000 / (n - 60) }'
    ;;
  *) echo "unknown mode $mode" >&2; exit 2 ;;
esac
