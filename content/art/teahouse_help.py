"""The help viewer's pages: small scenes of the teahouse, composed from its own pictures, one per page."""

import math

from . import festival
from . import palette as p
from . import teahouse_house as house
from . import teahouse_items as items
from . import teahouse_ui as ui
from .pen import Pen
from .raster import Canvas, circle, ellipse, polygon, rounded_rect, shade, vertical, with_alpha
from .teahouse_people import draw_figure

W, H = 400, 240


def paste(dst, src, x, y, scale=1.0, alpha=1.0):
    """Lays src over dst with its top-left corner at (x, y), scaled with bilinear sampling of premultiplied colour."""
    w, h = int(math.ceil(src.width * scale)), int(math.ceil(src.height * scale))
    for dy in range(max(0, int(y)), min(dst.height, int(y) + h + 1)):
        sy = (dy + 0.5 - y) / scale - 0.5
        y0 = int(math.floor(sy))
        fy = sy - y0
        for dx in range(max(0, int(x)), min(dst.width, int(x) + w + 1)):
            sx = (dx + 0.5 - x) / scale - 0.5
            x0 = int(math.floor(sx))
            fx = sx - x0
            acc = [0.0, 0.0, 0.0, 0.0]
            for (px, py, k) in ((x0, y0, (1 - fx) * (1 - fy)), (x0 + 1, y0, fx * (1 - fy)), (x0, y0 + 1, (1 - fx) * fy), (x0 + 1, y0 + 1, fx * fy)):
                if k <= 0 or px < 0 or py < 0 or px >= src.width or py >= src.height:
                    continue
                c = src.px[py * src.width + px]
                acc[0] += c[0] * c[3] * k
                acc[1] += c[1] * c[3] * k
                acc[2] += c[2] * c[3] * k
                acc[3] += c[3] * k
            if acc[3] <= 0.002:
                continue
            colour = (acc[0] / acc[3], acc[1] / acc[3], acc[2] / acc[3], 1.0)
            dst.blend(dx, dy, colour, min(1.0, acc[3]) * alpha)


def _festival_canvas(make):
    width, height, rows = make()
    cv = Canvas(width, height)
    cv.px = [[c / 255 for c in pixel] for row in rows for pixel in row]
    return cv


def _room(cv, wall_height=92):
    """The teahouse's back wall and its plank floor."""
    tile = house.floor_tile()
    for ty in range(wall_height - 8, H, 48):
        for tx in range(0, W, 48):
            paste(cv, tile, tx, ty, 0.75)
    wall = house.wall()
    for wx in range(0, W, 192):
        paste(cv, wall, wx, 0, 0.75 * wall_height / 72)
    cv.fill(lambda x, y: 6 - abs(y - wall_height - 2), with_alpha(p.INK, 0.25), (0, wall_height - 6, W, wall_height + 10))


def _figure(cv, kind, direction, x, feet, scale=2.0, frame=1):
    draw_figure(Pen(cv, scale, x - 24 * scale, feet - 64 * scale), kind, direction, frame)


def _bubble_with(cv, x, y, dish, scale=1.0):
    paste(cv, items.bubble(), x, y, scale)
    paste(cv, dish, x + 24 * scale, y + 12 * scale, scale)


def _arrow(cv, points, colour=p.GOLD_LIGHT):
    """A dotted arc of gold beads along the given points, ending in an arrow head."""
    for x, y in points[:-1]:
        cv.shape(circle(x, y, 5.5), colour, (x - 8, y - 8, x + 8, y + 8), outline=p.INK, width=1.4)
    (ax, ay), (bx, by) = points[-2], points[-1]
    angle = math.atan2(by - ay, bx - ax)
    tip = (bx + math.cos(angle) * 12, by + math.sin(angle) * 12)
    left = (bx + math.cos(angle + 2.4) * 14, by + math.sin(angle + 2.4) * 14)
    right = (bx + math.cos(angle - 2.4) * 14, by + math.sin(angle - 2.4) * 14)
    cv.shape(polygon([tip, left, right]), colour, (bx - 18, by - 18, bx + 18, by + 18), outline=p.INK, width=1.4)


def _finger(cv, x, y):
    """A tap: the click ring and a round fingertip pressing at (x, y)."""
    paste(cv, items.click_ring(), x - 32, y - 32, 1.0)
    cv.shape(ellipse(x + 10, y + 16, 9, 12), vertical(y + 4, y + 28, p.SKIN, p.SKIN_SHADE), (x, y + 2, x + 20, y + 30), outline=p.INK, width=1.4)
    cv.fill(ellipse(x + 8, y + 10, 4, 3), with_alpha(p.WHITE, 0.5), (x + 3, y + 6, x + 13, y + 14))


def _frame(cv):
    """Rounds the picture's corners and draws its dark wooden edge."""
    outer = rounded_rect(0.5, 0.5, W - 0.5, H - 0.5, 16)
    for y in range(H):
        for x in range(W):
            k = min(1.0, max(0.0, outer(x + 0.5, y + 0.5) + 0.5))
            cv.px[y * W + x][3] *= k
    cv.fill(lambda x, y: 1.6 - abs(outer(x, y) - 1.6), p.WOOD_DARK, (0, 0, W, H))


