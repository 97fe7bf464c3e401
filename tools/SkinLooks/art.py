"""The body-part pictures of every skin's three looks.

Every part keeps Classic's canvas, outline and joint point (the canvas centre is the sprite's pivot), so a part drops
onto Classic's bones unchanged. A part that needs room beyond Classic's canvas (a mohawk, horns, a tall hat) grows its
canvas by the same amount on both sides, which keeps the pivot where it was.
"""

# Classic's outlines, in each part's own canvas.
HEAD = "M6 22 Q5 6 26 5 Q47 5 47 22 L46 34 Q44 44 30 45 L20 45 Q8 44 7 34 Z"
TORSO = "M5 8 Q6 2 14 2 L30 2 Q38 2 39 8 L41 56 Q22 60 3 56 Z"
BELLY = "M4 50 L10 58 L15 51 L21 59 L27 51 L33 58 L40 50 L40 56 L4 56 Z"
HAND = "M44 2 Q56 1 55 9 Q56 17 44 16 Z"
FINGERS = "M49 4 L55 3 M50 9 L56 9 M49 14 L55 15"
SHOE = "M0 58 L20 58 Q30 58 30 64 L30 67 L0 67 Z"
SHIN_RAGS = "M2 50 L6 56 L10 51 L14 57 L18 51 L18 58 L2 58 Z"

# Classic's three zombies: their skin and eyes stay with them in every skin.
CLASSIC = {
    1: dict(skin="#8fbf5a", eye="#f4f1b0"),
    2: dict(skin="#9fb39a", eye="#ff6b4a"),
    3: dict(skin="#a7c46f", eye="#eaffd0"),
}

SOOT = "#3a2e24"
SILVER = "#c9ced6"
GOLD = "#d4a93a"


def shade(color: str, f: float = 0.68) -> str:
    r, g, b = (int(color[i:i + 2], 16) for i in (1, 3, 5))
    if f <= 1:
        r, g, b = (round(c * f) for c in (r, g, b))
    else:
        r, g, b = (round(c + (255 - c) * (f - 1)) for c in (r, g, b))
    return f"#{r:02x}{g:02x}{b:02x}"


def svg(w: int, h: int, body: list, px: int = 0, py: int = 0) -> str:
    W, H = w + 2 * px, h + 2 * py
    inner = "\n".join(s for s in body if s)
    if px or py:
        inner = f'<g transform="translate({px} {py})">\n{inner}\n</g>'
    return f'<svg xmlns="http://www.w3.org/2000/svg" width="{W}" height="{H}" viewBox="0 0 {W} {H}">\n{inner}\n</svg>\n'


def clipped(cid: str, shape: str, content: list) -> str:
    body = "".join(c for c in content if c)
    if not body:
        return ""
    return f'<defs><clipPath id="{cid}">{shape}</clipPath></defs><g clip-path="url(#{cid})">{body}</g>'


def lines(d: str, color: str, width: float = 1.5, opacity: float = 1, extra: str = "") -> str:
    o = f' opacity="{opacity}"' if opacity != 1 else ""
    return f'<path d="{d}" fill="none" stroke="{color}" stroke-width="{width}"{o}{extra}/>'


def dirt(spots, color=SOOT, opacity=0.35) -> str:
    return "".join(f'<ellipse cx="{x}" cy="{y}" rx="{rx}" ry="{ry}" fill="{color}" opacity="{opacity}"/>' for x, y, rx, ry in spots)


def grid(x0, y0, x1, y1, step, color, width=1.2, opacity=0.6, offset=0) -> str:
    d = " ".join(f"M{x} {y0} L{x} {y1}" for x in range(x0 + offset, x1 + 1, step))
    d += " " + " ".join(f"M{x0} {y} L{x1} {y}" for y in range(y0 + offset, y1 + 1, step))
    return lines(d, color, width, opacity)


def bands(x0, y0, x1, y1, step, size, color, vertical=False) -> str:
    if vertical:
        return "".join(f'<rect x="{x}" y="{y0}" width="{size}" height="{y1 - y0}" fill="{color}"/>' for x in range(x0, x1, step))
    return "".join(f'<rect x="{x0}" y="{y}" width="{x1 - x0}" height="{size}" fill="{color}"/>' for y in range(y0, y1, step))


def wraps(x0, y0, x1, y1, step, slant, color, width=1.3, vertical=False) -> str:
    """Bandage seams: slanted lines across a part, one every step."""
    if vertical:
        d = " ".join(f"M{x} {y0} L{x + slant} {y1}" for x in range(x0 - abs(slant), x1 + abs(slant), step))
    else:
        d = " ".join(f"M{x0} {y} L{x1} {y + slant}" for y in range(y0 - abs(slant), y1 + abs(slant), step))
    return lines(d, color, width)


def studs(points, r=1.3, color=SILVER) -> str:
    return "".join(f'<circle cx="{x}" cy="{y}" r="{r}" fill="{color}" stroke="#6b7078" stroke-width="0.6"/>' for x, y in points)


