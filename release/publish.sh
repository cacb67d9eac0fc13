#!/usr/bin/env bash
# A release of the game that runs on its own: the .NET runtime, the native raylib and SQLite libraries and
# the content folder in one folder, checked by running it, then packed as a .tar.gz.
#
#   bash release/publish.sh              linux-x64: dist/pellamor-linux-x64/ and dist/pellamor-linux-x64.tar.gz
#   bash release/publish.sh win-x64      the same steps for Windows (pellamor.exe, raylib.dll, e_sqlite3.dll)
#   bash release/publish.sh osx-arm64    the same steps for Apple silicon (libraylib.dylib, libe_sqlite3.dylib)
#
# Each is this one command, which also works by hand on any machine with the .NET 10 SDK:
#   dotnet publish src/Pellamor -c Release -r linux-x64 --self-contained -o dist/pellamor-linux-x64
#   dotnet publish src/Pellamor -c Release -r win-x64 --self-contained -o dist/pellamor-win-x64
#   dotnet publish src/Pellamor -c Release -r osx-arm64 --self-contained -o dist/pellamor-osx-arm64
# A build for another system is only checked for its files; it is run only where it can run.
set -euo pipefail
cd "$(dirname "$0")/.."

rid=${1:-linux-x64}
case "$rid" in
  linux-x64) natives=(libraylib.so libe_sqlite3.so); program=pellamor ;;
  win-x64) natives=(raylib.dll e_sqlite3.dll); program=pellamor.exe ;;
  osx-arm64) natives=(libraylib.dylib libe_sqlite3.dylib); program=pellamor ;;
  *) echo "publish: no release is made for '$rid' (linux-x64, win-x64 or osx-arm64)" >&2; exit 2 ;;
esac
out=dist/pellamor-$rid

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
rm -rf "$out"
dotnet publish src/Pellamor -c Release -r "$rid" --self-contained -o "$out"
if [ "$rid" = linux-x64 ]; then
  cp release/pellamor.desktop release/pellamor.svg "$out/"
fi

for file in "$program" "${natives[@]}" content/build.json content/settings/gpgs-ids.json content/fonts/DejaVuSans.ttf; do
  if [ ! -e "$out/$file" ]; then
    echo "publish: $out/$file is missing from the release" >&2
    exit 1
  fi
done

if [ "$rid" = linux-x64 ] && [ "$(uname -s)-$(uname -m)" = Linux-x86_64 ]; then
  # Run from a copy elsewhere, with no SDK on the PATH and a data folder of its own, so it proves the
  # folder carries everything the game needs.
  check=$(mktemp -d)
  trap 'rm -rf "$check"' EXIT
  cp -r "$out" "$check/game"
  env -i PATH=/usr/bin:/bin HOME="$check/home" "$check/game/$program" --help >/dev/null
  env -i PATH=/usr/bin:/bin HOME="$check/home" "$check/game/$program" --headless --scene 2 --frames 60 --data-dir "$check/data" >/dev/null
  if [ ! -f "$check/data/progress.db" ]; then
    echo "publish: the released game ran but made no progress store" >&2
    exit 1
  fi
  echo "publish: $out runs on its own (--help, and level 1 headless for 60 frames)"
else
  echo "publish: $out has its files; it is not run on this machine"
fi

tar -C dist -czf "$out.tar.gz" "pellamor-$rid"
echo "publish: $out.tar.gz"
