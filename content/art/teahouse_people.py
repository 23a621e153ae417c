"""The teahouse's customers (four kinds, four directions, three walking frames) and the guide.

Figures are drawn in a 48x64 design frame with big heads and short bodies, so each kind reads by its
silhouette: the scholar's tall cap, the merchant's round belly and button cap, the lady's bun and
hairpin, the child's two buns and small size. Frame 1 is the standing pose; frames 0 and 2 step with
the left and the right foot (play 0, 1, 2, 1). "right" is "left" mirrored.
"""

from dataclasses import dataclass

from . import palette as p
from .pen import Pen
from .raster import Canvas, hex_colour, intersect, shade, subtract, union, with_alpha


@dataclass(frozen=True)
class Kind:
    robe: tuple
    trim: tuple
    sash: tuple
    hair: tuple
    width: float = 0.0     # extra robe width on each side (the merchant's belly)
    height: float = 0.0    # shorter body (the child)
    head: float = 12.0


KINDS = {
    "scholar": Kind(robe=hex_colour("3f86a0"), trim=hex_colour("e9f1ee"), sash=hex_colour("24506a"), hair=hex_colour("2a1c22")),
    "merchant": Kind(robe=hex_colour("c9882c"), trim=hex_colour("7a3b1c"), sash=hex_colour("8f1f1a"), hair=hex_colour("3a2a24"), width=3.5),
    "lady": Kind(robe=hex_colour("e0708f"), trim=hex_colour("fbe3e8"), sash=hex_colour("f2b33d"), hair=hex_colour("2b1b26")),
    "child": Kind(robe=hex_colour("e8573a"), trim=hex_colour("ffd35a"), sash=hex_colour("4f9a6a"), hair=hex_colour("2d1d1a"), height=5.0, head=11.0),
    "host": Kind(robe=hex_colour("8f1f1a"), trim=hex_colour("f2b33d"), sash=hex_colour("f2b33d"), hair=hex_colour("2b1b26")),
}

DIRECTIONS = ("down", "up", "left", "right")
FRAMES = (0, 1, 2)


def draw_figure(pen, kind_name, direction, frame, waving=False):
    """Draws one figure with the pen; direction is "down", "up" or "left" ("right" is made by mirroring)."""
    k = KINDS[kind_name]
    step = (-1, 0, 1)[frame]           # -1: left foot forward, 1: right foot forward
    bob = 0 if step == 0 else -1       # the body rises a little mid-stride
    top = 36 + k.height + bob          # shoulders
    hem = 54 + bob
    head_y = 22 + k.height + bob
    side = direction == "left"

    pen.fill(pen.ellipse(24, 60.5, 12 + k.width, 3.2), p.SHADOW, (10 - k.width, 56, 38 + k.width, 64))
    _legs(pen, k, side, step, hem)
    if side:
        _arm(pen, k, 27 - step * 3, top + 2, 27 + step * 4, top + 11, behind=True)
    _robe(pen, k, direction, top, hem)
    if side:
        _arm(pen, k, 23 + step * 3, top + 2, 23 - step * 5, top + 11)
    else:
        swing = step if direction == "down" else -step
        left_hand_y = top + 8 - (9 if waving else 0)
        _arm(pen, k, 16 - k.width, top + 2, 13 - k.width, left_hand_y + swing * 1.5, hand_x=12 - k.width - (1 if waving else 0))
        _arm(pen, k, 32 + k.width, top + 2, 35 + k.width, top + 8 - swing * 1.5)
    _head(pen, k, kind_name, direction, head_y)


def _legs(pen, k, side, step, hem):
    shoe = shade(p.WOOD_DEEP, -0.3)
    trousers = shade(k.robe, -0.45)
    if side:
        feet = ((24 - step * 4, 58.5 - (1 if step < 0 else 0)), (24 + step * 4, 58.5 - (1 if step > 0 else 0)))
        for fx, fy in feet:
            pen.fill(pen.seg(24, hem - 3, fx, fy - 2, 4.5), trousers, (16, hem - 6, 32, fy + 1), outline=p.INK, width=0.8)
            pen.fill(pen.ellipse(fx - 1, fy, 3.6, 2), shoe, (fx - 6, fy - 3, fx + 4, fy + 3), outline=p.INK, width=0.7)
        return
    for fx, lift in ((19.5, step < 0), (28.5, step > 0)):
        fy = 58.5 - (2 if lift else 0)
        pen.fill(pen.seg(fx, hem - 3, fx, fy - 2, 4.5), trousers, (fx - 4, hem - 6, fx + 4, fy), outline=p.INK, width=0.8)
        pen.fill(pen.ellipse(fx, fy, 3.4, 2.1), shoe, (fx - 5, fy - 3, fx + 5, fy + 3), outline=p.INK, width=0.7)


