"""The player's frames: one bean-shaped body with a sprout on top, a face, two arms and two legs, posed per frame."""
import math

from sheet import Sheet, fmt

BODY = "#f0e442"
BODY_SHADE = "#cdb92c"
LIGHT = "#fff8b8"
OUTLINE = "#3c340a"
EYE = "#ffffff"
PUPIL = "#18181f"
LEAF = "#5fb36a"
LEAF_DARK = "#2f6b3a"
CHEEK = "#f6b37a"

W, H = 80, 112  # the frame: the collider's 48 x 96 stands in its middle, feet on the bottom edge


def limb(x0, y0, x1, y1, width=9):
    return (f'<path d="M{fmt(x0)} {fmt(y0)} L{fmt(x1)} {fmt(y1)}" stroke="{OUTLINE}" stroke-width="{width}" '
            f'stroke-linecap="round" fill="none"/>')


def pose(bob=0.0, sx=1.0, sy=1.0, lean=0.0, legs=((-9, 0), (9, 0)), arms=((-1, 0.2), (1, 0.2)),
         eyes="open", mouth="smile", sprout=0.0):
    """The figure facing right. legs: (foot x offset, lift) each; arms: (side, raise -1 down .. 1 up) each."""
    parts = []
    foot_y = H - 3
    hip_y = H - 18 + bob
    cx = 40
    body_w, body_h = 56 * sx, 74 * sy
    bottom = hip_y + 2
    top = bottom - body_h
    # Legs first, behind the body.
    for dx, lift in legs:
        fx = cx + dx
        fy = foot_y - lift
        parts.append(limb(cx + dx * 0.4, hip_y - 4, fx, fy, 10))
        parts.append(f'<ellipse cx="{fmt(fx + 2)}" cy="{fmt(fy)}" rx="7" ry="4" fill="{OUTLINE}"/>')
    # Arms behind the body too: short nubs that swing.
    for side, lift in arms:
        sx0 = cx + side * body_w * 0.42
        sy0 = top + body_h * 0.62
        angle = math.radians(90 - lift * 80)
        ex = sx0 + side * math.cos(angle) * 4 + side * 8
        ey = sy0 + math.sin(angle) * 14 - lift * 6
        parts.append(limb(sx0, sy0, ex, ey, 9))
    g = [f'<g transform="translate({fmt(lean)} 0)">']
    # The body: a bean, rounder at the top.
    left, right = cx - body_w / 2, cx + body_w / 2
    r = body_w / 2
    g.append(f'<path d="M{fmt(left)} {fmt(top + r)} A{fmt(r)} {fmt(r)} 0 0 1 {fmt(right)} {fmt(top + r)} '
             f'L{fmt(right)} {fmt(bottom - 12)} Q{fmt(right)} {fmt(bottom)} {fmt(right - 12)} {fmt(bottom)} '
             f'L{fmt(left + 12)} {fmt(bottom)} Q{fmt(left)} {fmt(bottom)} {fmt(left)} {fmt(bottom - 12)} Z" '
             f'fill="{BODY}" stroke="{OUTLINE}" stroke-width="4" stroke-linejoin="round"/>')
    # Shade on the back, the light top edge over the crown.
    g.append(f'<path d="M{fmt(left + 5)} {fmt(bottom - 14)} Q{fmt(left + 6)} {fmt(bottom - 5)} {fmt(left + 16)} {fmt(bottom - 4)} '
             f'L{fmt(right - 14)} {fmt(bottom - 4)} Q{fmt(right - 5)} {fmt(bottom - 5)} {fmt(right - 5)} {fmt(bottom - 14)} Z" '
             f'fill="{BODY_SHADE}"/>')
    g.append(f'<path d="M{fmt(left + 9)} {fmt(top + r - 2)} A{fmt(r - 9)} {fmt(r - 9)} 0 0 1 {fmt(cx + r * 0.55)} {fmt(top + 10)}" '
             f'stroke="{LIGHT}" stroke-width="5" stroke-linecap="round" fill="none"/>')
    # A sprout on the crown: it sways with the motion and makes the outline read at a glance.
    sway = sprout * 10
    stem_top = (cx - 2 + sway, top - 13)
    g.append(f'<path d="M{fmt(cx - 2)} {fmt(top + 2)} Q{fmt(cx - 3 + sway * 0.3)} {fmt(top - 6)} {fmt(stem_top[0])} {fmt(stem_top[1])}" '
             f'stroke="{LEAF_DARK}" stroke-width="3.5" fill="none" stroke-linecap="round"/>')
    lx, ly = stem_top
    g.append(f'<path d="M{fmt(lx)} {fmt(ly)} Q{fmt(lx + 6)} {fmt(ly - 10)} {fmt(lx + 17)} {fmt(ly - 7)} '
             f'Q{fmt(lx + 12)} {fmt(ly + 3)} {fmt(lx)} {fmt(ly)} Z" fill="{LEAF}" stroke="{LEAF_DARK}" stroke-width="2.5" stroke-linejoin="round"/>')
    # The face looks the way the figure faces (right).
    ey = top + body_h * 0.36
    for ex in (cx + 4, cx + 19):
        if eyes == "open":
            g.append(f'<ellipse cx="{fmt(ex)}" cy="{fmt(ey)}" rx="6" ry="8" fill="{EYE}" stroke="{OUTLINE}" stroke-width="2"/>')
            g.append(f'<ellipse cx="{fmt(ex + 2)}" cy="{fmt(ey + 1)}" rx="3.2" ry="4.5" fill="{PUPIL}"/>')
        elif eyes == "wide":
            g.append(f'<ellipse cx="{fmt(ex)}" cy="{fmt(ey - 1)}" rx="7" ry="9" fill="{EYE}" stroke="{OUTLINE}" stroke-width="2"/>')
            g.append(f'<circle cx="{fmt(ex + 2)}" cy="{fmt(ey - 3)}" r="3" fill="{PUPIL}"/>')
        elif eyes == "down":
            g.append(f'<ellipse cx="{fmt(ex)}" cy="{fmt(ey)}" rx="6" ry="8" fill="{EYE}" stroke="{OUTLINE}" stroke-width="2"/>')
            g.append(f'<ellipse cx="{fmt(ex + 1)}" cy="{fmt(ey + 4)}" rx="3.2" ry="3.5" fill="{PUPIL}"/>')
        elif eyes == "shut":
            g.append(f'<path d="M{fmt(ex - 6)} {fmt(ey + 1)} Q{fmt(ex)} {fmt(ey + 6)} {fmt(ex + 6)} {fmt(ey + 1)}" '
                     f'stroke="{OUTLINE}" stroke-width="3" fill="none" stroke-linecap="round"/>')
        elif eyes == "cross":
            g.append(f'<path d="M{fmt(ex - 5)} {fmt(ey - 5)} L{fmt(ex + 5)} {fmt(ey + 5)} M{fmt(ex + 5)} {fmt(ey - 5)} L{fmt(ex - 5)} {fmt(ey + 5)}" '
                     f'stroke="{OUTLINE}" stroke-width="3.5" stroke-linecap="round"/>')
    g.append(f'<ellipse cx="{fmt(cx + 26)}" cy="{fmt(ey + 11)}" rx="4" ry="2.5" fill="{CHEEK}"/>')
    my = ey + 14
    if mouth == "smile":
        g.append(f'<path d="M{fmt(cx + 7)} {fmt(my)} Q{fmt(cx + 12)} {fmt(my + 5)} {fmt(cx + 17)} {fmt(my)}" stroke="{OUTLINE}" stroke-width="2.5" fill="none" stroke-linecap="round"/>')
    elif mouth == "open":
        g.append(f'<ellipse cx="{fmt(cx + 12)}" cy="{fmt(my + 1)}" rx="4" ry="5" fill="{OUTLINE}"/>')
    elif mouth == "flat":
        g.append(f'<path d="M{fmt(cx + 7)} {fmt(my + 1)} L{fmt(cx + 17)} {fmt(my + 1)}" stroke="{OUTLINE}" stroke-width="2.5" stroke-linecap="round"/>')
    elif mouth == "wobble":
        g.append(f'<path d="M{fmt(cx + 5)} {fmt(my + 2)} Q{fmt(cx + 8)} {fmt(my - 2)} {fmt(cx + 11)} {fmt(my + 2)} Q{fmt(cx + 14)} {fmt(my + 6)} {fmt(cx + 18)} {fmt(my + 1)}" stroke="{OUTLINE}" stroke-width="2.5" fill="none" stroke-linecap="round"/>')
    g.append('</g>')
    return "\n".join(parts + g)


