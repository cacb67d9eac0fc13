"""Terrain per theme: for each style (ground, platform, grip) the 16 cases of which side neighbours are solid
(north 1, east 2, south 4, west 8: the id's number is their sum), two more of the ground's inside and top cells
with other stones (-v1, -v2), and the four inner corners drawn over a cell
whose two sides are solid but whose corner between them is open."""
from sheet import Sheet, fmt

N, E, S, W = 1, 2, 4, 8
T = 64

THEMES = {
    # face, face shade, outline, top, top light, block, block shade, block light, grip, grip ridge
    "meadow": dict(face="#a97e54", shade="#86603c", outline="#3a2614", top="#60b254", top_light="#a6e07a",
                   block="#a88a64", block_shade="#85694a", block_light="#d8c09a", grip="#7f9c64", ridge="#c4e29a",
                   surface="grass"),
    "caves": dict(face="#9085a2", shade="#6e6482", outline="#272036", top="#78b8a0", top_light="#b6e6d2",
                  block="#948aa8", block_shade="#72688a", block_light="#c0b8d2", grip="#6f8e8c", ridge="#b2dcd4",
                  surface="moss"),
    "factory": dict(face="#838b95", shade="#646b74", outline="#23272e", top="#c4ccd6", top_light="#eef2f6",
                    block="#a89878", block_shade="#857658", block_light="#d8caa8", grip="#7c8896", ridge="#c6d2de",
                    surface="plate"),
    "sky": dict(face="#87899a", shade="#696b7c", outline="#3c3a5e", top="#f0f0fa", top_light="#ffffff",
                block="#b0b8d8", block_shade="#8c94b6", block_light="#e2e6f6", grip="#92aab8", ridge="#dcf0f6",
                surface="cloud"),
}


def rounded(x0, y0, x1, y1, corners, r=12):
    """A rectangle whose corners (nw, ne, se, sw) are rounded where asked."""
    nw, ne, se, sw = (r if c else 0 for c in corners)
    d = [f"M{fmt(x0 + nw)} {fmt(y0)}", f"L{fmt(x1 - ne)} {fmt(y0)}"]
    if ne: d.append(f"Q{fmt(x1)} {fmt(y0)} {fmt(x1)} {fmt(y0 + ne)}")
    d.append(f"L{fmt(x1)} {fmt(y1 - se)}")
    if se: d.append(f"Q{fmt(x1)} {fmt(y1)} {fmt(x1 - se)} {fmt(y1)}")
    d.append(f"L{fmt(x0 + sw)} {fmt(y1)}")
    if sw: d.append(f"Q{fmt(x0)} {fmt(y1)} {fmt(x0)} {fmt(y1 - sw)}")
    d.append(f"L{fmt(x0)} {fmt(y0 + nw)}")
    if nw: d.append(f"Q{fmt(x0)} {fmt(y0)} {fmt(x0 + nw)} {fmt(y0)}")
    return " ".join(d) + " Z"


def extents(mask, inset=3):
    """Open sides stop just inside the cell; solid ones run past it, so the outline shows only where air is."""
    x0 = -10 if mask & W else inset
    x1 = T + 10 if mask & E else T - inset
    y0 = -10 if mask & N else inset
    y1 = T + 10 if mask & S else T - inset
    corners = (not mask & N and not mask & W, not mask & N and not mask & E,
               not mask & S and not mask & E, not mask & S and not mask & W)
    return x0, y0, x1, y1, corners


def tile(style, mask, p, variant=0):
    x0, y0, x1, y1, corners = extents(mask)
    fill = {"ground": p["face"], "platform": p["block"], "grip": p["grip"]}[style]
    shade = {"ground": p["shade"], "platform": p["block_shade"], "grip": p["shade"]}[style]
    light = {"ground": p["top_light"], "platform": p["block_light"], "grip": p["ridge"]}[style]
    out = [f'<path d="{rounded(x0, y0, x1, y1, corners)}" fill="{fill}"/>']
    # Shade under the face where it meets air below, and down the side away from the light.
    if not mask & S:
        out.append(f'<path d="{rounded(x0, y1 - 10, x1, y1, (False, False, corners[2], corners[3]))}" fill="{shade}"/>')
    if not mask & E:
        out.append(f'<rect x="{fmt(x1 - 7)}" y="{fmt(max(y0, -10))}" width="7" height="{fmt(y1 - max(y0, -10))}" fill="{shade}" opacity="0.6"/>')
    out.extend(details(style, mask, p, shade, light, variant))
    out.append(f'<path d="{rounded(x0, y0, x1, y1, corners)}" fill="none" stroke="{p["outline"]}" stroke-width="5" stroke-linejoin="round"/>')
    if not mask & N:
        out.extend(top(style, mask, p, x0, x1, y0, corners, light))
    return "\n".join(out)


