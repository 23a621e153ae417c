"""The teahouse's panels, tabs, round button and icons: lacquered wood, red and gold."""

import math

from . import palette as p
from .raster import (Canvas, circle, clamp, ellipse, grow, hex_colour, lit_sphere, polygon, radial, ring,
                     rounded_rect, segment, shade, subtract, union, vertical, with_alpha)


def panel_wood():
    """A wooden frame around a paper field; corners and edges fit in 32-pixel nine-slice borders."""
    size = 256
    cv = Canvas(size, size)
    frame = rounded_rect(2, 2, size - 2, size - 2, 18)
    cv.fill(grow(frame, 2), with_alpha(p.INK, 0.9), (0, 0, size, size))

    def wood(x, y):
        # Grain runs along each edge: across on the top and bottom, down the sides.
        along = x if min(y, size - y) < min(x, size - x) else y
        across = y if along == x else x
        grain = math.sin(across * 0.8 + math.sin(along * 0.05) * 2.5) * 0.5 + 0.5
        return shade(p.WOOD, -0.12 * grain ** 3 + 0.05)
    cv.fill(frame, wood, (0, 0, size, size))
    # A bevel: light on the outer top-left edges, dark at the inner edge.
    cv.fill(lambda x, y: 1.2 - abs(frame(x, y) - 2), with_alpha(p.WOOD_LIGHT, 0.8), (0, 0, size, size))
    inner = rounded_rect(24, 24, size - 24, size - 24, 8)
    cv.fill(grow(inner, 3), shade(p.WOOD_DEEP, -0.2), (18, 18, size - 18, size - 18))
    cv.fill(grow(inner, 1.5), p.GOLD, (20, 20, size - 20, size - 20))
    cv.fill(inner, vertical(24, size - 24, p.PAPER, shade(p.PAPER, -0.06)), (22, 22, size - 22, size - 22))
    cv.fill(lambda x, y: 2.5 - abs(inner(x, y) - 2.5), with_alpha(p.WOOD_DARK, 0.18), (22, 22, size - 22, size - 22))
    # Gold corner pieces with a red gem.
    for cx in (13, size - 13):
        for cy in (13, size - 13):
            cv.shape(polygon([(cx, cy - 9), (cx + 9, cy), (cx, cy + 9), (cx - 9, cy)]), lit_sphere(cx, cy, 9, p.GOLD), (cx - 10, cy - 10, cx + 10, cy + 10), outline=p.INK, width=1)
            cv.fill(circle(cx, cy, 3), lit_sphere(cx, cy, 3, p.RED), (cx - 4, cy - 4, cx + 4, cy + 4))
    return cv


def tab(on):
    w, h = 128, 48
    cv = Canvas(w, h)
    shape = union(rounded_rect(2, 2, w - 2, h + 12, 14))
    clip = lambda x, y: h - 1 - y + 0.5
    if on:
        body, rim = vertical(2, h, p.RED_LIGHT, p.RED), p.GOLD
    else:
        body, rim = vertical(2, h, shade(p.WOOD, 0.05), p.WOOD_DARK), shade(p.WOOD_DEEP, -0.1)
    cv.fill(grow(shape, 2), p.INK, (0, 0, w, h), clip=clip)
    cv.fill(grow(shape, 1), rim, (0, 0, w, h), clip=clip)
    cv.fill(shape, body, (1, 1, w - 1, h), clip=clip)
    cv.fill(rounded_rect(12, 6, w - 12, 11, 2.5), with_alpha(p.WHITE, 0.35 if on else 0.15), (10, 5, w - 10, 12))
    if on:
        cv.fill(rounded_rect(2, h - 4, w - 2, h + 2, 0), p.GOLD, (0, h - 5, w, h))
    return cv


def button_round():
    """A round red lacquer button with a gold rim; icons are laid on top of it."""
    cv = Canvas(96, 96)
    c = 48
    cv.fill(ellipse(c, c + 5, 44, 42), with_alpha(p.INK, 0.45), (2, 6, 94, 96))
    cv.shape(circle(c, c, 44), lit_sphere(c, c, 44, p.GOLD), (4, 4, 92, 92), outline=p.INK, width=1.5)
    cv.fill(circle(c, c + 1, 37), shade(p.RED_DARK, -0.3), (10, 10, 86, 88))
    cv.fill(circle(c, c, 36), radial(c - 10, c - 14, 56, p.RED_LIGHT, p.RED_DARK), (12, 12, 84, 84))
    cv.fill(ellipse(c - 4, c - 22, 22, 9), with_alpha(p.WHITE, 0.28), (22, 12, 70, 32))
    return cv


def _icon_base():
    return Canvas(64, 64)


