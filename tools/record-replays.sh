#!/usr/bin/env bash
# Writes levels 4 to 20 and records their solution replays through the game itself:
# the level maker's bot plays each level in-process and saves its input, then the game plays that input
# with --replay and writes what it played with --record, which is the replay shipped in content/replays.
#   bash tools/record-replays.sh [levels...]     e.g. bash tools/record-replays.sh 4 7-9
set -euo pipefail
cd "$(dirname "$0")/.."

export DOTNET_CLI_TELEMETRY_OPTOUT=1
export DOTNET_NOLOGO=1

routes=$(mktemp -d)
trap 'rm -rf "$routes"' EXIT

dotnet build tools/LevelMaker -c Release --nologo -v quiet
dotnet tools/LevelMaker/bin/Release/net10.0/LevelMaker.dll "$@" --out "$routes"
# The game copies the content folder at build time: build after the levels are written.
dotnet build src/Pellamor -c Release --nologo -v quiet

for raw in "$routes"/level*.replay; do
  name=$(basename "$raw")
  level=$((10#${name:5:2}))
  data="$routes/data-$level"
  dotnet src/Pellamor/bin/Release/net10.0/pellamor.dll --headless --replay "$raw" --record "content/replays/$name" --data-dir "$data" >/dev/null
  time=$(dotnet src/Pellamor/bin/Release/net10.0/pellamor.dll progress --data-dir "$data" \
    | tr -d ' \n' | sed -n "s/.*\"LvlTrec$level\":{\"type\":\"float\",\"value\":\([0-9.]*\)}.*/\1/p")
  echo "level $level: recorded content/replays/$name, best time ${time:-none}"
done
