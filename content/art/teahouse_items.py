"""The teahouse's dishes, coins, hearts, bubble, leaflet and effects."""

import math

from . import palette as p
from .raster import (Canvas, circle, clamp, ellipse, grow, hex_colour, lit_sphere, polygon, radial, ring,
                     rounded_rect, segment, shade, subtract, union, vertical, with_alpha)


def _bowl(cv, cx, top, half, depth, colour, band=p.PORCELAIN_BLUE):
    """A porcelain bowl seen from a little above; returns the shape of its opening."""
    cv.fill(ellipse(cx, top + depth + 1, half * 0.75, 2.4), p.SHADOW, (cx - half, top + depth - 3, cx + half, top + depth + 5))
    body = union(ellipse(cx, top, half, half * 0.32), polygon([(cx - half, top), (cx + half, top), (cx + half * 0.45, top + depth), (cx - half * 0.45, top + depth)]),
                 ellipse(cx, top + depth - 1, half * 0.5, 2.5))
    cv.shape(body, lambda x, y: shade(colour, 0.12 - 0.35 * clamp((x - cx) / half + 0.4)), (cx - half, top - half, cx + half, top + depth + 3), outline=p.INK, width=1)
    cv.fill(lambda x, y: 0.8 - abs(y - (top + depth * 0.55) - 0.04 * (x - cx) ** 2 / half), band, (cx - half, top, cx + half, top + depth), clip=body)
    opening = ellipse(cx, top, half - 1.6, half * 0.32 - 1.2)
    return opening


def dish_tea():
    cv = Canvas(48, 48)
    for i, (sx, h) in enumerate(((19, 15), (28, 12))):
        steam = lambda x, y, sx=sx, h=h: 1.2 - abs(x - sx - 2.2 * math.sin((y - 4) * 0.45 + sx))
        cv.fill(steam, with_alpha(p.PAPER, 0.55), (sx - 5, 3, sx + 5, 3 + h), clip=lambda x, y, h=h: min(y - 3, 3 + h - y) / 3)
    cv.fill(ellipse(24, 41, 19, 5), with_alpha(p.JADE_DARK, 0.4), (4, 35, 44, 47))
    cv.shape(ellipse(24, 40, 19, 5.5), vertical(34, 46, p.PORCELAIN, shade(p.PORCELAIN, -0.25)), (5, 34, 43, 46), outline=p.INK, width=1)
    opening = _bowl(cv, 24, 22, 15, 16, p.PORCELAIN)
    cv.fill(opening, radial(22, 21, 14, hex_colour("c7d98a"), hex_colour("7d9a3a")), (9, 16, 39, 28))
    cv.fill(ellipse(19, 21, 4, 1.2), with_alpha(p.WHITE, 0.5), (14, 19, 24, 23))
    return cv


def dish_dumpling():
    cv = Canvas(48, 48)
    # A bamboo steamer with three pleated dumplings.
    cv.fill(ellipse(24, 43, 20, 4), p.SHADOW, (3, 38, 45, 48))
    cv.shape(rounded_rect(3, 22, 45, 42, 8), vertical(22, 42, hex_colour("d9b26a"), hex_colour("9a7235")), (3, 22, 45, 42), outline=p.INK, width=1)
    for y in (30, 36):
        cv.fill(segment(4, y, 44, y, 1), with_alpha(hex_colour("7a5428"), 0.8), (3, y - 1, 45, y + 1))
    cv.fill(ellipse(24, 24, 20, 7), hex_colour("6f4e24"), (3, 16, 45, 32))
    for dx, dy in ((15, 20), (33, 20), (24, 25)):
        body = union(ellipse(dx, dy, 8, 5.5), circle(dx, dy - 3, 5))
        cv.shape(body, lit_sphere(dx - 1, dy - 3, 8, hex_colour("fbf5e8")), (dx - 9, dy - 9, dx + 9, dy + 6), outline=shade(p.INK, 0.3), width=0.9)
        for k in (-3, 0, 3):
            cv.fill(segment(dx + k * 0.6, dy - 7, dx + k, dy - 3, 0.8), with_alpha(hex_colour("c8b89a"), 0.9), (dx - 5, dy - 9, dx + 5, dy - 1))
    return cv


def dish_tangyuan():
    cv = Canvas(48, 48)
    opening = _bowl(cv, 24, 20, 20, 20, p.PORCELAIN, band=p.RED)
    cv.fill(opening, radial(24, 20, 18, hex_colour("fff0d0"), hex_colour("e8c98a")), (4, 12, 44, 28))
    for bx, by, tint in ((17, 19, "fffaf0"), (28, 18, "ffd6e0"), (23, 23, "fffaf0"), (32, 23, "fffaf0")):
        cv.shape(circle(bx, by, 4.4), lit_sphere(bx, by, 4.4, hex_colour(tint)), (bx - 5, by - 5, bx + 5, by + 5), outline=shade(p.INK, 0.4), width=0.7, clip=grow(opening, 2))
    cv.fill(circle(16, 11, 1.8), with_alpha(p.PAPER, 0.5), (13, 8, 19, 14))
    return cv


