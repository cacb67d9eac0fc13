"""Writes the game's sheets under content/art/ from the drawings in this folder: python3 tools/art/make-art.py.
The sheets are the art: hand edits in an SVG editor are kept until this is run again."""
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))

import hazards  # noqa: E402
import mechanics  # noqa: E402
import player  # noqa: E402
import terrain  # noqa: E402

ART = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "..", "content", "art")


def main():
    os.makedirs(ART, exist_ok=True)
    for sheet in [player.build(), hazards.build(), mechanics.build(), *terrain.build()]:
        path = os.path.join(ART, sheet.name + ".svg")
        with open(path, "w", encoding="utf-8", newline="\n") as f:
            f.write(sheet.svg())
        print(os.path.relpath(path))


if __name__ == "__main__":
    main()