def scales(x0, y0, x1, y1, color) -> str:
    """Chain-mail rings: rows of small arcs, every other row shifted."""
    d = []
    for row, y in enumerate(range(y0, y1, 4)):
        shift = 2 if row % 2 else 0
        d += [f"M{x} {y} q2 3 4 0" for x in range(x0 - 4 + shift, x1, 4)]
    return lines(" ".join(d), color, 0.9, 0.8)


# ---------------------------------------------------------------- parts

def head(L: dict) -> str:
    skin = L.get("head_fill", L["skin"])
    dark = shade(L["skin"])
    body = [
        L.get("head_back", ""),
        f'<rect x="19" y="36" width="13" height="13" fill="{dark}"/>',
        f'<path d="{HEAD}" fill="{skin}"/>',
        clipped("face", f'<path d="{HEAD}"/>', [L.get("head_skin", "")]),
        f'<path d="{HEAD}" fill="none" stroke="{L.get("head_stroke", dark)}" stroke-width="2"/>',
        f'<ellipse cx="14" cy="31" rx="4" ry="3" fill="{dark}" opacity="0.6"/>' if not L.get("no_cheek") else "",
        L.get("eyes_back", ""),
        f'<circle cx="31" cy="22" r="6.5" fill="{L["eye"]}" stroke="#2a2a2a" stroke-width="1.5"/>',
        f'<circle cx="43" cy="23" r="5" fill="{L["eye"]}" stroke="#2a2a2a" stroke-width="1.5"/>',
        '<circle cx="33" cy="23" r="2.2" fill="#1a1a1a"/>',
        '<circle cx="44" cy="24" r="1.8" fill="#1a1a1a"/>',
        '<path d="M28 36 L47 35 L46 40 L29 41 Z" fill="#3a1414"/>',
        '<path d="M31 36 L32 39 L34 36 L36 39 L38 36 L40 39 L42 36" fill="none" stroke="#f0ead0" stroke-width="1.4"/>',
        '<path d="M10 17 L16 21 M12 24 L9 27" stroke="#6a2a2a" stroke-width="1.5"/>' if not L.get("no_scar") else "",
        L.get("face", ""),
        L.get("hat", ""),
    ]
    px, py = L.get("head_pad", (0, 0))
    return svg(52, 96, body, px, py)


def torso(L: dict) -> str:
    shirt = L["shirt"]
    body = [
        f'<path d="{TORSO}" fill="{shirt}"/>',
        clipped("cloth", f'<path d="{TORSO}"/>', [L.get("torso", "")]),
        f'<path d="{TORSO}" fill="none" stroke="{L.get("shirt_stroke") or shade(shirt)}" stroke-width="2"/>',
        f'<path d="{BELLY}" fill="{L["skin"]}"/>' if L.get("belly") else "",
        L.get("torso_over", ""),
    ]
    return svg(44, 60, body)


def arm_upper(L: dict) -> str:
    sleeve = L.get("sleeve", L["shirt"])
    rect = 'x="20" y="1" width="32" height="14" rx="7"'
    body = [
        f'<rect {rect} fill="{sleeve}"/>',
        clipped("sleeve", f"<rect {rect}/>", [L.get("arm", "")]),
        f'<rect {rect} fill="none" stroke="{L.get("sleeve_stroke", shade(sleeve))}" stroke-width="2"/>',
    ]
    return svg(52, 16, body)


def arm_lower(L: dict) -> str:
    fore = L.get("forearm", L["skin"])
    hand = L.get("hand", L["skin"])
    rect = 'x="24" y="3" width="24" height="12" rx="6"'
    body = [
        f'<rect {rect} fill="{fore}"/>',
        clipped("fore", f"<rect {rect}/>", [L.get("fore", "")]),
        f'<rect {rect} fill="none" stroke="{shade(fore)}" stroke-width="2"/>',
        f'<path d="{HAND}" fill="{hand}" stroke="{shade(hand)}" stroke-width="2"/>',
        clipped("hand", f'<path d="{HAND}"/>', [L.get("hand_detail", "")]),
        f'<path d="{FINGERS}" stroke="{shade(hand)}" stroke-width="1.5"/>',
        L.get("wrist", ""),
    ]
    return svg(56, 18, body)


def leg_upper(L: dict) -> str:
    pants = L["pants"]
    rect = 'x="1" y="28" width="18" height="39" rx="6"'
    body = [
        f'<rect {rect} fill="{pants}"/>',
        clipped("thigh", f"<rect {rect}/>", [L.get("thigh", "")]),
        f'<rect {rect} fill="none" stroke="{shade(pants)}" stroke-width="2"/>',
    ]
    return svg(20, 68, body)


def leg_lower(L: dict) -> str:
    pants = L.get("shin_fill", L["pants"])
    rect = 'x="1" y="30" width="18" height="30" rx="5"'
    shoe = L.get("shoe", "#2b2b2b")
    body = [
        f'<rect {rect} fill="{pants}"/>',
        clipped("shin", f"<rect {rect}/>", [L.get("shin", "")]),
        f'<rect {rect} fill="none" stroke="{shade(pants)}" stroke-width="2"/>',
        f'<path d="{SHIN_RAGS}" fill="{L["skin"]}"/>' if L.get("rags") else "",
        L.get("boot", f'<path d="{SHOE}" fill="{shoe}"/>'),
    ]
    return svg(30, 68, body)


