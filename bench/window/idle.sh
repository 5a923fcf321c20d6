#!/usr/bin/env bash
# Starts the built game in its game scene under its own Xvfb, leaves it alone and measures it:
#   - time from start to the first drawn frame (the game logs it),
#   - CPU used while nothing moves (every thread's schedstat over a quiet window), as % of one core,
#   - peak resident memory (VmHWM),
#   - frame count and p50/p99/max update and draw times (--frame-stats, summarised by LanternPairs.Bench).
# usage: bench/window/idle.sh [--scene NAME] [--size WxH] [--settle S] [--seconds S] [--pause] [--config Debug|Release] [--game DIR]
#   --scene   the scene to open first (default GameScene, whose clock ticks; MainScene holds still)
#   --settle  seconds left alone before measuring (default 15: .NET keeps re-JITting hot code for
#             the first seconds, which is start-up cost rather than idle cost; try --settle 4 to see it)
#   --pause   clicks the pause button first (a game with its clock stopped); without it the clock runs
#   --game    a folder holding a built or published game to measure instead of building one
#             (for example the Native AOT build of dotnet publish -c Release)
# Software GL (Xvfb's Mesa llvmpipe) does every pixel on the CPU, so a drawn frame costs here
# what a GPU does for free; the numbers are an upper bound for a machine with a graphics card.
set -euo pipefail
cd "$(dirname "$0")/../.."

size=1280x800 settle=15 seconds=10 pause=0 config=Release scene=GameScene gamedir=
while [ $# -gt 0 ]; do
  case "$1" in
    --size) size=$2; shift 2 ;;
    --settle) settle=$2; shift 2 ;;
    --seconds) seconds=$2; shift 2 ;;
    --pause) pause=1; shift ;;
    --scene) scene=$2; shift 2 ;;
    --config) config=$2; shift 2 ;;
    --game) gamedir=$(cd "$2" && pwd); shift 2 ;;
    *) echo "unknown option $1" >&2; exit 2 ;;
  esac
done

if [ -z "$gamedir" ]; then
  dotnet build -c "$config" src/LanternPairs.Desktop -v q -nologo >/dev/null
  gamedir=$PWD/src/LanternPairs.Desktop/bin/$config/net10.0
fi
dotnet build -c "$config" bench/LanternPairs.Bench -v q -nologo >/dev/null
bench=bench/LanternPairs.Bench/bin/$config/net10.0/LanternPairs.Bench.dll

work=$(mktemp -d /tmp/lp-idle.XXXXXX)
display=:$(( 400 + $$ % 200 ))
Xvfb "$display" -screen 0 1920x1400x24 -nolisten tcp -noreset >/dev/null 2>&1 &
xvfb=$!
trap 'kill "$xvfb" 2>/dev/null || true; rm -rf "$work"' EXIT
for _ in $(seq 50); do [ -e "/tmp/.X11-unix/X${display#:}" ] && break; sleep 0.1; done

export DISPLAY=$display LANTERNPAIRS_HOME=$work/home ALSOFT_DRIVERS=none
# The snapshot is only needed to find the pause button; a player's game never writes it.
[ "$pause" = 1 ] && export LANTERNPAIRS_AUTOMATION=$work/home/automation.json
mkdir -p "$work/home"
"$gamedir/LanternPairs" --scene "$scene" --size "$size" --frame-stats "$work/frames.csv" 2>"$work/stderr.txt" &
pid=$!

for _ in $(seq 300); do grep -q "First frame drawn" "$work/home/lantern-pairs.log" 2>/dev/null && break; sleep 0.1; done
first=$(grep -o "First frame drawn [0-9]* ms" "$work/home/lantern-pairs.log" | grep -o "[0-9]*" || echo "?")

if [ "$pause" = 1 ]; then
  sleep 1
  read -r x y < <(python3 -c "
import json,sys
s=json.load(open('$work/home/automation.json'))
c=[c for c in s['controls'] if c['name']=='ButtonPause'][0]
print(int(c['x']+c['w']/2), int(c['y']+c['h']/2))")
  wid=$(xdotool search --name '^Lantern Pairs$' | head -1)
  xdotool mousemove --window "$wid" "$x" "$y" click 1
  xdotool mousemove 0 0
fi

sleep "$settle"
# Nanoseconds on a CPU per thread (schedstat is exact; utime+stime are sampled at the clock
# tick, too coarse for a few milliseconds a second). Threads that end in between are left
# out, threads that start count whole.
cpu_ns() { for t in /proc/"$pid"/task/*; do echo "${t##*/} $(cut -d' ' -f1 "$t/schedstat" 2>/dev/null)"; done; }
cpu_ns > "$work/cpu0"; s0=$(date +%s.%N)
sleep "$seconds"
cpu_ns > "$work/cpu1"; s1=$(date +%s.%N)
used_ns=$(awk 'NR == FNR { a[$1] = $2; next } $2 != "" { d = $2 - a[$1]; if (d > 0) s += d } END { printf "%.0f", s }' "$work/cpu0" "$work/cpu1")
hwm=$(awk '/VmHWM/ {print $2}' "/proc/$pid/status")
threads=$(awk '/Threads/ {print $2}' "/proc/$pid/status")

kill -TERM "$pid"; wait "$pid" || true

cpu=$(awk -v u="$used_ns" -v s0="$s0" -v s1="$s1" 'BEGIN { printf "%.2f", 100 * u / 1e9 / (s1 - s0) }')
echo "scene, size:          $scene, $size ($config)$([ "$pause" = 1 ] && echo ', paused')"
echo "first frame drawn:    $first ms after start"
echo "idle CPU over ${seconds}s:    $cpu % of one core (after ${settle}s to settle; load average $(cut -d' ' -f1 /proc/loadavg))"
echo "peak memory (VmHWM):  $(( hwm / 1024 )) MiB   threads: $threads"
dotnet exec "$bench" frame-stats "$work/frames.csv"
