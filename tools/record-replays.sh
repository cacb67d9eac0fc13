#!/usr/bin/env bash
# Records the solution replays again through the game itself: the game plays each committed replay with
# --replay and writes what it played with --record, which becomes the replay shipped in content/replays.
# For a change that keeps the levels' courses (a new replay format, a level's objects renamed); a course
# drawn anew in Tiled needs a run played by hand (see tools/README.md).
#   bash tools/record-replays.sh [levels...]     e.g. bash tools/record-replays.sh 4 7-9; all levels when none
set -euo pipefail
cd "$(dirname "$0")/.."

export DOTNET_CLI_TELEMETRY_OPTOUT=1
export DOTNET_NOLOGO=1

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT

dotnet build src/Pellamor -c Release --nologo -v quiet
game=src/Pellamor/bin/Release/net10.0/pellamor.dll

levels=()
if [ "$#" -eq 0 ]; then
  for replay in content/replays/level*.replay; do
    name=$(basename "$replay")
    levels+=($((10#${name:5:2})))
  done
fi
for arg in "$@"; do
  if [[ "$arg" =~ ^([0-9]+)-([0-9]+)$ ]]; then
    for ((n = BASH_REMATCH[1]; n <= BASH_REMATCH[2]; n++)); do levels+=("$n"); done
  elif [[ "$arg" =~ ^[0-9]+$ ]]; then
    levels+=("$arg")
  else
    echo "record-replays: \"$arg\" is not a level number or a range like 7-9" >&2
    exit 2
  fi
done

for level in "${levels[@]}"; do
  name=$(printf 'level%02d.replay' "$level")
  if [ ! -f "content/replays/$name" ]; then
    echo "record-replays: level $level has no replay content/replays/$name to play" >&2
    exit 1
  fi
  cp "content/replays/$name" "$work/$name"
  data="$work/data-$level"
  dotnet "$game" --headless --replay "$work/$name" --record "content/replays/$name" --data-dir "$data" >/dev/null
  time=$(dotnet "$game" progress --data-dir "$data" \
    | tr -d ' \n' | sed -n "s/.*\"LvlTrec$level\":{\"type\":\"float\",\"value\":\([0-9.]*\)}.*/\1/p")
  echo "level $level: recorded content/replays/$name again, best time ${time:-none (it did not finish)}"
done