def work_boot(color, sole="#2b1a0e", top=56, lace=None) -> str:
    d = f"M0 {top} L20 {top} Q30 {top + 1} 30 63 L30 67 L0 67 Z"
    s = f'<path d="{d}" fill="{color}" stroke="{shade(color)}" stroke-width="1.2"/><rect x="0" y="64" width="30" height="3" fill="{sole}"/>'
    if lace:
        s += lines(f"M12 {top + 2} L17 {top + 2} M12 {top + 4.5} L18 {top + 4.5}", lace, 1.1)
    return s


# ---------------------------------------------------------------- skins

def miner(n: int, L: dict) -> dict:
    helmet = {1: "#f2c230", 2: "#f2c230", 3: "#e88a2a"}[n]
    lamp = (
        f'<path d="M5 16 Q8 0 27 1 Q46 1 48 16 Z" fill="{helmet}" stroke="{shade(helmet)}" stroke-width="1.5"/>'
        + lines("M16 4 Q14 9 14 15", shade(helmet, 1.35), 2, 0.8)
        + f'<rect x="3" y="14" width="47" height="4" rx="2" fill="{shade(helmet, 0.85)}" stroke="{shade(helmet, 0.6)}" stroke-width="1"/>'
        + '<rect x="32" y="3" width="11" height="9" rx="2.5" fill="#8a8f99" stroke="#4a4f58" stroke-width="1.2"/>'
        + '<circle cx="44" cy="7.5" r="6" fill="#fff6b0" opacity="0.35"/>'
        + '<circle cx="42" cy="7.5" r="3.2" fill="#fff6b0" stroke="#b89a2a" stroke-width="1"/>'
    )
    soot = dirt([(24, 29, 4, 2.5), (40, 31, 3, 2)])
    if n == 1:
        shirt, pants = "#3f5f8f", "#5a4632"
        torso = (lines("M12 0 L13 60 M32 0 L31 60", "#6b4a2f", 3.5)
                 + '<rect x="23" y="14" width="8" height="7" rx="1" fill="none" stroke="#2c4463" stroke-width="1.2"/>'
                 + dirt([(10, 40, 5, 3.5), (33, 31, 4, 5), (22, 47, 6, 2.5)]))
        arm = dirt([(34, 9, 5, 3), (46, 5, 3, 2)])
        extra = dict(belly=True, fore='<rect x="24" y="3" width="6" height="12" fill="#2c4463"/>')
    elif n == 2:
        shirt, pants = "#a33a2e", "#3b3b40"
        torso = (grid(0, 0, 44, 60, 7, "#5e1f18", 2, 0.55) + grid(0, 0, 44, 60, 7, "#e08a6a", 0.8, 0.5, 3)
                 + studs([(22, 12), (22, 22), (22, 32), (22, 42)], 1.2, "#e8dcc0")
                 + dirt([(12, 30, 6, 4), (32, 46, 5, 3)]))
        arm = grid(20, 0, 52, 16, 7, "#5e1f18", 2, 0.55) + dirt([(40, 8, 5, 3)])
        extra = dict(fore='<rect x="24" y="3" width="6" height="12" fill="#a33a2e"/>')
    else:
        shirt, pants = "#c9b58a", "#4a5f7a"
        torso = ('<path d="M9 22 L35 22 L38 60 L6 60 Z" fill="#4a5f7a"/>'
                 + lines("M10 22 L13 0 M34 22 L31 0", "#4a5f7a", 4)
                 + '<rect x="16" y="28" width="12" height="8" rx="1" fill="none" stroke="#33445a" stroke-width="1.2"/>'
                 + studs([(11, 22), (33, 22)], 1.6, "#c9a23a")
                 + dirt([(14, 44, 5, 3), (30, 50, 4, 3), (28, 12, 3, 2)]))
        arm = dirt([(30, 10, 4, 3)])
        extra = dict(hand="#8a6a3a", wrist='<rect x="40" y="2" width="5" height="14" rx="2" fill="#7a5a2e" stroke="#4a3318" stroke-width="1"/>')
    return dict(L, hat=lamp, face=soot, shirt=shirt, pants=pants, torso=torso, arm=arm,
                thigh=dirt([(10, 48, 5, 4)]), shin=dirt([(8, 40, 5, 3)]),
                boot=work_boot("#6b4424", lace="#d9b46a"), **extra)


