"""The mechanics' solid parts: boards of planks that give way, a lift's ends and middle, a crusher's block, a
spring's pad and base. Flat fills, a darker outline, a light top edge. Parts drawn in greys are tinted with the
theme's colour by the game; the planks and the crusher carry their own colours."""
from sheet import Sheet, fmt

# The fills of the planks are the game's plank colours (Looks/MechanicColors.cs): the contrast test reads them here.
WOOD = ("#e2c48c", "#8a6a3e", "#f4e2bc", "#c9a66c")
BIRCH = ("#faf4e6", "#8e8070", "#ffffff", "#d8cfbf")
HAZARD = "#d55e00"
HAZARD_EDGE = "#ffbe8c"
STEEL = ("#8a8f98", "#3e4148", "#c4c8d0")
DARK = "#1e1e28"
GREYS = ("#d4d4d4", "#5a5a5a", "#ffffff", "#9a9a9a")


def board(colours):
    fill, edge, light, grain = colours
    return f"""
<rect x="1.5" y="1.5" width="29" height="29" rx="3" fill="{fill}" class="fill" stroke="{edge}" stroke-width="3"/>
<path d="M4 5 L28 5" stroke="{light}" stroke-width="3" stroke-linecap="round"/>
<path d="M6 13 Q16 11 26 14" stroke="{grain}" stroke-width="1.5" fill="none"/>
<path d="M5 22 Q14 24 25 21" stroke="{grain}" stroke-width="1.5" fill="none"/>
<circle cx="8" cy="17" r="1.8" fill="{edge}"/>
<circle cx="24" cy="17" r="1.8" fill="{edge}"/>
"""


def lift_end():
    fill, edge, light, bolt = GREYS
    return f"""
<path d="M8 1.5 L16 1.5 L16 30.5 L8 30.5 Q1.5 30.5 1.5 24 L1.5 8 Q1.5 1.5 8 1.5 Z" fill="{fill}" stroke="{edge}" stroke-width="3"/>
<path d="M6 5 L16 5" stroke="{light}" stroke-width="3" stroke-linecap="round"/>
<circle cx="9" cy="17" r="2.5" fill="{bolt}" stroke="{edge}" stroke-width="1"/>
"""


def lift_middle():
    fill, edge, light, _ = GREYS
    return f"""
<rect x="0" y="0" width="64" height="32" fill="{edge}"/>
<rect x="0" y="3" width="64" height="26" fill="{fill}"/>
<rect x="0" y="4" width="64" height="2.5" fill="{light}"/>
"""


def crusher():
    fill, edge, light = STEEL
    stripes = "\n".join(
        f'<path d="M{14 + i * 30} 8 L{34 + i * 30} 8 L{14 + i * 30} 92 L{-6 + i * 30} 92 Z" fill="{HAZARD}" opacity="0.85"/>'
        for i in range(4))
    teeth = "\n".join(
        f'<path d="M{2 + i * 31} 104 L{33 + i * 31} 104 L{17.5 + i * 31} 126 Z" fill="{HAZARD}" stroke="{HAZARD_EDGE}" stroke-width="2.5" stroke-linejoin="round"/>'
        for i in range(4))
    return f"""
<rect x="2" y="2" width="124" height="102" rx="6" fill="{fill}" stroke="{edge}" stroke-width="4"/>
<g clip-path="url(#crusher-face)">
{stripes}
</g>
<path d="M9 9 L119 9" stroke="{light}" stroke-width="4" stroke-linecap="round"/>
<rect x="54" y="40" width="20" height="24" rx="3" fill="{DARK}" opacity="0.5"/>
{teeth}
"""


def spring_pad():
    fill, edge, light = "#0072b2", "#003a5c", "#7cc6f0"
    return f"""
<rect x="2" y="2" width="54" height="8" rx="4" fill="{fill}" stroke="{edge}" stroke-width="2.5"/>
<path d="M7 4.5 L51 4.5" stroke="{light}" stroke-width="2" stroke-linecap="round"/>
"""


def spring_base():
    fill, edge, light = STEEL
    return f"""
<rect x="1.5" y="1.5" width="48" height="5" rx="2" fill="{fill}" stroke="{edge}" stroke-width="2"/>
<path d="M5 3 L46 3" stroke="{light}" stroke-width="1.2" stroke-linecap="round"/>
"""


def build():
    sheet = Sheet("mechanics", cell=(128, 128), columns=4,
                  note="The mechanics' solid parts. Grey parts are tinted by the theme; planks and the crusher keep their colours.")
    sheet.defs.append('<clipPath id="crusher-face"><rect x="4" y="4" width="120" height="98" rx="5"/></clipPath>')
    sheet.add("plank-wood", board(WOOD), size=(32, 32))
    sheet.add("plank-birch", board(BIRCH), size=(32, 32))
    sheet.add("lift-end", lift_end(), size=(16, 32))
    sheet.add("lift-middle", lift_middle(), size=(64, 32))
    sheet.add("crusher", crusher(), size=(128, 128))
    sheet.add("spring-pad", spring_pad(), size=(58, 12))
    sheet.add("spring-base", spring_base(), size=(51, 8))
    return sheet
