#!/usr/bin/env bash
# Draws the game's icon files from release/pellamor.svg; run it again after changing the drawing and commit what
# it writes:
#   content/icons/pellamor.png   256 px, the window's icon (raylib's SetWindowIcon)
#   release/pellamor.ico         16 to 256 px, the Windows program's icon
#   release/pellamor.icns        128 to 512 px, the macOS bundle's icon
# Needs rsvg-convert (librsvg2-bin), ImageMagick's convert and python3.
set -euo pipefail
cd "$(dirname "$0")/.."

work=$(mktemp -d)
trap 'rm -rf "$work"' EXIT
for size in 16 24 32 48 64 128 256 512; do
  rsvg-convert -w "$size" -h "$size" release/pellamor.svg -o "$work/$size.png"
done

mkdir -p content/icons
cp "$work/256.png" content/icons/pellamor.png
convert "$work"/{16,24,32,48,64,128,256}.png release/pellamor.ico

# An .icns is a header and one PNG per size, each behind its four-letter type and length.
python3 - "$work" release/pellamor.icns <<'PY'
import struct, sys
work, out = sys.argv[1], sys.argv[2]
entries = b"".join(
    kind + struct.pack(">I", 8 + len(data)) + data
    for kind, size in ((b"ic07", 128), (b"ic08", 256), (b"ic09", 512))
    for data in [open(f"{work}/{size}.png", "rb").read()]
)
open(out, "wb").write(b"icns" + struct.pack(">I", 8 + len(entries)) + entries)
PY
echo "icons: content/icons/pellamor.png, release/pellamor.ico, release/pellamor.icns"
