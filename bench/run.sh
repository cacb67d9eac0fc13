#!/usr/bin/env bash
# Runs every benchmark in Release, then rewrites docs/benchmarks.md from the CSV files BenchmarkDotNet exported.
set -euo pipefail
cd "$(dirname "$0")/.."

export DOTNET_CLI_TELEMETRY_OPTOUT=1
export DOTNET_NOLOGO=1

artifacts=bench/BenchmarkDotNet.Artifacts
rm -rf "$artifacts/results"

dotnet run -c Release --project bench/Pellamor.Bench -- --filter '*' --artifacts "$artifacts"

# Every step of the heaviest levels' replays timed alone, through the composition root (mean, p99, allocation).
dotnet run -c Release --project bench/Pellamor.Bench --no-build -- --steps --out "$artifacts/results/steps.csv"

# Short runs and scale: the server's checks in one process, the levels' first visits, levels ten and a hundred times wider.
dotnet run -c Release --project bench/Pellamor.Bench --no-build -- --server-checks --out "$artifacts/results/server-checks.csv"
dotnet run -c Release --project bench/Pellamor.Bench --no-build -- --first-visits --out "$artifacts/results/first-visits.csv"
dotnet run -c Release --project bench/Pellamor.Bench --no-build -- --scale --out "$artifacts/results/scale.csv"
# The twenty replays as twenty processes of the published release.
bash bench/startup.sh "$artifacts/results/startup.csv"

# The window frame needs the main thread and a display, so it runs in the bench program itself, on a virtual
# display drawn by Mesa's software renderer; without xvfb-run the report says it was not measured.
if command -v xvfb-run >/dev/null 2>&1; then
  LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1280x720x24" \
    dotnet run -c Release --project bench/Pellamor.Bench --no-build -- --window-frame --out "$artifacts/results/window-frames.csv"
  # The cores a windowed level at rest uses, at the 60 fps cap.
  bash bench/at-rest.sh "$artifacts/results/at-rest.csv"
  # Level 1's frame with its best run's ghost and without it, in lockstep.
  LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a -s "-screen 0 1280x720x24" \
    dotnet run -c Release --project bench/Pellamor.Bench --no-build -- --window-ghost --out "$artifacts/results/ghost-frames.csv"
else
  echo "bench: xvfb-run is not installed (package xvfb), so the window frame is not measured" >&2
fi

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