def pirate(n: int, L: dict) -> dict:
    patch = (lines("M6 15 L31 21", "#1a1a1a", 2)
             + '<ellipse cx="31" cy="22" rx="7.5" ry="7" fill="#1a1a1a"/>'
             + lines("M27 19 Q31 17 35 19", "#4a4a4a", 1, 0.8))
    stubble = "".join(f'<circle cx="{x}" cy="{y}" r="0.7" fill="#3a4a2a" opacity="0.6"/>'
                      for x, y in [(24, 37), (27, 40), (25, 42), (30, 43), (34, 43), (38, 42), (42, 42), (21, 40)])
    if n == 1:
        hat = ('<path d="M-2 16 Q8 10 26 11 Q44 10 54 16 Q50 2 38 3 Q27 -8 15 3 Q3 2 -2 16 Z" fill="#22201f" stroke="#111111" stroke-width="2"/>'
               + lines("M-2 16 Q8 10 26 11 Q44 10 54 16", GOLD, 1.5)
               + '<circle cx="27" cy="3" r="2.6" fill="#f4f1c9"/>'
               + lines("M22 5 L32 9 M32 5 L22 9", "#f4f1c9", 1.4, extra=' stroke-linecap="round"'))
        coat = "#8f2f2f"
        torso = ('<path d="M15 2 L22 16 L29 2 Z" fill="#f0ece0"/>' + lines("M22 16 L22 60", "#5e1c1c", 1.5)
                 + studs([(16, 22), (16, 31), (28, 22), (28, 31)], 1.5, GOLD)
                 + '<rect x="0" y="42" width="44" height="5" fill="#2a1a10"/>'
                 + '<rect x="19" y="41" width="7" height="7" rx="1" fill="none" stroke="#d4a93a" stroke-width="1.6"/>')
        return dict(L, hat=hat, face=patch, head_pad=(4, 10), shirt=coat, pants="#2a2a30", torso=torso,
                    forearm=coat, fore=f'<rect x="38" y="3" width="6" height="12" fill="{GOLD}"/>',
                    shin_fill="#1e1a18", shin='<rect x="0" y="30" width="20" height="7" fill="#3a2e28"/>',
                    shoe="#121212")
    bandana = {2: "#c8322a", 3: "#2f5aa8"}[n]
    knot = (f'<path d="M5 18 Q4 2 26 2 Q48 2 48 18 Q40 12 26 12 Q12 12 5 18 Z" fill="{bandana}" stroke="{shade(bandana)}" stroke-width="1.5"/>'
            + f'<path d="M7 11 L-3 7 L-1 15 Z M7 12 L-2 22 L4 21 Z" fill="{bandana}" stroke="{shade(bandana)}" stroke-width="1.2"/>'
            + "".join(f'<circle cx="{x}" cy="{y}" r="1.3" fill="#f4f1e6"/>' for x, y in [(14, 8), (22, 5), (30, 6), (38, 8), (44, 13), (20, 10)]))
    earring = f'<circle cx="12" cy="40" r="3" fill="none" stroke="{GOLD}" stroke-width="1.5"/>'
    if n == 2:
        torso = (bands(0, 4, 44, 60, 8, 4, "#2a3f6a")
                 + '<path d="M3 42 L41 40 L41 47 L3 49 Z" fill="#c8322a"/><path d="M8 46 L4 58 L10 57 Z" fill="#a8262a"/>')
        return dict(L, hat=knot, face=earring + stubble, head_pad=(4, 0), shirt="#efe9dc", torso=torso,
                    arm=bands(22, 0, 52, 16, 8, 4, "#2a3f6a", vertical=True),
                    pants="#b08a5a", rags=True, shoe="#3a2a1a")
    torso = (bands(0, 4, 44, 60, 8, 4, "#b02a2a")
             + '<path d="M3 8 L14 2 L12 60 L3 60 Z M41 8 L30 2 L32 60 L41 60 Z" fill="#5a3a22"/>'
             + studs([(12, 24), (12, 34)], 1.3, GOLD))
    return dict(L, hat=knot, face=patch + earring, head_pad=(4, 0), shirt="#efe9dc", torso=torso,
                arm=bands(22, 0, 52, 16, 8, 4, "#b02a2a", vertical=True),
                pants="#2f3a55", shin_fill="#1e1a18", shin='<rect x="0" y="30" width="20" height="6" fill="#3a2e28"/>',
                shoe="#121212")


