"""A sheet of sprites written as plain SVG: each sprite a group with an id, moved into its cell by a translate,
whose first element is its frame (a rect of class "box", no fill)."""


def fmt(v):
    text = f"{v:.2f}".rstrip("0").rstrip(".")
    return "0" if text == "-0" else text


class Sheet:
    def __init__(self, name, cell, columns, note, gap=16):
        self.name = name
        self.cell = cell
        self.columns = columns
        self.note = note
        self.gap = gap
        self.sprites = []
        self.defs = []

    def add(self, sprite_id, body, size=None, clip=False):
        self.sprites.append((sprite_id, body, size or self.cell, clip))

    def svg(self):
        cw, ch = self.cell
        rows = (len(self.sprites) + self.columns - 1) // self.columns
        width = self.columns * (cw + self.gap) + self.gap
        height = rows * (ch + self.gap) + self.gap
        out = [
            '<?xml version="1.0" encoding="UTF-8"?>',
            f'<svg xmlns="http://www.w3.org/2000/svg" width="{width}" height="{height}" viewBox="0 0 {width} {height}">',
            f'  <!-- {self.note} -->',
            '  <!-- 64 units are one tile of the world. Each sprite is a group with an id; its first element, the rect of',
            '       class "box", is its frame. Move a sprite by moving its group; the frame sets where it stands. -->',
        ]
        clips = sorted({size for _, _, size, clip in self.sprites if clip})
        if clips or self.defs:
            out.append('  <defs>')
            for w, h in clips:
                out.append(f'    <clipPath id="frame-{fmt(w)}x{fmt(h)}"><rect width="{fmt(w)}" height="{fmt(h)}"/></clipPath>')
            out.extend('    ' + d for d in self.defs)
            out.append('  </defs>')
        for i, (sprite_id, body, (w, h), clip) in enumerate(self.sprites):
            x = self.gap + (i % self.columns) * (cw + self.gap)
            y = self.gap + (i // self.columns) * (ch + self.gap)
            out.append(f'  <g id="{sprite_id}" transform="translate({x} {y})">')
            out.append(f'    <rect class="box" width="{fmt(w)}" height="{fmt(h)}" fill="none"/>')
            inner = body.strip().splitlines()
            if clip:
                out.append(f'    <g clip-path="url(#frame-{fmt(w)}x{fmt(h)})">')
                out.extend('      ' + line for line in inner)
                out.append('    </g>')
            else:
                out.extend('    ' + line for line in inner)
            out.append('  </g>')
        out.append('</svg>')
        return "\n".join(out) + "\n"