def _robe(pen, k, direction, top, hem):
    w = k.width
    if direction == "left":
        outline = [(18, top), (30, top), (32 + w * 0.6, hem), (15 - w * 0.8, hem)]
        if w:
            # The merchant's belly shows in front.
            belly = pen.ellipse(20, top + 11, 6 + w, 7)
    else:
        outline = [(15.5 - w * 0.5, top), (32.5 + w * 0.5, top), (36 + w, hem), (12 - w, hem)]
        belly = pen.ellipse(24, top + 10, 10 + w, 8) if w else None
    body = pen.poly(outline)
    if w:
        body = union(body, belly)
    paint = pen.horizontal(12 - w, 36 + w, shade(k.robe, 0.15), shade(k.robe, -0.25))
    pen.fill(body, paint, (10 - w * 2, top - 1, 38 + w * 2, hem + 1), outline=p.INK, width=1.1)
    # The hem's trim and the sash.
    pen.fill(pen.rrect(0, hem - 2.6, 48, hem + 1, 0.5), k.trim, (8 - w, hem - 3, 40 + w, hem + 1), clip=body)
    sash_y = top + 7.5
    pen.fill(pen.rrect(0, sash_y, 48, sash_y + 3, 0.5), k.sash, (8 - w, sash_y - 1, 40 + w, sash_y + 4), clip=body)
    if direction == "down":
        # A crossed collar, left over right.
        collar = union(pen.seg(19, top, 26, sash_y, 2.4), pen.seg(29, top, 24.5, sash_y - 2, 2.4))
        pen.fill(collar, k.trim, (16, top - 1, 32, sash_y + 1), clip=body)
        pen.fill(pen.seg(24, sash_y + 3, 24, hem - 3, 1.2), with_alpha(shade(k.robe, -0.35), 0.6), (22, sash_y + 2, 26, hem - 2), clip=body)
    elif direction == "left":
        pen.fill(pen.seg(19, top, 21, sash_y, 2.2), k.trim, (17, top - 1, 23, sash_y + 1), clip=body)


def _arm(pen, k, sx, sy, hx, hy, behind=False, hand_x=None):
    sleeve = shade(k.robe, -0.35 if behind else 0.0)
    pen.fill(pen.seg(sx, sy, hx, hy, 6.2), sleeve, (min(sx, hx) - 5, sy - 5, max(sx, hx) + 5, hy + 5), outline=p.INK, width=0.9)
    pen.fill(pen.seg(hx + (hx - sx) * 0.05, hy - 0.5, hx, hy + 0.5, 5.4), k.trim, (hx - 4, hy - 4, hx + 4, hy + 4))
    hx = hand_x if hand_x is not None else hx
    pen.fill(pen.circle(hx, hy + 2.4, 2.3), p.SKIN_SHADE if behind else p.SKIN, (hx - 3, hy - 1, hx + 3, hy + 6), outline=p.INK, width=0.7)


def _head(pen, k, kind, direction, cy):
    r = k.head
    cx = 24
    head = pen.circle(cx, cy, r)
    box = (cx - r - 2, cy - r - 2, cx + r + 2, cy + r + 2)
    _behind_head(pen, k, kind, direction, cx, cy, r)
    pen.fill(head, pen.sphere(cx - 1, cy - 1, r * 1.1, p.SKIN), box, outline=p.INK, width=1.1)
    if direction == "left":
        pen.fill(pen.circle(cx - r + 0.6, cy + 3, 1.7), p.SKIN, (cx - r - 2, cy + 1, cx - r + 3, cy + 5))
    hair = _hair_shape(pen, k, kind, direction, cx, cy, r)
    pen.fill(hair, pen.vertical(cy - r, cy + r, shade(k.hair, 0.25), k.hair), box, clip=pen.circle(cx, cy, r + 0.7))
    pen.fill(pen.ellipse(cx - 4, cy - r + 4, 4, 1.6), with_alpha(p.WHITE, 0.28), (cx - 9, cy - r + 1, cx + 1, cy - r + 7), clip=hair)
    if direction == "down":
        _face(pen, kind, cx, cy + 3)
    elif direction == "left":
        _profile(pen, kind, cx, cy + 3, r)
    _on_head(pen, k, kind, direction, cx, cy, r)