def frames():
    yield "idle-0", pose(mouth="smile")
    yield "idle-1", pose(bob=1.5, sx=1.03, sy=0.97, mouth="smile", sprout=-0.2)
    yield "idle-2", pose(bob=1.5, sx=1.03, sy=0.97, eyes="shut", mouth="smile", sprout=-0.1)
    # Six steps of a run: the feet pass each other, the body bobs and leans into the way it runs.
    for i in range(6):
        t = i / 6 * 2 * math.pi
        front = math.cos(t) * 14
        lift_a = max(0.0, math.sin(t)) * 10
        lift_b = max(0.0, -math.sin(t)) * 10
        bob = -abs(math.sin(t)) * 4 + 2
        swing = math.cos(t) * 0.8
        yield f"run-{i}", pose(bob=bob, lean=3, legs=((front, lift_a), (-front, lift_b)),
                               arms=((-1, -swing), (1, swing)), mouth="open" if i % 3 == 0 else "smile", sprout=-0.5)
    yield "jump", pose(bob=-3, sx=0.94, sy=1.05, legs=((-6, 12), (8, 6)), arms=((-1, 0.9), (1, 0.9)), eyes="wide", mouth="open", sprout=-0.6)
    yield "fall", pose(bob=-2, sx=1.0, sy=1.0, legs=((-10, 2), (10, 4)), arms=((-1, 1.0), (1, 0.7)), eyes="wide", mouth="wobble", sprout=0.7)
    # On a grip wall at its right: pressed to it, a hand up on it, sliding with a look down.
    yield "wall", pose(bob=0, lean=4, legs=((4, 10), (12, 16)), arms=((-1, -0.4), (1, 1.0)), eyes="down", mouth="flat", sprout=0.5)
    yield "land", pose(bob=6, sx=1.12, sy=0.86, legs=((-14, 0), (14, 0)), arms=((-1, -0.6), (1, -0.6)), eyes="shut", mouth="flat", sprout=0.4)
    yield "dead-0", pose(bob=0, sx=1.08, sy=0.94, legs=((-12, 4), (12, 4)), arms=((-1, 1.0), (1, 1.0)), eyes="cross", mouth="open", sprout=0.8)
    yield "dead-1", pose(bob=4, sx=1.18, sy=0.82, legs=((-16, 0), (16, 0)), arms=((-1, 0.5), (1, 0.5)), eyes="cross", mouth="wobble", sprout=-0.8)


def build():
    sheet = Sheet("player", cell=(W, H), columns=6,
                  note="The player, facing right (the game mirrors it). Feet on the bottom edge of each frame; "
                       "the collider is the middle 48 x 96.")
    for name, art in frames():
        sheet.add(name, art)
    return sheet
