"""The teahouse's floor, street, walls and furniture, seen from a little above (three-quarter view)."""

import math

from . import palette as p
from .raster import (Canvas, circle, clamp, ellipse, grow, horizontal, lit_sphere, mix, polygon, radial, rounded_rect,
                     segment, shade, union, vertical, with_alpha)


def _noise(x, y, seed=0):
    """A repeatable hash in 0..1 for small colour variations."""
    n = math.sin(x * 12.9898 + y * 78.233 + seed * 37.719) * 43758.5453
    return n - math.floor(n)


def floor_tile():
    """Four warm planks with staggered joints; the pattern repeats seamlessly in both directions."""
    size, plank = 64, 16
    cv = Canvas(size, size)
    seams = (8, 40, 24, 56)
    for y in range(size):
        row = y // plank
        v = y % plank
        # A little darker than the furniture, so tables and customers stand out against it.
        base = shade(mix(p.WOOD, p.WOOD_LIGHT, 0.2 + 0.3 * _noise(row, 3)), -0.14)
        for x in range(size):
            # Boards are split at a joint, so the two halves of a row differ a little.
            half = 0 if (x - seams[row]) % size < size // 2 else 1
            tone = shade(base, 0.08 * (_noise(row, half) - 0.5))
            grain = math.sin(x * 0.35 + math.sin(x * 0.07 + row * 2.1 + half) * 3.0 + v * 0.9)
            tone = shade(tone, -0.08 * (grain * 0.5 + 0.5) ** 3)
            if v == 0:
                tone = shade(p.WOOD_DARK, -0.2)
            elif v == 1:
                tone = shade(tone, 0.18)
            elif v == plank - 1:
                tone = shade(tone, -0.18)
            if x == seams[row] or x == (seams[row] + size // 2) % size:
                tone = shade(p.WOOD_DARK, -0.15)
            elif x == (seams[row] + 1) % size or x == (seams[row] + size // 2 + 1) % size:
                tone = shade(tone, 0.12)
            cv.px[y * size + x] = list(tone[:3]) + [1.0]
    return cv


def street_tile():
    """Night-time stone slabs in running bond with dark joints; repeats seamlessly."""
    size = 64
    cv = Canvas(size, size)
    cv.fill(lambda x, y: 1, shade(p.STONE_DARK, -0.35))
    for row in range(2):
        offset = 16 if row else 0
        y0 = row * 32
        for i in range(-1, 3):
            x0 = i * 32 + offset
            base = mix(p.STONE, p.STONE_LIGHT, _noise(i % 2, row, 5) * 0.8)
            base = mix(base, p.WARM_LIGHT, 0.06)
            slab = rounded_rect(x0 + 1.5, y0 + 1.5, x0 + 30.5, y0 + 30.5, 4)
            cx, cy = x0 + 16, y0 + 16

            def paint(x, y, base=base, cx=cx, cy=cy):
                t = clamp(((x - cx) + (y - cy)) / 36 + 0.5)
                tone = mix(shade(base, 0.16), shade(base, -0.2), t)
                speck = _noise(int(x), int(y), 9)
                return shade(tone, 0.06 if speck > 0.93 else -0.06 if speck < 0.05 else 0)
            cv.fill(slab, paint, (x0, y0, x0 + 32, y0 + 32))
    return cv


def wall():
    """A wall strip: carved beam above, cream plaster, a glowing lattice window, wooden skirting."""
    w, h = 256, 96
    cv = Canvas(w, h)
    cv.fill(lambda x, y: 1, vertical(12, 84, p.PLASTER, p.PLASTER_SHADE))
    # Plaster texture, faint.
    cv.fill(lambda x, y: 1 if _noise(int(x), int(y), 2) > 0.9 else -1, with_alpha(p.PLASTER_SHADE, 0.35), (0, 12, w, 84))
    # The beam and the skirting.
    cv.fill(rounded_rect(-4, 0, w + 4, 14, 1), vertical(0, 14, p.RED, p.RED_DARK), (0, 0, w, 14))
    cv.fill(rounded_rect(-4, 12, w + 4, 15, 0.5), p.GOLD, (0, 11, w, 16))
    for x in range(8, w, 24):
        cv.fill(circle(x + 4, 6.5, 2.2), p.GOLD_LIGHT, (x, 2, x + 9, 11))
    cv.fill(rounded_rect(-4, 82, w + 4, h + 4, 1), vertical(82, 96, p.WOOD, p.WOOD_DEEP), (0, 80, w, h))
    cv.fill(rounded_rect(-4, 82, w + 4, 84, 0.5), shade(p.WOOD_LIGHT, 0.1), (0, 81, w, 85))
    # Pillars at both ends (half a pillar each, so strips side by side share one).
    for x0, x1 in ((-12, 12), (w - 12, w + 12)):
        cv.fill(rounded_rect(x0, -2, x1, h + 2, 3), horizontal(x0, x1, p.RED_DARK, p.RED), (0, 0, w, h))
        cv.fill(rounded_rect(x0 + 8, -2, x0 + 11, h + 2, 1.5), with_alpha(p.RED_LIGHT, 0.6), (0, 0, w, h))
    # The lattice window with warm light behind it.
    x0, y0, x1, y1 = 76, 22, 180, 76
    cv.fill(rounded_rect(x0 - 6, y0 - 6, x1 + 6, y1 + 6, 5), p.WOOD_DEEP, (x0 - 8, y0 - 8, x1 + 8, y1 + 8))
    cv.fill(rounded_rect(x0 - 4, y0 - 4, x1 + 4, y1 + 4, 4), vertical(y0, y1, p.WOOD_DARK, p.WOOD_DEEP), (x0 - 6, y0 - 6, x1 + 6, y1 + 6))
    cv.fill(rounded_rect(x0, y0, x1, y1, 2), radial(128, 49, 70, p.GOLD_LIGHT, shade(p.GOLD, -0.15)), (x0, y0, x1, y1))
    bars = []
    for i in range(1, 8):
        x = x0 + i * (x1 - x0) / 8
        bars.append(segment(x, y0, x, y1, 2.2))
    for i in range(1, 4):
        y = y0 + i * (y1 - y0) / 4
        bars.append(segment(x0, y, x1, y, 2.2))
    # A diamond in the middle breaks the grid, as carved windows do.
    cx, cy = 128, 49
    bars.append(polygon([(cx, cy - 17), (cx + 22, cy), (cx, cy + 17), (cx - 22, cy)]))
    lattice = union(*bars)
    cv.fill(lattice, p.WOOD_DARK, (x0, y0, x1, y1))
    inner = polygon([(cx, cy - 14), (cx + 18, cy), (cx, cy + 14), (cx - 18, cy)])
    cv.fill(inner, radial(cx, cy, 18, p.PAPER, p.GOLD_LIGHT), (cx - 20, cy - 16, cx + 20, cy + 16))
    cv.fill(circle(cx, cy, 5), p.RED, (cx - 6, cy - 6, cx + 6, cy + 6))
    # The sill.
    cv.fill(rounded_rect(x0 - 10, y1 + 4, x1 + 10, y1 + 9, 2), vertical(y1 + 4, y1 + 9, p.WOOD_LIGHT, p.WOOD_DARK), (x0 - 12, y1 + 3, x1 + 12, y1 + 10))
    return cv


def door():
    """The entrance: a carved frame with a name board and two red leaves with glowing lattice tops."""
    w, h = 96, 128
    cv = Canvas(w, h)
    # Frame posts and lintel.
    cv.shape(rounded_rect(2, 10, 94, 128, 3), horizontal(2, 94, p.WOOD_DARK, p.WOOD), (2, 10, 94, 128), outline=p.INK)
    cv.fill(rounded_rect(10, 24, 86, 126, 1), shade(p.WOOD_DEEP, -0.3), (8, 22, 88, 128))
    # The two leaves, slightly open: warm light in the gap.
    cv.fill(rounded_rect(45, 24, 51, 126, 0.5), p.WARM_LIGHT, (44, 24, 52, 126))
    for x0, x1 in ((11, 47), (49, 85)):
        cv.fill(rounded_rect(x0, 25, x1, 126, 1.5), vertical(25, 126, p.RED, p.RED_DARK), (x0, 25, x1, 126))
        cv.fill(rounded_rect(x0 + 1, 26, x0 + 3, 125, 1), with_alpha(p.RED_LIGHT, 0.7), (x0, 25, x0 + 4, 126))
        # The upper lattice, lit from inside.
        lx0, lx1, ly0, ly1 = x0 + 5, x1 - 5, 31, 72
        cv.fill(rounded_rect(lx0 - 2, ly0 - 2, lx1 + 2, ly1 + 2, 2), p.RED_DARK, (lx0 - 3, ly0 - 3, lx1 + 3, ly1 + 3))
        cv.fill(rounded_rect(lx0, ly0, lx1, ly1, 1), radial((lx0 + lx1) / 2, (ly0 + ly1) / 2, 30, p.GOLD_LIGHT, p.GOLD), (lx0, ly0, lx1, ly1))
        bars = [segment((lx0 + lx1) / 2, ly0, (lx0 + lx1) / 2, ly1, 1.8)]
        bars += [segment(lx0, y, lx1, y, 1.8) for y in (ly0 + 10, ly0 + 20.5, ly0 + 31)]
        bars += [segment(lx0, ly0, lx1, ly1, 1.4), segment(lx1, ly0, lx0, ly1, 1.4)]
        cv.fill(union(*bars), p.RED_DARK, (lx0, ly0, lx1, ly1))
        # Lower panel and gold studs.
        cv.fill(rounded_rect(x0 + 5, 80, x1 - 5, 120, 2), shade(p.RED_DARK, 0.1), (x0 + 4, 79, x1 - 4, 121))
        cv.fill(rounded_rect(x0 + 7, 82, x1 - 7, 118, 1.5), vertical(82, 118, p.RED, shade(p.RED_DARK, 0.1)), (x0 + 6, 81, x1 - 6, 119))
        for sy in (88, 100, 112):
            for sx in (x0 + 11, x1 - 11):
                cv.fill(circle(sx, sy, 2.2), lit_sphere(sx, sy, 2.2, p.GOLD), (sx - 3, sy - 3, sx + 3, sy + 3))
    # Ring handles.
    for hx in (42, 54):
        cv.fill(lambda x, y, hx=hx: 1.1 - abs(math.hypot(x - hx, y - 78) - 3.5), p.GOLD, (hx - 6, 73, hx + 6, 84))
    # The name board on the lintel.
    cv.shape(rounded_rect(20, 0, 76, 20, 3), vertical(0, 20, p.RED_DARK, shade(p.RED_DARK, -0.3)), (20, 0, 76, 20), outline=p.GOLD, width=2)
    for i, gx in enumerate((34, 48, 62)):
        # Three gold glyph-like marks: a lantern, a cup and a star, so it reads as a sign.
        if i == 0:
            cv.fill(ellipse(gx, 10, 4, 5), p.GOLD_LIGHT, (gx - 5, 4, gx + 5, 16))
        elif i == 1:
            cv.fill(union(rounded_rect(gx - 5, 7, gx + 5, 14, 2.5), segment(gx + 5, 9, gx + 7, 11, 1.6)), p.GOLD_LIGHT, (gx - 6, 6, gx + 8, 15))
        else:
            cv.fill(polygon([(gx, 4), (gx + 2, 8.5), (gx + 6, 10), (gx + 2, 11.5), (gx, 16), (gx - 2, 11.5), (gx - 6, 10), (gx - 2, 8.5)]),
                    p.GOLD_LIGHT, (gx - 7, 3, gx + 7, 17))
    return cv


def counter():
    """The serving counter: a polished top, a panelled front with gold trim, a teapot and an abacus."""
    w, h = 192, 96
    cv = Canvas(w, h)
    cv.fill(ellipse(96, 90, 94, 6), p.SHADOW, (0, 82, w, h))
    # Front.
    cv.shape(rounded_rect(6, 30, 186, 90, 4), vertical(30, 90, p.WOOD, p.WOOD_DARK), (6, 30, 186, 90), outline=p.INK)
    for i in range(3):
        x0 = 16 + i * 56
        cv.fill(rounded_rect(x0, 42, x0 + 48, 82, 3), shade(p.WOOD_DARK, -0.15), (x0 - 1, 41, x0 + 49, 83))
        cv.fill(rounded_rect(x0 + 2, 44, x0 + 46, 80, 2), vertical(44, 80, shade(p.WOOD, 0.05), p.WOOD_DARK), (x0 + 1, 43, x0 + 47, 81))
        cx = x0 + 24
        cv.fill(polygon([(cx, 52), (cx + 9, 62), (cx, 72), (cx - 9, 62)]), with_alpha(p.GOLD, 0.85), (cx - 10, 51, cx + 10, 73))
        cv.fill(polygon([(cx, 56), (cx + 5, 62), (cx, 68), (cx - 5, 62)]), p.RED_DARK, (cx - 6, 55, cx + 6, 69))
    cv.fill(rounded_rect(6, 32, 186, 36, 1), p.GOLD, (6, 31, 186, 37))
    # Top.
    cv.shape(rounded_rect(2, 10, 190, 34, 5), vertical(10, 34, p.WOOD_LIGHT, p.WOOD), (2, 10, 190, 34), outline=p.INK)
    cv.fill(rounded_rect(8, 13, 184, 16, 1.5), with_alpha(p.PAPER, 0.35), (8, 12, 184, 17))
    # Abacus.
    cv.shape(rounded_rect(24, 8, 62, 24, 2), p.WOOD_DEEP, (24, 8, 62, 24), outline=p.INK, width=1)
    for r, y in enumerate((12, 16, 20)):
        cv.fill(segment(26, y, 60, y, 1), p.GOLD_DARK, (26, y - 1, 60, y + 1))
        for b in range(6):
            bx = 29 + b * 5 + (3 if (b + r) % 3 == 0 else 0)
            cv.fill(ellipse(bx, y, 2, 1.7), p.RED, (bx - 3, y - 2, bx + 3, y + 2))
    # Teapot.
    tx, ty = 150, 14
    cv.fill(ellipse(tx, ty + 10, 16, 3), p.SHADOW, (tx - 17, ty + 6, tx + 17, ty + 14))
    cv.shape(union(segment(tx + 11, ty - 2, tx + 19, ty - 7, 3), ellipse(tx - 13, ty + 1, 4, 4.5)), p.PORCELAIN_BLUE, (tx - 18, ty - 10, tx + 21, ty + 6), outline=p.INK, width=1)
    cv.fill(ellipse(tx - 13, ty + 1, 1.8, 2.5), p.WOOD, (tx - 15, ty - 2, tx - 11, ty + 4))
    cv.shape(ellipse(tx, ty, 12, 9), lit_sphere(tx, ty, 12, p.PORCELAIN), (tx - 12, ty - 9, tx + 12, ty + 9), outline=p.INK, width=1)
    cv.fill(ellipse(tx, ty + 1, 12, 2), p.PORCELAIN_BLUE, (tx - 12, ty - 2, tx + 12, ty + 4), clip=ellipse(tx, ty, 12, 9))
    cv.shape(ellipse(tx, ty - 9, 5, 2), p.PORCELAIN_BLUE, (tx - 6, ty - 12, tx + 6, ty - 6), outline=p.INK, width=1)
    cv.fill(circle(tx, ty - 11, 1.8), p.GOLD, (tx - 3, ty - 14, tx + 3, ty - 9))
    return cv


def stove(lit):
    """A clay stove with a wok; lit, fire fills its mouth and warms everything around it."""
    w, h = 96, 96
    cv = Canvas(w, h)
    if lit:
        cv.glow(48, 70, 46, (1.0, 0.55, 0.2, 1), 0.55)
    cv.fill(ellipse(48, 90, 42, 5), p.SHADOW, (4, 84, 92, 96))
    brick = (0.72, 0.36, 0.24, 1)
    body = rounded_rect(10, 32, 86, 90, 6)

    def bricks(x, y):
        row = int((y - 32) // 9)
        bx = (x + (6 if row % 2 else 0)) % 16
        tone = shade(brick, 0.12 * (_noise(int((x + (6 if row % 2 else 0)) // 16), row, 4) - 0.5))
        if (y - 32) % 9 < 1.2 or bx < 1.2:
            tone = shade(brick, -0.35)
        side = clamp((x - 10) / 76)
        return shade(tone, -0.25 * side ** 2 + 0.1 * (1 - side) ** 3)
    cv.shape(body, bricks, (10, 32, 86, 90), outline=p.INK)
    # The top slab and the wok in it.
    cv.shape(ellipse(48, 34, 40, 12), vertical(22, 46, shade(brick, 0.2), shade(brick, -0.1)), (8, 22, 88, 46), outline=p.INK)
    cv.fill(ellipse(48, 34, 28, 8), shade(p.WOOD_DEEP, -0.4), (20, 26, 76, 42))
    rim = ellipse(48, 32, 26, 7.5)
    wok_colour = (0.45, 0.22, 0.14, 1) if lit else (0.28, 0.27, 0.3, 1)
    cv.fill(rim, radial(44, 30, 26, shade(wok_colour, 0.35), shade(wok_colour, -0.4)), (21, 24, 75, 40))
    cv.fill(ellipse(40, 30, 7, 2.2), with_alpha(p.WHITE, 0.35), (32, 27, 48, 33))
    for hx in (20, 76):
        cv.fill(ellipse(hx, 31, 3.5, 2), shade(wok_colour, -0.3), (hx - 4, 28, hx + 4, 34))
    # The fire mouth.
    mouth = union(rounded_rect(32, 62, 64, 84, 3), circle(48, 64, 16))
    cv.fill(grow(mouth, 3), shade(brick, -0.45), (28, 44, 68, 88))
    if lit:
        cv.fill(mouth, vertical(48, 84, (1.0, 0.85, 0.35, 1), (0.85, 0.25, 0.08, 1)), (32, 48, 64, 84))
        flames = [(40, 82, 6, 24), (48, 82, 7, 31), (56, 82, 6, 22), (44, 82, 3, 17), (53, 82, 3.5, 19)]
        for fx, fy, fw, fh in flames:
            tongue = polygon([(fx - fw, fy), (fx - fw * 0.7, fy - fh * 0.45), (fx, fy - fh), (fx + fw * 0.7, fy - fh * 0.45), (fx + fw, fy)])
            cv.fill(tongue, vertical(fy - fh, fy, (1.0, 0.95, 0.6, 1), (1.0, 0.55, 0.15, 1)), (fx - fw, fy - fh, fx + fw, fy), clip=mouth)
        cv.fill(ellipse(48, 82, 14, 3), (1.0, 0.97, 0.75, 1), (33, 78, 63, 86), clip=mouth)
        for sx, sy, r in ((40, 16, 5), (50, 10, 6), (58, 16, 4.5), (46, 4, 4)):
            cv.fill(circle(sx, sy, r), with_alpha(p.PAPER, 0.45), (sx - r, sy - r, sx + r, sy + r))
        cv.glow(48, 72, 26, (1.0, 0.75, 0.35, 1), 0.4, mode="add")
    else:
        cv.fill(mouth, vertical(48, 84, shade(p.WOOD_DEEP, -0.6), shade(p.WOOD_DEEP, -0.2)), (32, 48, 64, 84))
        for ex, ey in ((42, 81), (48, 80), (54, 81.5)):
            cv.fill(ellipse(ex, ey, 4, 2), (0.45, 0.2, 0.12, 1), (ex - 5, ey - 3, ex + 5, ey + 3), clip=mouth)
    return cv


def table():
    """A round tea table on one turned leg, its top polished with a thin gold inlay."""
    w, h = 96, 80
    cv = Canvas(w, h)
    cv.fill(ellipse(48, 72, 30, 6), p.SHADOW, (16, 64, 80, 80))
    cv.shape(rounded_rect(42, 36, 54, 70, 3), horizontal(42, 54, p.WOOD, p.WOOD_DEEP), (42, 36, 54, 70), outline=p.INK, width=1)
    cv.shape(ellipse(48, 70, 18, 5), vertical(65, 75, p.WOOD, p.WOOD_DEEP), (30, 65, 66, 75), outline=p.INK, width=1)
    cv.shape(ellipse(48, 32, 45, 22), vertical(10, 54, p.WOOD, p.WOOD_DEEP), (3, 10, 93, 54), outline=p.INK)
    top = ellipse(48, 27, 45, 21)
    cv.fill(top, radial(38, 20, 52, shade(p.WOOD_LIGHT, 0.15), p.WOOD), (3, 6, 93, 48))
    cv.fill(lambda x, y: 0.7 - abs(ellipse(48, 27, 36, 16)(x, y)), with_alpha(p.GOLD, 0.8), (10, 9, 86, 45))
    cv.fill(ellipse(36, 19, 16, 5), with_alpha(p.PAPER, 0.22), (20, 13, 52, 25))
    return cv


def chair():
    """A round stool with a red cushion: it faces every way, so it needs no directions."""
    w, h = 48, 48
    cv = Canvas(w, h)
    cv.fill(ellipse(24, 44, 17, 3.5), p.SHADOW, (6, 39, 42, 48))
    for lx, tilt in ((11, -3), (37, 3), (18, -1), (30, 1)):
        cv.shape(segment(lx, 22, lx + tilt, 43, 3.6), horizontal(lx - 2, lx + 2, p.WOOD, p.WOOD_DEEP), (lx - 6, 20, lx + 6, 45), outline=p.INK, width=1)
    cv.fill(segment(11, 35, 37, 35, 2.4), p.WOOD_DARK, (8, 33, 40, 37))
    cv.shape(ellipse(24, 21, 19, 8), vertical(13, 29, p.WOOD, p.WOOD_DEEP), (5, 13, 43, 29), outline=p.INK, width=1.2)
    cv.fill(ellipse(24, 17, 17, 7.5), radial(19, 14, 20, p.RED_LIGHT, p.RED_DARK), (7, 9, 41, 25))
    cv.fill(circle(24, 17, 1.8), p.GOLD, (21, 14, 27, 20))
    cv.fill(ellipse(18, 14, 6, 2), with_alpha(p.WHITE, 0.25), (11, 11, 25, 17))
    return cv


def _paste(cv, src, dx, dy):
    """Lays the picture src over cv with its top-left corner at (dx, dy)."""
    for y in range(src.height):
        for x in range(src.width):
            r, g, b, a = src.px[y * src.width + x]
            if a > 0:
                cv.blend(dx + x, dy + y, (r, g, b, 1.0), a)


def table_four():
    """The shop's picture of the big table: the round table with a stool on each side."""
    cv = Canvas(144, 128)
    stool = chair()
    _paste(cv, stool, 48, 0)
    _paste(cv, table(), 24, 24)
    _paste(cv, stool, 0, 50)
    _paste(cv, stool.flipped(), 96, 50)
    _paste(cv, stool, 48, 80)
    return cv


def plant():
    """A kumquat tree for luck in a blue-and-white pot."""
    w, h = 64, 96
    cv = Canvas(w, h)
    cv.fill(ellipse(32, 92, 22, 4), p.SHADOW, (8, 86, 56, 96))
    cv.fill(segment(32, 60, 30, 36, 3.5), p.WOOD_DARK, (26, 32, 36, 62))
    cv.fill(segment(31, 48, 20, 36, 2.2), p.WOOD_DARK, (16, 32, 34, 50))
    cv.fill(segment(31, 44, 43, 32, 2.2), p.WOOD_DARK, (28, 28, 46, 46))
    clusters = ((32, 24, 17), (17, 32, 12), (47, 31, 12), (24, 14, 11), (41, 14, 11), (32, 40, 11))
    for cx, cy, r in clusters:
        cv.fill(circle(cx, cy, r + 1.4), p.INK, (cx - r - 3, cy - r - 3, cx + r + 3, cy + r + 3))
    for cx, cy, r in clusters:
        cv.fill(circle(cx, cy, r), lit_sphere(cx, cy, r, p.LEAF), (cx - r - 1, cy - r - 1, cx + r + 1, cy + r + 1))
    for i in range(40):
        lx, ly = 8 + _noise(i, 1, 7) * 48, 5 + _noise(i, 2, 7) * 42
        if any(math.hypot(lx - cx, ly - cy) < r - 2 for cx, cy, r in clusters):
            cv.fill(ellipse(lx, ly, 2.6, 1.3), shade(p.LEAF_DARK, 0.1 if i % 2 else -0.1), (lx - 3, ly - 2, lx + 3, ly + 2))
    for fx, fy in ((22, 22), (38, 18), (44, 34), (28, 36), (16, 34), (33, 9), (50, 24)):
        cv.shape(circle(fx, fy, 3.4), lit_sphere(fx, fy, 3.4, (1.0, 0.6, 0.12, 1)), (fx - 4, fy - 4, fx + 4, fy + 4), outline=shade(p.RED_DARK, -0.2), width=0.8)
    # The pot.
    pot = polygon([(13, 60), (51, 60), (46, 91), (18, 91)])
    cv.shape(pot, horizontal(13, 51, shade(p.PORCELAIN, 0.1), shade(p.PORCELAIN, -0.22)), (13, 60, 51, 91), outline=p.INK)
    cv.fill(rounded_rect(14, 67, 50, 72, 1), p.PORCELAIN_BLUE, (13, 66, 51, 73), clip=pot)
    cv.fill(rounded_rect(14, 84, 50, 86.5, 1), p.PORCELAIN_BLUE, (13, 83, 51, 87), clip=pot)
    for i in range(5):
        sx = 18.5 + i * 6.8
        cv.fill(circle(sx, 78, 2.2), p.PORCELAIN_BLUE, (sx - 3, 75, sx + 3, 81), clip=pot)
    cv.shape(rounded_rect(10, 56, 54, 62, 3), vertical(56, 62, p.PORCELAIN, shade(p.PORCELAIN, -0.2)), (10, 56, 54, 62), outline=p.INK)
    return cv


def _paper_lantern(cv, cx, oy):
    """A red paper lantern on its cord, lit warmly from inside; its cord starts at (cx, oy)."""
    cv.fill(segment(cx, oy, cx, oy + 12, 1.4), p.INK, (cx - 2, oy, cx + 2, oy + 12))
    body = ellipse(cx, oy + 35, 20, 19)
    cv.fill(ellipse(cx, oy + 35, 21.4, 20.4), p.INK, (cx - 22, oy + 13, cx + 22, oy + 57))

    def paper(x, y):
        nx = (x - cx) / 20
        tone = mix(p.RED_LIGHT, p.RED_DARK, clamp(abs(nx)) ** 1.7)
        glow = clamp(1 - math.hypot((x - cx) / 13, (y - oy - 35) / 15))
        tone = mix(tone, p.WARM_LIGHT, glow * 0.75)
        rib = abs(math.sin(math.asin(clamp(nx, -1, 1)) * 3.0))
        return mix(tone, p.RED_DARK, 0.55) if rib < 0.07 else tone
    cv.fill(body, paper, (cx - 21, oy + 15, cx + 21, oy + 55))
    cv.shape(rounded_rect(cx - 9, oy + 11, cx + 9, oy + 18, 2), vertical(oy + 11, oy + 18, p.GOLD_LIGHT, p.GOLD_DARK), (cx - 9, oy + 11, cx + 9, oy + 18), outline=p.INK, width=1)
    cv.shape(rounded_rect(cx - 8, oy + 52, cx + 8, oy + 58, 2), vertical(oy + 52, oy + 58, p.GOLD, p.GOLD_DARK), (cx - 8, oy + 52, cx + 8, oy + 58), outline=p.INK, width=1)
    cv.fill(circle(cx, oy + 60, 2.2), p.GOLD, (cx - 3, oy + 57, cx + 3, oy + 63))
    tassel = polygon([(cx - 2, oy + 61), (cx + 2, oy + 61), (cx + 4.5, oy + 71), (cx - 4.5, oy + 71)])
    cv.fill(tassel, vertical(oy + 61, oy + 71, p.RED, p.RED_DARK), (cx - 5, oy + 60, cx + 5, oy + 72))
    for tx in (-2.5, 0, 2.5):
        cv.fill(segment(cx + tx * 0.4, oy + 63, cx + tx, oy + 70.5, 0.7), shade(p.RED_DARK, -0.3), (cx - 5, oy + 62, cx + 5, oy + 72))


def lantern_hang():
    """A red paper lantern hanging from its cord, lit warmly from inside."""
    cv = Canvas(48, 72)
    _paper_lantern(cv, 24, 0)
    return cv


def lantern_stand():
    """A paper lantern hung from the arm of a carved wooden stand, for the floor of the house."""
    w, h = 72, 120
    cv = Canvas(w, h)
    cv.fill(ellipse(30, 115, 22, 4), p.SHADOW, (6, 109, 54, 120))
    cv.shape(rounded_rect(14, 104, 46, 113, 3), vertical(104, 113, p.WOOD, p.WOOD_DEEP), (14, 104, 46, 113), outline=p.INK, width=1.2)
    cv.shape(rounded_rect(26, 12, 34, 106, 2.5), horizontal(26, 34, p.WOOD_LIGHT, p.WOOD_DEEP), (26, 12, 34, 106), outline=p.INK, width=1.2)
    cv.shape(rounded_rect(22, 8, 60, 15, 3), vertical(8, 15, p.WOOD_LIGHT, p.WOOD_DEEP), (22, 8, 60, 15), outline=p.INK, width=1.2)
    cv.fill(segment(30, 28, 44, 14, 2.2), p.WOOD_DARK, (26, 12, 46, 30))
    cv.fill(circle(30, 10, 3.2), p.GOLD, (26, 6, 34, 14))
    _paper_lantern(cv, 52, 15)
    return cv


def lantern_glow():
    """Soft warm light to lay over the night (drawn additively): bright core, long falloff, no edge."""
    size = 128
    cv = Canvas(size, size)
    c = size / 2

    def light(x, y):
        d = math.hypot(x - c, y - c) / c
        return clamp(1 - d) ** 2.2 * 0.95 + clamp(1 - d * 3) ** 2 * 0.05 - 0.5

    def colour(x, y):
        d = math.hypot(x - c, y - c) / c
        return mix((1.0, 0.93, 0.7, 1), (1.0, 0.55, 0.2, 1), clamp(d * 1.3))
    cv.fill(light, colour)
    return cv


TEXTURES = {
    "floor_tile": floor_tile,
    "street_tile": street_tile,
    "wall": wall,
    "door": door,
    "counter": counter,
    "stove": lambda: stove(lit=False),
    "stove_lit": lambda: stove(lit=True),
    "table": table,
    "chair": chair,
    "table_four": table_four,
    "plant": plant,
    "lantern_hang": lantern_hang,
    "lantern_stand": lantern_stand,
    "lantern_glow": lantern_glow,
}