def dish_mooncake():
    cv = Canvas(48, 48)
    cv.fill(ellipse(24, 41, 19, 4), p.SHADOW, (4, 36, 44, 46))
    cv.shape(ellipse(24, 30, 20, 11), vertical(22, 41, hex_colour("d2892f"), hex_colour("8f4f1a")), (4, 19, 44, 41), outline=p.INK, width=1)
    top = ellipse(24, 24, 20, 11)
    cv.fill(top, radial(19, 20, 24, hex_colour("f6c25c"), hex_colour("c97a26")), (4, 13, 44, 35))
    # Scalloped rim and a flower stamp.
    for i in range(16):
        a = i / 16 * math.tau
        sx, sy = 24 + math.cos(a) * 17, 24 + math.sin(a) * 9
        cv.fill(circle(sx, sy, 1.6), with_alpha(hex_colour("a8601f"), 0.8), (sx - 2, sy - 2, sx + 2, sy + 2))
    cv.fill(lambda x, y: 0.9 - abs(ellipse(24, 24, 11, 6)(x, y)), hex_colour("a8601f"), (12, 17, 36, 31))
    for i in range(5):
        a = i / 5 * math.tau - math.pi / 2
        sx, sy = 24 + math.cos(a) * 5, 24 + math.sin(a) * 2.8
        cv.fill(ellipse(sx, sy, 2, 1.4), hex_colour("a8601f"), (sx - 3, sy - 2, sx + 3, sy + 2))
    cv.fill(ellipse(17, 19, 5, 1.6), with_alpha(p.WHITE, 0.3), (11, 16, 23, 22))
    return cv


def dish_noodles():
    cv = Canvas(48, 48)
    opening = _bowl(cv, 24, 21, 20, 19, p.PORCELAIN)
    cv.fill(opening, radial(24, 21, 18, hex_colour("e3a15a"), hex_colour("a55a24")), (4, 13, 44, 29))
    for i in range(5):
        off = i * 2.6 - 5
        wave = lambda x, y, off=off: 0.9 - abs(y - (21 + off * 0.8) - 1.3 * math.sin(x * 0.55 + off))
        cv.fill(wave, hex_colour("f7d77e"), (5, 13, 43, 29), clip=opening)
    cv.fill(ellipse(31, 18, 4, 2), hex_colour("5fae5a"), (26, 15, 36, 21), clip=opening)
    cv.fill(circle(16, 19, 3), hex_colour("fff3e0"), (12, 15, 20, 23), clip=opening)
    cv.fill(circle(16, 19, 1.5), hex_colour("f2b33d"), (14, 17, 18, 21), clip=opening)
    for x0, x1 in ((26, 46), (29, 47)):
        cv.shape(segment(x0, 26, x1, 4, 2), p.RED_DARK, (x0 - 2, 2, x1 + 2, 28), outline=p.INK, width=0.7)
    return cv


def coin():
    """A round gold coin with a square hole."""
    cv = Canvas(32, 32)
    c = 16
    hole = rounded_rect(c - 3.6, c - 3.6, c + 3.6, c + 3.6, 0.8)
    body = subtract(circle(c, c, 14), hole)
    cv.shape(body, lit_sphere(c, c, 14, p.GOLD), (1, 1, 31, 31), outline=shade(p.GOLD_DARK, -0.4), width=1)
    cv.fill(subtract(ring(c, c, 10.5, 1.2), hole), with_alpha(p.GOLD_DARK, 0.7), (4, 4, 28, 28))
    cv.fill(lambda x, y: 0.9 - abs(max(abs(x - c), abs(y - c)) - 4.6), with_alpha(p.GOLD_DARK, 0.8), (9, 9, 23, 23))
    cv.fill(ellipse(11, 9, 4, 2), with_alpha(p.WHITE, 0.55), (6, 6, 16, 12))
    return cv


def _heart(cx, cy, size):
    """Two round lobes over a point."""
    return union(circle(cx - size * 0.48, cy - size * 0.28, size * 0.54), circle(cx + size * 0.48, cy - size * 0.28, size * 0.54),
                 polygon([(cx - size * 0.97, cy - size * 0.12), (cx + size * 0.97, cy - size * 0.12), (cx, cy + size * 0.88)]))


def heart(full):
    cv = Canvas(24, 24)
    shape = _heart(12, 12, 10.5)
    if full:
        cv.shape(shape, lit_sphere(10, 10, 12, p.RED), (1, 1, 23, 23), outline=shade(p.RED_DARK, -0.3), width=1.2)
        cv.fill(ellipse(8, 8, 2.6, 1.8), with_alpha(p.WHITE, 0.7), (4, 5, 12, 11))
    else:
        cv.shape(shape, with_alpha(shade(p.WOOD_DEEP, -0.2), 0.75), (1, 1, 23, 23), outline=with_alpha(p.PAPER, 0.8), width=1.4)
    return cv