def _hair_shape(pen, k, kind, direction, cx, cy, r):
    if direction == "up":
        return pen.circle(cx, cy, r + 1)
    if direction == "left":
        face = pen.ellipse(cx - 5, cy + 4, r * 0.8, r * 0.72)
        return subtract(pen.circle(cx, cy, r + 1), face)
    # Bangs: the top of the head down to a soft, slightly parted line.
    fringe = pen.ellipse(cx, cy - r * 0.72, r * 1.25, r * 0.8)
    sides = union(pen.ellipse(cx - r + 1, cy, 2.6, r * 0.6), pen.ellipse(cx + r - 1, cy, 2.6, r * 0.6))
    if kind == "lady":
        sides = union(pen.ellipse(cx - r + 1.5, cy + 2, 3.4, r * 0.85), pen.ellipse(cx + r - 1.5, cy + 2, 3.4, r * 0.85))
    parted = subtract(fringe, pen.circle(cx + 3, cy + 1.2, 2.6))
    return union(parted, sides)


def _behind_head(pen, k, kind, direction, cx, cy, r):
    """What shows behind the head: the lady's long hair, the scholar's cap ribbons."""
    if kind == "lady" or kind == "host":
        hang = pen.rrect(cx - r + 1, cy - 2, cx + r - 1, cy + r + 4, 5) if direction != "left" else pen.rrect(cx - 2, cy - 2, cx + r + 1, cy + r + 4, 5)
        pen.fill(hang, k.hair, (cx - r - 1, cy - 3, cx + r + 2, cy + r + 6), outline=p.INK, width=1)
    if kind == "scholar" and direction != "down":
        dx = 1 if direction == "up" else 0
        for sx in ((cx - 5, cx + 5) if direction == "up" else (cx + 7,)):
            tail = pen.seg(sx, cy - r + 4, sx + (4 if direction == "left" else (sx - cx) * 0.8), cy + r * 0.9 + dx, 2.6)
            pen.fill(tail, shade(k.sash, -0.3), (cx - r - 6, cy - r, cx + r + 8, cy + r + 4), outline=p.INK, width=0.6)


def _on_head(pen, k, kind, direction, cx, cy, r):
    """Hats, buns and pins: the silhouette of each kind."""
    if kind == "scholar":
        cap = union(pen.rrect(cx - 8, cy - r - 7, cx + 8, cy - r + 4, 3), pen.ellipse(cx, cy - r + 3, r * 0.95, 3.4))
        pen.fill(cap, pen.vertical(cy - r - 7, cy - r + 6, shade(k.sash, 0.1), shade(k.sash, -0.5)), (cx - r - 2, cy - r - 9, cx + r + 2, cy - r + 8), outline=p.INK, width=1)
        pen.fill(pen.rrect(cx - 8, cy - r - 1, cx + 8, cy - r + 1, 0.5), p.GOLD, (cx - 9, cy - r - 2, cx + 9, cy - r + 2), clip=cap)
    elif kind == "merchant":
        cap = intersect(pen.ellipse(cx, cy - r + 3.5, r * 0.92, r * 0.62), pen.rrect(cx - r - 2, cy - r - 6, cx + r + 2, cy - r + 4.5, 0))
        pen.fill(cap, pen.vertical(cy - r - 4, cy - r + 4, shade(p.WOOD_DEEP, 0.1), shade(p.WOOD_DEEP, -0.5)), (cx - r - 2, cy - r - 6, cx + r + 2, cy - r + 6), outline=p.INK, width=1)
        pen.fill(pen.circle(cx, cy - r - 3, 2.4), pen.sphere(cx, cy - r - 3, 2.4, p.RED), (cx - 3.5, cy - r - 6.5, cx + 3.5, cy - r), outline=p.INK, width=0.7)
        pen.fill(pen.rrect(cx - r + 1, cy - r + 3, cx + r - 1, cy - r + 5, 0.5), p.GOLD, (cx - r, cy - r + 2, cx + r, cy - r + 6), clip=cap)
    elif kind in ("lady", "host"):
        bx = cx if direction != "left" else cx + 3
        pen.fill(pen.ellipse(bx, cy - r - 1.5, 6, 4.8), pen.sphere(bx, cy - r - 1.5, 6, k.hair), (bx - 7, cy - r - 8, bx + 7, cy - r + 4), outline=p.INK, width=1)
        pin = pen.seg(bx - 8, cy - r + 1, bx + 8, cy - r - 4, 1.3)
        pen.fill(pin, p.GOLD, (bx - 9, cy - r - 6, bx + 9, cy - r + 3))
        fx = bx + 7 if direction != "up" else bx - 7
        for i, (dx, dy) in enumerate(((0, -2.2), (2.1, -0.7), (1.3, 1.8), (-1.3, 1.8), (-2.1, -0.7))):
            pen.fill(pen.circle(fx + dx, cy - r - 3 + dy, 1.7), p.RED_LIGHT if kind == "lady" else p.GOLD_LIGHT, (fx - 5, cy - r - 8, fx + 5, cy - r + 2))
        pen.fill(pen.circle(fx, cy - r - 3, 1.1), p.GOLD_LIGHT if kind == "lady" else p.RED, (fx - 2, cy - r - 5, fx + 2, cy - r - 1))
    elif kind == "child":
        buns = ((cx - r + 1.5, cy - r + 3), (cx + r - 1.5, cy - r + 3)) if direction != "left" else ((cx + 2, cy - r - 0.5), (cx + r - 1, cy - r + 4))
        for bx, by in buns:
            pen.fill(pen.circle(bx, by, 4.3), pen.sphere(bx, by, 4.3, k.hair), (bx - 6, by - 6, bx + 6, by + 6), outline=p.INK, width=1)
            pen.fill(pen.rrect(bx - 3.5, by + 2.2, bx + 3.5, by + 3.6, 0.6), p.RED, (bx - 4, by + 1, bx + 4, by + 5))