def astronaut(n: int, L: dict) -> dict:
    suit = {1: "#e8eef5", 2: "#e8eef5", 3: "#e8772e"}[n]
    trim = "#7d8898"
    glass = {1: "#bfe4ff", 2: "#bfe4ff", 3: "#8fc8ff"}[n]
    helmet = (f'<circle cx="26" cy="25" r="24" fill="{glass}" fill-opacity="0.3"/>'
              + ('<path d="M4 20 Q6 3 26 2 Q46 3 48 20 Q37 12 26 12 Q15 12 4 20 Z" fill="#d9a63a" opacity="0.85"/>' if n == 2 else "")
              + '<circle cx="26" cy="25" r="24" fill="none" stroke="#e8eef5" stroke-width="3.5"/>'
              + f'<circle cx="26" cy="25" r="26" fill="none" stroke="{trim}" stroke-width="1"/>'
              + lines("M9 16 Q13 7 22 5", "#ffffff", 2.5, 0.85, ' stroke-linecap="round"')
              + f'<rect x="10" y="43" width="32" height="8" rx="3" fill="#c7ced8" stroke="{trim}" stroke-width="1.5"/>'
              + (lines("M11 3 L5 -6", "#9aa4b2", 1.5) + '<circle cx="5" cy="-6" r="2" fill="#d8412f"/>' if n == 3 else ""))
    box = (f'<rect x="13" y="13" width="18" height="12" rx="2" fill="#c7ced8" stroke="{trim}" stroke-width="1.2"/>'
           + '<circle cx="17" cy="19" r="1.8" fill="#d8412f"/><circle cx="22" cy="19" r="1.8" fill="#3f6fa8"/><circle cx="27" cy="19" r="1.8" fill="#4caf50"/>'
           + lines("M31 21 Q39 29 35 40", trim, 2))
    belt = f'<rect x="0" y="43" width="44" height="4" fill="{"#aab4c0" if n < 3 else "#a8501c"}"/>'
    if n == 1:
        torso = box + belt + '<rect x="29" y="5" width="8" height="5" fill="#d8412f"/><rect x="29" y="7" width="8" height="1.2" fill="#ffffff"/>'
    elif n == 2:
        torso = '<rect x="0" y="0" width="7" height="60" fill="#3f6fa8"/><rect x="37" y="0" width="7" height="60" fill="#3f6fa8"/>' + box + belt
    else:
        torso = box + belt + '<circle cx="33" cy="8" r="3.5" fill="#ffffff" stroke="#3f6fa8" stroke-width="1.2"/>' + lines("M22 26 L22 43", "#a8501c", 1.2)
    band = "#c7ced8" if n < 3 else "#a8501c"
    return dict(L, hat=helmet, head_pad=(4, 10 if n == 3 else 4), shirt=suit, shirt_stroke="#9aa6b4" if n < 3 else shade(suit),
                torso=torso, arm=f'<rect x="44" y="0" width="4" height="16" fill="{band}"/>'
                + ('<rect x="28" y="4" width="7" height="5" fill="#d8412f"/>' if n == 1 else "")
                + ('<rect x="20" y="0" width="32" height="3" fill="#3f6fa8"/>' if n == 2 else ""),
                forearm=suit, fore=f'<rect x="38" y="3" width="5" height="12" fill="{band}"/>',
                hand="#b9c0ca" if n < 3 else "#e8eef5",
                pants=suit, thigh=f'<rect x="0" y="58" width="20" height="4" fill="{band}"/>',
                boot=f'<path d="M0 51 L20 51 Q30 53 30 61 L30 67 L0 67 Z" fill="#dfe6ee" stroke="{trim}" stroke-width="1.5"/>'
                + f'<rect x="0" y="64" width="30" height="3" fill="{trim}"/>' + lines("M3 55 L18 55 M3 59 L22 59", "#aab4c0", 1.2))


def punk(n: int, L: dict) -> dict:
    hair = {1: "#ff3fa4", 2: "#3fb6ff", 3: "#9b5cff"}[n]
    mohawk = (f'<path d="M9 14 L3 -8 L14 5 L14 -16 L21 3 L25 -20 L29 3 L35 -16 L35 5 L44 -8 L42 12 Q26 4 9 14 Z" fill="{hair}" stroke="{shade(hair)}" stroke-width="1.5" stroke-linejoin="round"/>'
              + lines("M12 8 L8 -2 M17 4 L16 -8 M25 3 L25 -12 M32 4 L34 -8 M39 7 L42 -1", shade(hair, 1.4), 1.4, 0.8))
    shaved = lines("M8 20 Q9 12 14 10 M40 10 Q46 13 47 20", shade(L["skin"], 0.55), 1.2, 0.5)
    rings = {1: f'<circle cx="12" cy="40" r="3" fill="none" stroke="{SILVER}" stroke-width="1.5"/><circle cx="37" cy="14" r="1.7" fill="none" stroke="{SILVER}" stroke-width="1.2"/>',
             2: f'<circle cx="47" cy="31" r="2" fill="none" stroke="{SILVER}" stroke-width="1.3"/><circle cx="11" cy="39" r="2.5" fill="none" stroke="{SILVER}" stroke-width="1.3"/><circle cx="14" cy="41" r="2.5" fill="none" stroke="{SILVER}" stroke-width="1.3"/>',
             3: f'<circle cx="12" cy="40" r="3" fill="none" stroke="{SILVER}" stroke-width="1.5"/>' + lines("M35 29 L41 33", SILVER, 1.4) + studs([(35, 29), (41, 33)], 1)}[n]
    tee = {1: "#c8322a", 2: "#efe9dc", 3: "#6a3fa8"}[n]
    print_ = {1: lines("M17 24 L22 30 L19 34 L25 40", "#ffffff", 2),
              2: '<circle cx="22" cy="30" r="5" fill="none" stroke="#1a1a1a" stroke-width="1.6"/>' + lines("M18 36 L22 24 L26 36 M19 32 L25 32", "#1a1a1a", 1.4),
              3: '<circle cx="22" cy="28" r="4" fill="#efe9dc"/><rect x="20" y="31" width="4" height="3" fill="#efe9dc"/><circle cx="20.5" cy="28" r="1" fill="#6a3fa8"/><circle cx="23.5" cy="28" r="1" fill="#6a3fa8"/>'}[n]
    torso = (f'<path d="M15 2 L29 2 L28 60 L16 60 Z" fill="{tee}"/>' + print_
             + '<path d="M15 2 L10 16 L17 22 Z M29 2 L34 16 L27 22 Z" fill="#151515"/>'
             + lines("M17 22 L17 60 M27 22 L27 60", SILVER, 1.2, extra=' stroke-dasharray="2 1.5"')
             + lines("M7 10 L7 50", "#4a4a4a", 1.2, 0.7)
             + studs([(7, 6), (11, 4.5), (33, 4.5), (37, 6)]))
    arm = lines("M24 5 L50 5", "#4a4a4a", 1.2, 0.7) + studs([(28, 3.5), (33, 3.5), (38, 3.5), (43, 3.5)], 1.1)
    wrist = ('<rect x="39" y="2" width="6" height="14" rx="1.5" fill="#151515"/>'
             + "".join(f'<path d="M{x - 1.3} 2 L{x} -0.5 L{x + 1.3} 2 Z M{x - 1.3} 16 L{x} 18.5 L{x + 1.3} 16 Z" fill="{SILVER}"/>' for x in (40.5, 43.5)))
    legs = {1: dict(pants="#3d5a8a", thigh=lines("M4 42 L13 44 M7 54 L16 52", L["skin"], 2.4), shin=lines("M4 40 L12 42", L["skin"], 2.4)),
            2: dict(pants="#a8262a", thigh=grid(0, 28, 20, 68, 6, "#3a0d10", 2, 0.6) + grid(0, 28, 20, 68, 6, "#f2c230", 0.7, 0.7, 3),
                    shin=grid(0, 30, 20, 60, 6, "#3a0d10", 2, 0.6) + grid(0, 30, 20, 60, 6, "#f2c230", 0.7, 0.7, 3)),
            3: dict(pants="#1f1f24", thigh=lines("M2 44 Q10 54 19 44", SILVER, 1.4, extra=' stroke-dasharray="2.5 1.2"'),
                    shin='<rect x="0" y="38" width="20" height="3" fill="#3a3a3a"/>' + studs([(10, 39.5)], 1.1))}[n]
    boot = ('<path d="M0 47 L19 47 L19 57 Q30 57 30 63 L30 67 L0 67 Z" fill="#151515" stroke="#000000" stroke-width="1"/>'
            + '<rect x="0" y="64" width="30" height="3" fill="#3a3a3a"/>' + lines("M12 50 L18 50 M12 53 L18 53 M12 56 L19 56", "#6b7078", 1.1))
    return dict(L, hat=mohawk, face=shaved + rings, head_pad=(0, 22), shirt="#232323", shirt_stroke="#0e0e0e",
                torso=torso, arm=arm, wrist=wrist, boot=boot, **legs)


