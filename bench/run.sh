#!/usr/bin/env bash
# Runs every benchmark in Release, then rewrites docs/benchmarks.md from the CSV files BenchmarkDotNet exported.
set -euo pipefail
cd "$(dirname "$0")/.."

export DOTNET_CLI_TELEMETRY_OPTOUT=1
export DOTNET_NOLOGO=1

artifacts=bench/BenchmarkDotNet.Artifacts
rm -rf "$artifacts/results"

dotnet run -c Release --project bench/Pellamor.Bench -- --filter '*' --artifacts "$artifacts"

cores=$(nproc 2>/dev/null || echo unknown)
cpu=$(grep -m1 'model name' /proc/cpuinfo 2>/dev/null | cut -d: -f2- | sed 's/^ *//' || true)
os=$( (. /etc/os-release 2>/dev/null && echo "$PRETTY_NAME") || uname -s)
os="$os, kernel $(uname -r)"
# The store figure waits for fsync, so the temp folder's file system matters.
temp_fs=$(df -T "${TMPDIR:-/tmp}" 2>/dev/null | awk 'NR == 2 { print $2 }' || true)

mkdir -p docs
dotnet run -c Release --project bench/Pellamor.Bench --no-build -- report \
  --results "$artifacts/results" --out docs/benchmarks.md \
  --cores "$cores" --cpu "${cpu:-unknown}" --os "$os" --temp-fs "${temp_fs:-unknown}"