def details(style, mask, p, shade, light, variant):
    out = []
    if style == "ground":
        # Stones in the earth, placed by the case so neighbours differ.
        seed = (mask * 37 + 11 + variant * 53) % 97
        for k in range(3):
            sx = 10 + (seed * (k + 3) * 7) % 44
            sy = 24 + (seed * (k + 5) * 5) % 30
            rx = 3 + (seed + k) % 3
            out.append(f'<ellipse cx="{sx}" cy="{sy}" rx="{rx + 1}" ry="{rx}" fill="{shade}"/>')
            out.append(f'<path d="M{sx - rx + 1} {sy - rx + 1} Q{sx} {sy - rx - 1} {sx + rx - 1} {sy - rx + 1}" stroke="{light}" stroke-width="1.5" fill="none" opacity="0.7"/>')
    elif style == "platform":
        # Blocks laid as bricks, each with a light top edge.
        out.append(f'<path d="M-10 32 L74 32 M32 -10 L32 32 M16 32 L16 74 M48 32 L48 74" stroke="{shade}" stroke-width="3"/>')
        out.append(f'<path d="M2 35.5 L14 35.5 M19 35.5 L46 35.5 M51 35.5 L62 35.5 M2 3.5 L30 3.5 M35 3.5 L62 3.5" stroke="{light}" stroke-width="2" opacity="0.8"/>')
    else:
        # Ridges to hold on to, down both faces, and a groove between them.
        out.append(f'<path d="M32 -10 L32 74" stroke="{shade}" stroke-width="4"/>')
        for y in (8, 24, 40, 56):
            out.append(f'<path d="M4 {y + 6} L20 {y} M44 {y} L60 {y + 6}" stroke="{p["outline"]}" stroke-width="5" stroke-linecap="round"/>')
            out.append(f'<path d="M5 {y + 4} L19 {y - 1.5} M45 {y - 1.5} L59 {y + 4}" stroke="{light}" stroke-width="2.5" stroke-linecap="round"/>')
    return out


def top(style, mask, p, x0, x1, y0, corners, light):
    """The top surface of a cell with air above: the theme's surface on ground, a light edge on the rest."""
    out = []
    nw, ne = corners[0], corners[1]
    if style != "ground":
        out.append(f'<path d="M{fmt(x0 + (10 if nw else 0))} {fmt(y0 + 5)} L{fmt(x1 - (10 if ne else 0))} {fmt(y0 + 5)}" '
                   f'stroke="{light}" stroke-width="3" stroke-linecap="round"/>')
        return out
    surface = p["surface"]
    depth = 15
    strip = rounded(x0 - 1, y0 - 1, x1 + 1, y0 + depth, (nw, ne, False, False), r=11)
    out.append(f'<path d="{strip}" fill="{p["top"]}" stroke="{p["outline"]}" stroke-width="4" stroke-linejoin="round"/>')
    # The strip's lower edge, wavy, over the face.
    wave = " ".join(f"Q{fmt(x + 4)} {fmt(y0 + depth + (5 if (x // 8) % 2 == 0 else 2))} {fmt(x + 8)} {fmt(y0 + depth)}" for x in range(int(x0) - 8, int(x1) + 8, 8))
    out.append(f'<path d="M{fmt(x0 - 8)} {fmt(y0 + depth)} {wave}" fill="{p["top"]}" stroke="{p["outline"]}" stroke-width="2.5"/>')
    out.append(f'<path d="M{fmt(x0 + (9 if nw else 0))} {fmt(y0 + 4)} L{fmt(x1 - (9 if ne else 0))} {fmt(y0 + 4)}" stroke="{p["top_light"]}" stroke-width="3" stroke-linecap="round"/>')
    if surface == "grass":
        for gx in (10, 26, 42, 56):
            if x0 < gx < x1:
                out.append(f'<path d="M{gx - 3} {fmt(y0 + 2)} L{gx} {fmt(y0 - 6)} L{gx + 3} {fmt(y0 + 2)} Z" fill="{p["top"]}" stroke="{p["outline"]}" stroke-width="1.5" stroke-linejoin="round"/>')
    elif surface == "moss":
        for gx in (14, 38, 54):
            if x0 < gx < x1:
                out.append(f'<path d="M{gx - 3} {fmt(y0 + depth + 2)} Q{gx} {fmt(y0 + depth + 12)} {gx + 3} {fmt(y0 + depth + 2)} Z" fill="{p["top"]}" stroke="{p["outline"]}" stroke-width="1.5"/>')
    elif surface == "plate":
        for gx in (12, 52):
            if x0 < gx < x1:
                out.append(f'<circle cx="{gx}" cy="{fmt(y0 + 9)}" r="2.5" fill="{p["shade"]}" stroke="{p["outline"]}" stroke-width="1"/>')
    elif surface == "cloud":
        for gx in (12, 32, 52):
            if x0 - 4 < gx < x1 + 4:
                out.append(f'<circle cx="{gx}" cy="{fmt(y0 + 3)}" r="7" fill="{p["top"]}"/>')
        out.append(f'<path d="M{fmt(x0 + (9 if nw else 0))} {fmt(y0 + 1)} L{fmt(x1 - (9 if ne else 0))} {fmt(y0 + 1)}" stroke="{p["top_light"]}" stroke-width="3" stroke-linecap="round"/>')
    return out


def inner(corner, p):
    """The outline's turn at an inner corner: where the solid cells beside and above meet over an open corner."""
    cx = T if "e" in corner else 0
    cy = 0 if "n" in corner else T
    return f'<circle cx="{cx}" cy="{cy}" r="5.5" fill="{p["outline"]}"/>'


def build():
    sheets = []
    for theme, p in THEMES.items():
        sheet = Sheet(f"terrain-{theme}", cell=(T, T), columns=16,
                      note=f"Terrain of the {theme}: style-N, N the sum of the solid neighbours (north 1, east 2, "
                           f"south 4, west 8); style-inner-CORNER over a cell whose corner alone is open.")
        for style in ("ground", "platform", "grip"):
            for mask in range(16):
                sheet.add(f"{style}-{mask}", tile(style, mask, p), clip=True)
            if style == "ground":
                # Other stones for the cells seen most, inside and on top, so a wide stretch does not repeat.
                for mask in (14, 15):
                    for variant in (1, 2):
                        sheet.add(f"{style}-{mask}-v{variant}", tile(style, mask, p, variant), clip=True)
            for corner in ("ne", "nw", "se", "sw"):
                sheet.add(f"{style}-inner-{corner}", inner(corner, p), clip=True)
        sheets.append(sheet)
    return sheets
