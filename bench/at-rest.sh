#!/usr/bin/env bash
# A windowed game standing still in front of the player, as a player leaves it: the cores it uses (its CPU time,
# every thread of it and of Mesa's software renderer, over the wall time) at the 60 fps cap under Xvfb. Level 1 at
# rest (the player idle, the camera still), the same drawn call by call every frame as before the still ground was
# kept in a texture, and the baseline: the main menu at rest, drawn as one quad a frame from its still texture.
# Three rounds each; a round measures 10 s after 5 s of start-up and settling.
#
#   bash bench/at-rest.sh [OUT.csv]     (default bench/BenchmarkDotNet.Artifacts/results/at-rest.csv)
set -euo pipefail
cd "$(dirname "$0")/.."

out=${1:-bench/BenchmarkDotNet.Artifacts/results/at-rest.csv}
mkdir -p "$(dirname "$out")"
command -v xvfb-run >/dev/null 2>&1 || { echo "at-rest: xvfb-run is not installed (package xvfb)" >&2; exit 1; }
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
dotnet build src/Pellamor -c Release -v quiet -nologo >/dev/null
program=src/Pellamor/bin/Release/net10.0/pellamor.dll
ticks=$(getconf CLK_TCK)

# One round: the game in scene $2 with the drawing variable $3 (or none); prints "cores cpu_s wall_s".
round() {
  local scene=$2 plain=$3
  rm -rf "$work/data"
  LIBGL_ALWAYS_SOFTWARE=1 PELLAMOR_TEST_DRAW=$plain xvfb-run -a -s "-screen 0 1280x720x24" bash -c '
    dotnet "$1" --scene "$2" --sign-in decline --ads never --data-dir "$3" >/dev/null 2>&1 &
    pid=$!
    cpu() { awk "{ print \$14 + \$15 }" /proc/$pid/stat; }
    sleep 5
    a=$(cpu); t0=$(date +%s.%N)
    sleep 10
    b=$(cpu); t1=$(date +%s.%N)
    kill -TERM $pid; wait $pid || true
    awk -v a="$a" -v b="$b" -v t0="$t0" -v t1="$t1" -v hz="$4" "BEGIN { cpu = (b - a) / hz; wall = t1 - t0; printf \"%.3f %.3f %.3f\n\", cpu / wall, cpu, wall }"
  ' _ "$program" "$scene" "$work/data" "$ticks"
}

echo "variant,round,cores,cpu_s,wall_s,load" >"$out"
for r in 1 2 3; do
  for variant in menu level level-calls; do
    case $variant in
      menu) figures=$(round "$variant" 0 "") ;;
      level) figures=$(round "$variant" 2 "") ;;
      level-calls) figures=$(round "$variant" 2 calls) ;;
    esac
    load=$(cut -d' ' -f1 /proc/loadavg)
    echo "$variant,$r,${figures// /,},$load" >>"$out"
    echo "at rest: $variant round $r: $figures (cores, CPU s, wall s), load $load"
  done
done