def chef(n: int, L: dict) -> dict:
    top = {1: -26, 2: -16, 3: -34}[n]
    mid = top // 2
    hat = (f'<path d="M9 7 Q0 {mid + 4} 7 {mid - 4} Q10 {top + 2} 20 {top + 4} Q26 {top - 3} 33 {top + 4} Q43 {top + 2} 46 {mid - 4} Q53 {mid + 4} 45 7 Z" fill="#ffffff" stroke="#b8b8b8" stroke-width="1.5"/>'
           + lines(f"M17 6 Q15 {mid} 17 {top + 8} M27 6 L27 {top + 4} M36 6 Q38 {mid} 36 {top + 8}", "#d8d8d8", 1.2)
           + '<rect x="7" y="3" width="40" height="10" rx="2" fill="#f3f3f3" stroke="#b8b8b8" stroke-width="1.5"/>')
    face = ('<path d="M29 35 Q34 29 39 34 Q44 29 49 34 Q45 37 39 36 Q34 38 29 35 Z" fill="#2a1a10"/>' if n == 3 else "")
    kerchief, apron = {1: ("#d8412f", "#ffffff"), 2: ("#3f6fa8", "#eef3fa"), 3: ("#d8412f", "#3a3a3a")}[n]
    apron_art = f'<path d="M5 33 L39 33 L42 60 L2 60 Z" fill="{apron}" stroke="{shade(apron, 0.8)}" stroke-width="1"/>'
    if n == 2:
        apron_art += clipped("apron", '<path d="M5 33 L39 33 L42 60 L2 60 Z"/>', [bands(2, 33, 42, 60, 6, 3, "#3f6fa8", vertical=True)])
    stains = dirt([(30, 46, 3, 2.5), (12, 52, 2, 1.5), (34, 52, 1.5, 1.5)], "#c8322a", 0.75)
    torso = ('<path d="M13 1 L31 1 L29 7 L15 7 Z" fill="#e4e0d4"/>'
             + f'<path d="M10 3 L32 3 L18 17 Z M13 5 L5 13 L9 15 L15 8 Z" fill="{kerchief}" stroke="{shade(kerchief)}" stroke-width="1"/>'
             + studs([(16, 17), (28, 17), (16, 25), (28, 25)], 1.5, "#5a5a5a")
             + apron_art + f'<rect x="2" y="32" width="40" height="2.5" fill="{shade(apron, 0.75)}"/>' + stains)
    return dict(L, hat=hat, face=face, head_pad=(0, 36), shirt="#f7f5ee", shirt_stroke="#c2bcaa", torso=torso,
                sleeve="#f7f5ee", sleeve_stroke="#c2bcaa", fore='<rect x="24" y="3" width="7" height="12" fill="#f7f5ee"/>',
                pants="#e4e4e4", thigh=grid(0, 28, 20, 68, 4, "#2a2a2a", 1.2, 0.6),
                shin=grid(0, 30, 20, 60, 4, "#2a2a2a", 1.2, 0.6), shoe="#1a1a1a")