def bubble():
    """A speech bubble for orders: round, cream, a soft outline and a tail below left of centre."""
    cv = Canvas(96, 80)
    body = union(rounded_rect(4, 4, 92, 62, 20), polygon([(30, 56), (48, 56), (28, 76)]))
    cv.fill(grow(body, 1), with_alpha(p.INK, 0.25), (2, 4, 94, 80))
    cv.shape(body, vertical(4, 76, p.PAPER, shade(p.PAPER, -0.1)), (4, 4, 92, 77), outline=shade(p.WOOD_DARK, 0.1), width=2)
    cv.fill(rounded_rect(14, 9, 60, 14, 2.5), with_alpha(p.WHITE, 0.7), (12, 8, 62, 15))
    return cv


def progress_back():
    cv = Canvas(96, 16)
    cv.shape(rounded_rect(1, 1, 95, 15, 7), vertical(1, 15, shade(p.WOOD_DEEP, -0.3), p.WOOD_DARK), (1, 1, 95, 15), outline=with_alpha(p.GOLD_DARK, 0.9), width=1)
    cv.fill(rounded_rect(3, 3, 93, 6, 1.5), with_alpha((0, 0, 0, 1), 0.3), (3, 2, 93, 7))
    return cv


def progress_fill():
    cv = Canvas(96, 16)
    cv.fill(rounded_rect(2, 2, 94, 14, 6), vertical(2, 14, p.GOLD_LIGHT, shade(p.GOLD, -0.15)), (2, 2, 94, 14))
    cv.fill(rounded_rect(5, 3.5, 91, 6.5, 1.5), with_alpha(p.WHITE, 0.55), (4, 3, 92, 7))
    return cv


def leaflet():
    """A red festival flyer with a gold border and a lantern on it."""
    cv = Canvas(40, 48)
    sheet = polygon([(4, 3), (37, 5), (35, 45), (3, 44)])
    cv.fill(grow(sheet, 1.5), p.SHADOW, (1, 2, 40, 48))
    cv.shape(sheet, vertical(3, 45, p.RED_LIGHT, p.RED), (3, 3, 37, 45), outline=p.INK, width=1)
    cv.fill(polygon([(7, 7), (33, 8.6), (31.5, 41.5), (6.5, 40.5)]), with_alpha(p.GOLD, 0.0), (6, 6, 34, 42))
    border = subtract(polygon([(7, 7), (33, 8.6), (31.5, 41.5), (6.5, 40.5)]), polygon([(8.6, 8.8), (31.3, 10.2), (30, 39.8), (8.2, 38.9)]))
    cv.fill(border, p.GOLD, (6, 6, 34, 42))
    cv.shape(ellipse(20, 22, 7, 7.5), radial(19, 21, 8, p.GOLD_LIGHT, p.GOLD), (13, 14, 27, 30), outline=p.RED_DARK, width=1)
    cv.fill(rounded_rect(17, 13, 23, 15.5, 1), p.RED_DARK, (16, 12, 24, 16))
    cv.fill(rounded_rect(17, 28.5, 23, 31, 1), p.RED_DARK, (16, 28, 24, 32))
    for y in (34.5, 37):
        cv.fill(rounded_rect(12, y, 28, y + 1.2, 0.5), with_alpha(p.GOLD_LIGHT, 0.9), (11, y - 1, 29, y + 2))
    # A curled corner.
    cv.fill(polygon([(35, 45), (35.6, 37), (28, 44.6)]), shade(p.RED_LIGHT, 0.3), (27, 36, 37, 46))
    return cv


def red_dot():
    cv = Canvas(24, 24)
    cv.shape(circle(12, 12, 9), lit_sphere(12, 12, 9, hex_colour("ff3b30")), (2, 2, 22, 22), outline=p.WHITE, width=2)
    cv.fill(ellipse(9.5, 8.5, 2.8, 1.8), with_alpha(p.WHITE, 0.6), (6, 6, 13, 11))
    return cv


def click_ring():
    """The tap effect: a bright ring with a soft glow, white so the game can tint it."""
    cv = Canvas(64, 64)
    cv.fill(lambda x, y: clamp(1 - abs(math.hypot(x - 32, y - 32) - 24) / 8) ** 2 - 0.5, (1, 1, 1, 0.6))
    cv.fill(ring(32, 32, 24, 3.2), p.WHITE, (4, 4, 60, 60))
    for i in range(8):
        a = i / 8 * math.tau
        cv.fill(segment(32 + math.cos(a) * 8, 32 + math.sin(a) * 8, 32 + math.cos(a) * 14, 32 + math.sin(a) * 14, 2.4),
                with_alpha(p.WHITE, 0.9), (14, 14, 50, 50))
    return cv


TEXTURES = {
    "dish_tea": dish_tea,
    "dish_dumpling": dish_dumpling,
    "dish_tangyuan": dish_tangyuan,
    "dish_mooncake": dish_mooncake,
    "dish_noodles": dish_noodles,
    "coin": coin,
    "heart_full": lambda: heart(True),
    "heart_empty": lambda: heart(False),
    "bubble": bubble,
    "progress_back": progress_back,
    "progress_fill": progress_fill,
    "leaflet": leaflet,
    "red_dot": red_dot,
    "click_ring": click_ring,
}