def _face(pen, kind, cx, cy):
    eye = shade(p.INK, -0.3)
    spread = 4.6 if kind != "child" else 4.2
    for ex in (cx - spread, cx + spread):
        if kind == "scholar":
            # Calm half-closed eyes.
            pen.fill(pen.seg(ex - 1.6, cy, ex + 1.6, cy, 1.3), eye, (ex - 3, cy - 2, ex + 3, cy + 2))
        else:
            pen.fill(pen.ellipse(ex, cy - 0.3, 1.35, 1.8), eye, (ex - 2, cy - 3, ex + 2, cy + 2))
            pen.fill(pen.circle(ex - 0.4, cy - 0.9, 0.5), p.WHITE, (ex - 1.5, cy - 2, ex + 1, cy))
        pen.fill(pen.ellipse(ex + (-1.8 if ex < cx else 1.8), cy + 3, 2.3, 1.3), p.BLUSH, (ex - 5, cy + 1, ex + 5, cy + 5))
    if kind == "merchant":
        pen.fill(union(pen.seg(cx - 4, cy + 4.6, cx - 0.6, cy + 3.6, 1.6), pen.seg(cx + 0.6, cy + 3.6, cx + 4, cy + 4.6, 1.6)), shade(p.WOOD_DEEP, -0.2), (cx - 5, cy + 2, cx + 5, cy + 6))
    else:
        smile = subtract(pen.circle(cx, cy + 3.2, 1.8), pen.circle(cx, cy + 2.2, 1.8))
        pen.fill(smile, shade(p.RED_DARK, -0.1), (cx - 3, cy + 2, cx + 3, cy + 6))


def _profile(pen, kind, cx, cy, r):
    ex = cx - 6.5
    eye = shade(p.INK, -0.3)
    if kind == "scholar":
        pen.fill(pen.seg(ex - 1.3, cy, ex + 1.3, cy, 1.3), eye, (ex - 3, cy - 2, ex + 3, cy + 2))
    else:
        pen.fill(pen.ellipse(ex, cy - 0.3, 1.2, 1.8), eye, (ex - 2, cy - 3, ex + 2, cy + 2))
        pen.fill(pen.circle(ex - 0.3, cy - 0.9, 0.45), p.WHITE, (ex - 1.5, cy - 2, ex + 1, cy))
    pen.fill(pen.ellipse(ex + 2.5, cy + 3, 2.2, 1.3), p.BLUSH, (ex - 1, cy + 1, ex + 6, cy + 5))
    if kind == "merchant":
        pen.fill(pen.seg(cx - r + 1.5, cy + 3.8, cx - r + 5, cy + 3.2, 1.6), shade(p.WOOD_DEEP, -0.2), (cx - r, cy + 1, cx - r + 7, cy + 6))


def customer(kind, direction, frame):
    cv = Canvas(48, 64)
    draw_figure(Pen(cv), kind, "left" if direction == "right" else direction, frame)
    return cv.flipped() if direction == "right" else cv


def guide_character():
    """The teahouse's hostess who guides new players: the figure at two and a half times, waving."""
    cv = Canvas(128, 192)
    cv.glow(64, 104, 70, (1.0, 0.8, 0.45, 1), 0.35)
    draw_figure(Pen(cv, 2.55, 64 - 24 * 2.55, 190 - 64 * 2.55), "host", "down", 1, waving=True)
    return cv


TEXTURES = {f"customer_{kind}_{d}_{f}": (lambda kind=kind, d=d, f=f: customer(kind, d, f))
            for kind in ("scholar", "merchant", "lady", "child") for d in DIRECTIONS for f in FRAMES}
TEXTURES["guide_character"] = guide_character
