#!/usr/bin/env bash
# Short runs as their own processes: the twenty solution replays played by twenty `--headless --replay` processes of
# the release, their CPU time (user + system) added up, three times for each way of compiling and tiering. The baseline
# is twenty `--version` processes of the same release: the runtime's own start and exit, nothing of the game.
#
#   bash bench/startup.sh [OUT.csv]     (default bench/BenchmarkDotNet.Artifacts/results/startup.csv)
set -euo pipefail
cd "$(dirname "$0")/.."

out=${1:-bench/BenchmarkDotNet.Artifacts/results/startup.csv}
mkdir -p "$(dirname "$out")"
work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1

# The release's own options (release/publish.sh), and the same with an image for each assembly in place of one for all.
trim=(-p:DebugType=none -p:PublishTrimmed=true -p:TrimMode=partial -p:EnableTrimAnalyzer=false -p:SuppressTrimAnalysisWarnings=true)
# The precompiled images are made afresh each time: ones kept from the other way would be copied in its place.
r2r=src/Pellamor/obj/Release/net10.0/linux-x64/R2R
rm -rf "$r2r"
dotnet publish src/Pellamor -c Release -r linux-x64 --self-contained -o "$work/separate" "${trim[@]}" -p:PublishReadyToRunComposite=false >/dev/null
rm -rf "$r2r"
dotnet publish src/Pellamor -c Release -r linux-x64 --self-contained -o "$work/composite" "${trim[@]}" >/dev/null

# The release as it was before its globalization was made invariant on Linux, loading ICU. Published, not set in
# the runtimeconfig: the trimmer bakes the invariant mode into the code, so the setting alone would change nothing.
rm -rf "$r2r"
dotnet publish src/Pellamor -c Release -r linux-x64 --self-contained -o "$work/with-icu" "${trim[@]}" -p:InvariantGlobalization=false >/dev/null
rm -rf "$r2r"
# The release precompiled for x86-64-v3 (AVX2 and its kin) rather than the default older set: the code that picks its
# vector width at run time is then precompiled too, but a CPU without AVX2 could use none of the image.
dotnet publish src/Pellamor -c Release -r linux-x64 --self-contained -o "$work/x86-64-v3" "${trim[@]}" -p:PublishReadyToRunCrossgen2ExtraArgs=--instruction-set:x86-64-v3 >/dev/null
rm -rf "$r2r"

replays=(content/replays/level*.replay)

# One round: twenty processes of PROGRAM as KIND (replays or versions) with the environment setting SETTING (or none), in a
# subshell whose `times` (its second line: the children's user and system time) is their CPU.
round_cpu() {
  local program=$1 setting=$2 kind=$3
  (
    if [ "$setting" != none ]; then export "${setting?}"; fi
    for replay in "${replays[@]}"; do
      if [ "$kind" = versions ]; then
        "$program" --version >/dev/null || exit 1
      else
        rm -rf "$work/data"
        "$program" --headless --replay "$replay" --data-dir "$work/data" >/dev/null || { echo "startup: $program did not play $replay" >&2; exit 1; }
      fi
    done
    times >"$work/times"
  ) || return 1
  sed -n 2p "$work/times" | awk '{ split($1, u, /[ms]/); split($2, s, /[ms]/); printf "%.3f", u[1] * 60 + u[2] + s[1] * 60 + s[2] }'
}

echo "variant,round,processes,cpu_s,wall_s,load" >"$out"
# One round of VARIANT: PROGRAM run twenty times as KIND with SETTING.
measure() {
  local variant=$1 program=$2 setting=$3 kind=$4 round=$5
  local start end cpu
  start=$(date +%s.%N)
  cpu=$(round_cpu "$program" "$setting" "$kind") || exit 1
  end=$(date +%s.%N)
  echo "$variant,$round,${#replays[@]},$cpu,$(echo "$end - $start" | bc),$(cut -d' ' -f1 /proc/loadavg)" | tee -a "$out"
}

# The variants take turns within each round, so a load that comes and goes during the run falls on all of them alike.
shipped=$work/composite/pellamor
for round in 1 2 3; do
  measure baseline "$shipped" none versions "$round"
  measure composite "$shipped" none replays "$round"
  # Tiering, each setting alone on the release as shipped; without its precompiled code the JIT does everything.
  measure no-tiering "$shipped" DOTNET_TieredCompilation=0 replays "$round"
  measure tiered-pgo "$shipped" DOTNET_TieredPGO=1 replays "$round"
  measure no-quick-loops "$shipped" DOTNET_TC_QuickJitForLoops=0 replays "$round"
  measure jit-only "$shipped" DOTNET_ReadyToRun=0 replays "$round"
  measure separate "$work/separate/pellamor" none replays "$round"
  measure with-icu "$work/with-icu/pellamor" none replays "$round"
  measure x86-64-v3 "$work/x86-64-v3/pellamor" none replays "$round"
done