def viking(n: int, L: dict) -> dict:
    beard = {1: "#c4622d", 2: "#d8b04a", 3: "#5a3a22"}[n]
    steel = "#8b939e"
    horn = "#efe6cf"
    hat = (f'<path d="M7 10 Q-6 4 -8 -14 Q0 -2 11 3 Z" fill="{horn}" stroke="#9c8f6e" stroke-width="1.5"/>'
           + f'<path d="M45 10 Q58 4 60 -14 Q52 -2 41 3 Z" fill="{horn}" stroke="#9c8f6e" stroke-width="1.5"/>'
           + lines("M-1 -2 L3 -4 M52 -4 L56 -2", "#9c8f6e", 1.2)
           + f'<path d="M4 17 Q4 0 26 0 Q48 0 48 17 Z" fill="{steel}" stroke="#4f5660" stroke-width="1.8"/>'
           + lines("M14 4 Q11 9 11 14", shade(steel, 1.4), 2, 0.8)
           + '<rect x="26" y="0.5" width="4" height="14" fill="#6d747e"/>'
           + '<rect x="3" y="13" width="46" height="5" rx="1" fill="#6d747e" stroke="#4f5660" stroke-width="1.2"/>'
           + studs([(8, 15.5), (16, 15.5), (24, 15.5), (32, 15.5), (44, 15.5)], 0.9, "#c7ced8")
           + '<rect x="37" y="15" width="4" height="14" rx="1.5" fill="#6d747e" stroke="#4f5660" stroke-width="1"/>')
    face = (f'<path d="M22 38 Q19 54 28 63 Q33 67 38 61 Q47 51 47 36 Q40 42 34 41 Q27 42 22 38 Z" fill="{beard}" stroke="{shade(beard)}" stroke-width="1.5"/>'
            + lines("M28 46 Q29 54 31 60 M35 45 Q36 52 36 58 M41 43 Q41 49 40 54", shade(beard), 1.1, 0.8)
            + f'<path d="M27 35 Q33 30 38 34 Q43 30 49 34 L48 37 Q43 34 38 37 Q33 34 28 38 Z" fill="{beard}" stroke="{shade(beard)}" stroke-width="1"/>')
    if n == 2:
        face += (f'<path d="M28 60 Q27 68 29 74 L33 74 Q34 68 33 60 Z M37 58 Q37 66 39 71 L43 70 Q42 64 41 57 Z" fill="{beard}" stroke="{shade(beard)}" stroke-width="1"/>'
                 + f'<rect x="27.5" y="68" width="6" height="2.5" fill="{GOLD}"/><rect x="37.5" y="65" width="5.5" height="2.5" fill="{GOLD}"/>')
    fur = ('<path d="M1 11 Q3 2 12 3 Q16 0 22 3 Q28 0 32 3 Q41 2 43 11 Q38 15 32 12 Q27 16 22 12 Q17 16 12 12 Q6 15 1 11 Z" fill="#8a7a66" stroke="#5a4e40" stroke-width="1.2"/>'
           + lines("M8 7 L9 10 M16 5 L17 9 M27 5 L27 9 M36 6 L35 10", "#5a4e40", 1, 0.8))
    belt = ('<rect x="0" y="40" width="44" height="5" fill="#3a2616"/>'
            + f'<rect x="18" y="39" width="7" height="7" rx="1" fill="none" stroke="{GOLD}" stroke-width="1.8"/>')
    if n == 1:
        shirt, pants = "#6b4a2e", "#7a6a50"
        torso = lines("M0 52 L44 52", "#c49a3a", 2) + lines("M0 55 L44 55", "#c49a3a", 1, 0.7) + belt + fur
        arm = lines("M44 0 L44 16", "#c49a3a", 1.6)
    elif n == 2:
        shirt, pants = "#9aa0a8", "#5a5048"
        torso = scales(0, 0, 44, 60, "#5f656e") + belt + fur
        arm = scales(20, 0, 52, 16, "#5f656e")
    else:
        shirt, pants = "#3f6e5a", "#6a5a3a"
        torso = lines("M0 52 L44 52", "#c49a3a", 2) + lines("M4 4 L40 44", "#3a2616", 3.5) + belt + fur
        arm = lines("M44 0 L44 16", "#c49a3a", 1.6)
    bracer = ('<rect x="31" y="3" width="12" height="12" rx="2" fill="#5a3a22"/>'
              + lines("M33 5 L41 13 M41 5 L33 13", "#c9b58a", 1))
    boot = ('<path d="M0 55 L20 55 Q30 56 30 63 L30 67 L0 67 Z" fill="#5a3a22" stroke="#3a2414" stroke-width="1.2"/>'
            + '<path d="M0 52 Q5 49 10 52 Q15 49 20 52 L20 57 Q15 59 10 57 Q5 59 0 57 Z" fill="#8a7a66" stroke="#5a4e40" stroke-width="1"/>')
    return dict(L, hat=hat, face=face, head_pad=(10, 16), no_scar=n == 2, shirt=shirt, pants=pants, torso=torso, arm=arm,
                fore=bracer, shin=lines("M1 34 L19 39 M1 40 L19 45 M1 46 L19 51 M19 34 L1 39 M19 40 L1 45 M19 46 L1 51", "#d8ccae", 1.4),
                boot=boot)


