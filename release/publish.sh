#!/usr/bin/env bash
# A release of the game that runs on its own: the .NET runtime, the native raylib and SQLite libraries and
# the content folder in one folder, checked by running it, then packed.
#
#   bash release/publish.sh              linux-x64: dist/pellamor-linux-x64/ and dist/pellamor-linux-x64.tar.gz
#   bash release/publish.sh win-x64      Windows (pellamor.exe, raylib.dll, e_sqlite3.dll): dist/pellamor-win-x64.zip
#   bash release/publish.sh osx-arm64    Apple silicon: dist/pellamor-osx-arm64/Pellamor.app, packed as .tar.gz
#
# Each starts with this one command, which also works by hand on any machine with the .NET 10 SDK:
#   dotnet publish src/Pellamor -c Release -r RID --self-contained -o dist/pellamor-RID $trim
# with the options in $trim below. A build for another system is only checked for its files; it is run only
# where it can run.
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

# No debugging symbols, and only the runtime's own trimmable libraries trimmed: the game's assemblies and the
# packages' stay whole, since the scene data names components, fields and methods that only reflection reaches.
# The trim analysis warns about exactly that reflection, which the partial mode leaves alone.
trim=(-p:DebugType=none -p:PublishTrimmed=true -p:TrimMode=partial -p:EnableTrimAnalyzer=false -p:SuppressTrimAnalysisWarnings=true)

export DOTNET_CLI_TELEMETRY_OPTOUT=1 DOTNET_NOLOGO=1
rm -rf "$out" "$out.tar.gz" "$out.zip"
dotnet publish src/Pellamor -c Release -r "$rid" --self-contained -o "$out" "${trim[@]}"
cp LICENSE "$out/"
if [ "$rid" = linux-x64 ]; then
  cp release/pellamor.desktop release/pellamor.svg release/com.pellamor.game.metainfo.xml "$out/"
fi
if compgen -G "$out/*.pdb" >/dev/null; then
  echo "publish: debugging symbols were left in $out" >&2
  exit 1
fi

for file in "$program" "${natives[@]}" LICENSE content/build.json content/settings/gpgs-ids.json content/fonts/DejaVuSans.ttf content/fonts/DejaVuSans-LICENSE.txt content/icons/pellamor.png; do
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
  # Every level's solution, so a trimmed library that a level needed would show here and not at a player's.
  for replay in content/replays/level*.replay; do
    rm -rf "$check/replay"
    env -i PATH=/usr/bin:/bin HOME="$check/home" "$check/game/$program" --headless --replay "$replay" --data-dir "$check/replay" >/dev/null
    level=$(basename "$replay" .replay)
    if ! "$check/game/$program" progress --data-dir "$check/replay" | grep -q "\"LvlTrec$((10#${level#level}))\""; then
      echo "publish: the released game did not finish $replay" >&2
      exit 1
    fi
  done
  echo "publish: $out runs on its own (--help, level 1 headless for 60 frames, and every level's solution replay)"
else
  echo "publish: $out has its files; it is not run on this machine"
fi

case "$rid" in
  win-x64)
    (cd dist && zip -qr "pellamor-$rid.zip" "pellamor-$rid")
    echo "publish: $out.zip"
    ;;
  osx-arm64)
    # A bundle the Finder opens with a double click: the program and its folder in Contents/MacOS, where it
    # finds its content beside it, and the icon in Resources.
    bundle=$out/Pellamor.app
    staged=$(mktemp -d)
    mv "$out"/* "$staged/"
    mkdir -p "$bundle/Contents/MacOS" "$bundle/Contents/Resources"
    mv "$staged"/* "$bundle/Contents/MacOS/"
    rmdir "$staged"
    cp release/pellamor.icns "$bundle/Contents/Resources/"
    sed "s/@VERSION@/$("$(command -v dotnet)" msbuild src/Pellamor -getProperty:Version -nologo)/" release/Info.plist > "$bundle/Contents/Info.plist"
    cp LICENSE "$out/"
    tar -C dist -czf "$out.tar.gz" "pellamor-$rid"
    echo "publish: $bundle, packed as $out.tar.gz"
    ;;
  *)
    tar -C dist -czf "$out.tar.gz" "pellamor-$rid"
    echo "publish: $out.tar.gz"
    ;;
esac
