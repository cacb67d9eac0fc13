"""Hazards, the same in every theme: dark crimson bodies with hot edges, apart from every ground and from the
player in brightness as well as in hue. Lava's surface rolls through eight frames whose wave repeats every tile,
so cells side by side join."""
import math

from sheet import Sheet, fmt

T = 64
BODY = "#5e120e"
DEEP = "#420a08"
CREST = "#ff8a2a"
HOT = "#ffd060"
OUTLINE = "#1e0604"
SPIKE = "#561418"
SPIKE_EDGE = "#ffb08a"
FRAMES = 8


def wave(phase, base, amplitude, step=4):
    points = [(x, base + amplitude * math.sin((x / T) * 2 * math.pi * 2 + phase)) for x in range(-8, T + 9, step)]
    return " ".join(f"L{fmt(x)} {fmt(y)}" for x, y in points)


def below(line, fill):
    return f'<path d="M-8 {T + 8} L-8 {line.split()[1]} {line} L{T + 8} {T + 8} Z" fill="{fill}"/>'


def lava_top(frame):
    phase = frame / FRAMES * 2 * math.pi
    surface = wave(phase, 12, 3)
    # Under the surface: the hot crest, the body under it and darker rolls deep down drifting the other way; above it, air.
    out = [below(surface, CREST), below(wave(phase + 0.8, 22, 2.5), BODY), below(wave(-phase, 46, 3), DEEP)]
    out.append(f'<path d="M-8 {surface.split()[1]} {surface}" stroke="{HOT}" stroke-width="3" fill="none"/>')
    # Embers that glow and fade.
    for k, (ex, ey) in enumerate([(14, 32), (40, 38), (54, 28)]):
        glow = 0.5 + 0.5 * math.sin(phase + k * 2.1)
        out.append(f'<circle cx="{ex}" cy="{ey}" r="{fmt(1.5 + glow * 1.5)}" fill="{CREST}" opacity="{fmt(0.35 + 0.5 * glow)}"/>')
    return "\n".join(out)


def lava_body():
    out = [f'<rect x="-2" y="-2" width="{T + 4}" height="{T + 4}" fill="{BODY}"/>']
    out.append(f'<path d="M-8 40 {wave(0.7, 40, 4)} L{T + 8} {T + 8} L-8 {T + 8} Z" fill="{DEEP}"/>')
    for ex, ey in [(12, 20), (46, 12), (30, 52)]:
        out.append(f'<circle cx="{ex}" cy="{ey}" r="2" fill="{CREST}" opacity="0.35"/>')
    return "\n".join(out)


def glow():
    # Even along its width, so the glow over a pool of many cells shows no seam; it fades out upwards, no edge.
    return f'<rect x="-2" y="0" width="{T + 4}" height="{T}" fill="url(#heat)"/>'


def bubble():
    return (f'<circle cx="8" cy="8" r="6" fill="{CREST}" stroke="{HOT}" stroke-width="2"/>'
            f'\n<circle cx="6" cy="6" r="2" fill="{HOT}"/>')


def spike():
    """One tooth, half a tile wide: a dark blade with a hot edge up its lit side and a pale glint at the tip."""
    w, h = 32, 40
    return "\n".join([
        f'<path d="M2 {h} L{w / 2} 2 L{w - 2} {h} Z" fill="{SPIKE}" stroke="{OUTLINE}" stroke-width="3" stroke-linejoin="round"/>',
        f'<path d="M6 {h - 3} L{w / 2} 7" stroke="{SPIKE_EDGE}" stroke-width="2.5" stroke-linecap="round"/>',
        f'<path d="M{w / 2 + 3} {h - 4} L{w / 2 + 1} 16" stroke="{DEEP}" stroke-width="2" stroke-linecap="round"/>',
        f'<circle cx="{w / 2}" cy="5" r="2" fill="{SPIKE_EDGE}"/>',
    ])


def build():
    sheet = Sheet("hazards", cell=(T, T), columns=8,
                  note="Hazards of every theme: lava-top-F the surface cell at frame F of its roll, lava-body the "
                       "cells below, lava-glow the heat over the surface, spike one tooth.")
    sheet.defs.append(f'<linearGradient id="heat" x1="0" y1="1" x2="0" y2="0"><stop offset="0" stop-color="{CREST}" stop-opacity="0.4"/>'
                      f'<stop offset="0.35" stop-color="{CREST}" stop-opacity="0.12"/><stop offset="1" stop-color="{CREST}" stop-opacity="0"/></linearGradient>')
    for frame in range(FRAMES):
        sheet.add(f"lava-top-{frame}", lava_top(frame), clip=True)
    sheet.add("lava-body", lava_body(), clip=True)
    sheet.add("lava-glow", glow(), clip=True)
    sheet.add("lava-bubble", bubble(), size=(16, 16))
    sheet.add("spike", spike(), size=(32, 40))
    return sheet