def mummy(n: int, L: dict) -> dict:
    wrap, seam = {1: ("#e9dfc4", "#b8a98a"), 2: ("#d6c69a", "#9c8a60"), 3: ("#e3d6b3", "#a8976e")}[n]
    gap = f'<path d="M14 15 L49 15 L49 29 L14 29 Z" fill="{L["skin"]}"/>'
    head_skin = (wraps(0, 4, 52, 46, 6, 2, seam) + gap
                 + lines("M14 15 L49 15 M14 29 L49 29", seam, 1.3)
                 + f'<path d="M26 33 L48 32 L48 43 L27 44 Z" fill="{L["skin"]}"/>')
    loose = lines("M8 30 Q0 38 4 50", wrap, 4, extra=' stroke-linecap="round"') + lines("M8 30 Q0 38 4 50", seam, 0.8)
    face = ""
    if n == 2:
        face = dirt([(18, 38, 4, 3), (40, 10, 5, 2.5)], "#7a6a40", 0.35)
    hat = ""
    if n == 3:
        hat = ('<path d="M3 28 Q1 1 26 1 Q50 1 49 16 L44 16 Q38 9 26 9 Q15 9 13 22 L13 48 L3 48 Z" fill="#2f5aa8" stroke="#1f3a70" stroke-width="1.5"/>'
               + clipped("nemes", '<path d="M3 28 Q1 1 26 1 Q50 1 49 16 L44 16 Q38 9 26 9 Q15 9 13 22 L13 48 L3 48 Z"/>',
                         [bands(0, 4, 52, 50, 7, 3, GOLD)])
               + f'<path d="M12 10 Q26 6 48 12 L48 16 Q26 11 13 15 Z" fill="{GOLD}" stroke="#9a7a20" stroke-width="1"/>'
               + '<circle cx="44" cy="10" r="2.2" fill="#3fa86a" stroke="#9a7a20" stroke-width="0.8"/>')
        loose = ""
    torso = wraps(0, 0, 44, 60, 6, 5, seam)
    over = ""
    if n == 1:
        torso += f'<path d="M8 30 L18 28 L17 34 L9 36 Z" fill="{L["skin"]}"/>'
    elif n == 2:
        torso += dirt([(12, 20, 5, 4), (30, 42, 6, 3)], "#7a6a40", 0.35)
        over = lines("M38 40 Q44 48 40 58", wrap, 3.5, extra=' stroke-linecap="round"') + lines("M38 40 Q44 48 40 58", seam, 0.8)
    else:
        torso += ('<path d="M6 2 Q22 18 38 2 L39 9 Q22 27 5 9 Z" fill="#d4a93a" stroke="#9a7a20" stroke-width="1"/>'
                  + lines("M6 6 Q22 21 38 6", "#2f5aa8", 1.6) + lines("M6 9 Q22 24 38 9", "#c8322a", 1.2)
                  + '<rect x="0" y="42" width="44" height="4" fill="#2f5aa8"/><rect x="0" y="43" width="44" height="1.2" fill="#d4a93a"/>')
    return dict(L, head_fill=wrap, head_stroke=seam, head_skin=head_skin, no_cheek=True, no_scar=True,
                face=face + loose, hat=hat, shirt=wrap, shirt_stroke=seam, torso=torso, torso_over=over,
                sleeve=wrap, sleeve_stroke=seam, arm=wraps(20, 0, 52, 16, 6, -5, seam, vertical=True),
                forearm=wrap, fore=wraps(24, 3, 48, 15, 6, -5, seam, vertical=True),
                hand=wrap, hand_detail=wraps(44, 1, 56, 17, 5, -4, seam, vertical=True) + f'<rect x="53" y="0" width="4" height="18" fill="{L["skin"]}"/>',
                pants=wrap, thigh=wraps(0, 28, 20, 68, 6, 4, seam), shin=wraps(0, 30, 20, 60, 6, 4, seam),
                boot=f'<path d="{SHOE}" fill="{wrap}" stroke="{seam}" stroke-width="1.2"/>' + lines("M6 58 L4 67 M13 58 L11 67 M21 59 L19 67", seam, 1))


# Skin name -> (look 1's skin colour, from the skin's preview; the dressing of look n).
SKINS = {
    "Miner": ("#86b45a", miner),
    "Pirate": ("#9ac065", pirate),
    "Astronaut": ("#7fb35f", astronaut),
    "Punk": ("#93c25c", punk),
    "Chef": ("#8cbd63", chef),
    "Viking": ("#86b058", viking),
    "Mummy": ("#b9c48a", mummy),
}


def draw_look(skin: str, n: int) -> dict:
    first_skin, dress = SKINS[skin]
    base = dict(CLASSIC[n])
    if n == 1:
        base["skin"] = first_skin
    look = dress(n, base)
    return {
        "Head": head(look),
        "Torso": torso(look),
        "ArmUpper": arm_upper(look),
        "ArmLower": arm_lower(look),
        "LegUpper": leg_upper(look),
        "LegLower": leg_lower(look),
    }