def help_guests():
    """Guests: one sits at a table, its order in a bubble and its patience as a heart."""
    cv = Canvas(W, H)
    _room(cv)
    paste(cv, house.plant(), 16, 96, 1.1)
    paste(cv, house.lantern_hang(), 330, 4, 1.0)
    paste(cv, house.chair(), 160, 150, 1.3)
    _figure(cv, "lady", "right", 190, 204)
    paste(cv, house.table(), 218, 138, 1.35)
    _bubble_with(cv, 236, 26, items.dish_dumpling(), 1.05)
    paste(cv, items.heart(True), 214, 40, 1.2)
    _figure(cv, "scholar", "right", 104, 226, 1.7, frame=0)
    return cv


def help_cooking():
    """Cooking: a tap on the stove lights it; the bar fills as the dish cooks."""
    cv = Canvas(W, H)
    _room(cv)
    paste(cv, house.stove(lit=True), 130, 70, 1.6)
    paste(cv, items.progress_back(), 150, 64, 1.0)
    fill = items.progress_fill()
    part = Canvas(62, fill.height)
    part.px = [list(fill.px[y * fill.width + x]) for y in range(fill.height) for x in range(62)]
    paste(cv, part, 150, 64, 1.0)
    paste(cv, items.dish_noodles(), 176, 18, 0.95, alpha=0.5)
    _finger(cv, 210, 170)
    _figure(cv, "host", "left", 320, 222, 1.8)
    return cv


def help_serving():
    """Serving: the ready dish goes from the stove to the guest, who pays coins."""
    cv = Canvas(W, H)
    _room(cv)
    paste(cv, house.stove(lit=False), 22, 104, 1.3)
    paste(cv, items.dish_tea(), 58, 78, 1.1)
    cv.glow(84, 104, 34, (1.0, 0.9, 0.5, 1), 0.6)
    paste(cv, items.dish_tea(), 58, 78, 1.1)
    _arrow(cv, [(118, 100), (150, 86), (184, 80), (218, 84), (248, 96), (268, 112)])
    paste(cv, house.chair(), 300, 156, 1.3)
    _figure(cv, "merchant", "left", 318, 196)
    paste(cv, house.table(), 196, 156, 1.25)
    for i, (cx, cy) in enumerate(((292, 48), (318, 34), (344, 52))):
        paste(cv, items.coin(), cx, cy, 0.9 + 0.05 * i)
    return cv


def help_shop():
    """The shop: coins buy recipes, tables and decorations for the house."""
    cv = Canvas(W, H)
    _room(cv, wall_height=84)
    cv.glow(200, 120, 110, (1.0, 0.85, 0.5, 1), 0.35)
    paste(cv, ui.button_round(), 138, 50, 1.3)
    paste(cv, ui.icon_shop(), 158, 66, 1.4)
    wares = ((house.table(), 26, 136, 0.95), (house.plant(), 300, 92, 1.05), (items.dish_mooncake(), 62, 40, 1.1))
    for picture, x, y, scale in wares:
        paste(cv, picture, x, y, scale)
    for x, y, price in ((62, 200, 1), (320, 200, 2), (100, 92, 3)):
        tag = rounded_rect(x - 26, y - 13, x + 26, y + 13, 9)
        cv.shape(tag, vertical(y - 13, y + 13, p.PAPER, shade(p.PAPER, -0.1)), (x - 27, y - 14, x + 27, y + 14), outline=p.INK, width=1.4)
        paste(cv, items.coin(), x - 24, y - 11, 0.7)
        for k in range(price):
            cv.fill(circle(x + 4 + k * 8, y, 2.6), p.GOLD_DARK, (x - 2 + k * 8, y - 4, x + 10 + k * 8, y + 4))
    _finger(cv, 236, 150)
    return cv


def help_festival():
    """The festival: lanterns rise into the night sky and pay coins."""
    cv = Canvas(W, H)
    top, middle, bottom = (0.04, 0.06, 0.15, 1), p.NIGHT, (0.29, 0.25, 0.45, 1)
    cv.fill(lambda x, y: 1, vertical(0, H, top, bottom), (0, 0, W, H))
    cv.fill(lambda x, y: 1, with_alpha(middle, 0.5), (0, 0, W, H), clip=lambda x, y: 60 - abs(y - 130))
    for i in range(26):
        sx, sy = (i * 137) % W, (i * 71) % 150
        cv.glow(sx + 0.5, sy + 0.5, 2.2 + (i % 3), (1, 0.97, 0.85, 1), 0.9)
    paste(cv, _festival_canvas(festival.moon), 318, 18, 1.0)
    hills = _festival_canvas(festival.hills)
    paste(cv, hills, 0, H - hills.height * W / hills.width, W / hills.width)
    lantern = _festival_canvas(lambda: festival.lantern(lit=True))
    for x, y, scale in ((40, 96, 0.42), (128, 30, 0.6), (236, 70, 0.5), (300, 128, 0.36), (96, 160, 0.3), (196, 150, 0.34)):
        paste(cv, lantern, x, y, scale)
    for cx, cy in ((178, 40), (196, 28), (290, 58)):
        paste(cv, items.coin(), cx, cy, 0.85)
    return cv


def _page(make):
    def draw():
        cv = make()
        _frame(cv)
        return cv
    return draw


TEXTURES = {
    "help_guests": _page(help_guests),
    "help_cooking": _page(help_cooking),
    "help_serving": _page(help_serving),
    "help_shop": _page(help_shop),
    "help_festival": _page(help_festival),
}