def icon_shop():
    """A festival stall: striped awning, gold roof ridge, a counter with a lantern."""
    cv = _icon_base()
    cv.shape(rounded_rect(12, 28, 52, 56, 3), vertical(28, 56, p.WOOD_LIGHT, p.WOOD_DARK), (12, 28, 52, 56), outline=p.INK, width=1.5)
    cv.fill(rounded_rect(18, 36, 46, 50, 2), shade(p.WOOD_DEEP, -0.2), (17, 35, 47, 51))
    cv.fill(rounded_rect(8, 46, 56, 54, 2), vertical(46, 54, p.WOOD_LIGHT, p.WOOD), (7, 45, 57, 55))
    awning = polygon([(4, 28), (14, 10), (50, 10), (60, 28)])
    cv.fill(grow(awning, 1.5), p.INK, (2, 8, 62, 32))

    def stripes(x, y):
        k = int((x - 32 + (y - 10) * 0.0) // 8 + 100) % 2
        return p.RED if k else p.PAPER
    cv.fill(awning, stripes, (4, 10, 60, 28))
    for i in range(7):
        sx = 8 + i * 8
        cv.fill(circle(sx, 28, 4), p.RED if i % 2 else p.PAPER, (sx - 5, 26, sx + 5, 33), clip=lambda x, y: y - 28 + 0.5)
    cv.fill(rounded_rect(12, 6, 52, 11, 2), p.GOLD, (11, 5, 53, 12))
    cv.shape(ellipse(32, 42, 5, 5.5), radial(31, 41, 6, p.GOLD_LIGHT, p.RED), (26, 36, 38, 48), outline=p.INK, width=0.8)
    return cv


def icon_view():
    """A gold magnifying glass: the whole house at a glance."""
    cv = _icon_base()
    cx, cy, r = 27, 27, 16
    handle = segment(cx + 11, cy + 11, 56, 56, 7)
    cv.shape(handle, vertical(36, 58, p.WOOD_LIGHT, p.WOOD_DEEP), (34, 34, 60, 60), outline=p.INK, width=1.5)
    cv.fill(circle(cx, cy, r - 3), radial(cx - 5, cy - 6, r, with_alpha(p.WHITE, 0.9), with_alpha(p.PAPER, 0.55)), (cx - r, cy - r, cx + r, cy + r))
    cv.shape(ring(cx, cy, r - 1.5, 5), lit_sphere(cx, cy, r + 2, p.GOLD), (cx - r - 3, cy - r - 3, cx + r + 3, cy + r + 3), outline=p.INK, width=1.2)
    cv.fill(ellipse(cx - 5, cy - 6, 5, 3), with_alpha(p.WHITE, 0.7), (cx - 11, cy - 10, cx + 1, cy - 2))
    return cv


def icon_settings():
    """A gold gear."""
    cv = _icon_base()
    c = 32

    def gear(x, y):
        a = math.atan2(y - c, x - c)
        teeth = clamp(math.cos(a * 8) * 2.2 + 0.6, -1, 1)
        radius = 22 + 4.5 * (teeth * 0.5 + 0.5)
        return radius - math.hypot(x - c, y - c)
    shape = subtract(gear, circle(c, c, 8.5))
    cv.shape(shape, lit_sphere(c, c, 26, p.GOLD), (4, 4, 60, 60), outline=p.INK, width=1.5)
    cv.fill(ring(c, c, 14.5, 2), with_alpha(p.GOLD_DARK, 0.8), (14, 14, 50, 50))
    return cv


def icon_sound(on):
    """A speaker with sound waves, or crossed out."""
    cv = _icon_base()
    speaker = union(rounded_rect(8, 24, 22, 40, 2.5), polygon([(18, 24), (34, 11), (34, 53), (18, 40)]))
    cv.shape(speaker, vertical(10, 54, p.GOLD_LIGHT, p.GOLD_DARK), (8, 10, 35, 54), outline=p.INK, width=1.5)
    if on:
        for r, w in ((9, 3.4), (17, 3.4), (25, 3.4)):
            arc = lambda x, y, r=r, w=w: min(w / 2 - abs(math.hypot(x - 34, y - 32) - r), x - 36, 0.8 * r - abs(y - 32))
            cv.fill(grow(arc, 1.3), p.INK, (34, 4, 62, 60))
            cv.fill(arc, p.GOLD_LIGHT, (34, 4, 62, 60))
    else:
        cross = union(segment(40, 22, 56, 42, 4.5), segment(56, 22, 40, 42, 4.5))
        cv.shape(cross, hex_colour("ff4a3a"), (36, 18, 60, 46), outline=p.INK, width=1.3)
    return cv


TEXTURES = {
    "panel_wood": panel_wood,
    "tab_on": lambda: tab(True),
    "tab_off": lambda: tab(False),
    "button_round": button_round,
    "icon_shop": icon_shop,
    "icon_view": icon_view,
    "icon_settings": icon_settings,
    "icon_sound_on": lambda: icon_sound(True),
    "icon_sound_off": lambda: icon_sound(False),
}
