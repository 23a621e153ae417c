"""The festival demo's art: night sky, moon, paper lanterns, stars, hills and the overlay panel.

Each function returns (width, height, rows), rows being lists of (r, g, b, a) bytes, top row first.
"""

import math

from .raster import clamp, hex_colour, mix


def over(dst, src):
    """Blends a straight-alpha colour (r, g, b, a in 0..1) over another."""
    sa = src[3]
    da = dst[3]
    out_a = sa + da * (1 - sa)
    if out_a <= 0:
        return (0.0, 0.0, 0.0, 0.0)
    rgb = tuple((src[i] * sa + dst[i] * da * (1 - sa)) / out_a for i in range(3))
    return rgb + (out_a,)


def canvas(width, height, draw):
    """Calls draw(x, y) for each pixel centre (y grows downwards) and returns the rows as bytes."""
    rows = []
    for y in range(height):
        row = []
        for x in range(width):
            r, g, b, a = draw(x + 0.5, y + 0.5)
            row.append(tuple(int(round(clamp(c) * 255)) for c in (r, g, b, a)))
        rows.append(row)
    return rows


def coverage(distance_inside):
    """Soft edge: 1 well inside a shape, 0 outside, a one-pixel ramp at the border."""
    return clamp(distance_inside + 0.5)


def sky():
    w, h = 54, 96
    top, middle, bottom = hex_colour("0b1026"), hex_colour("1f2a5c"), hex_colour("4a3f73")

    def draw(x, y):
        t = y / h
        return mix(top, middle, t / 0.6) if t < 0.6 else mix(middle, bottom, (t - 0.6) / 0.4)

    return w, h, canvas(w, h, draw)


def moon():
    size = 96
    c = size / 2
    radius = 40
    light, shade = hex_colour("fff4d6"), hex_colour("e6d3a3")
    craters = [(30, 38, 7), (55, 60, 10), (62, 30, 5), (38, 66, 4)]

    def draw(x, y):
        d = math.hypot(x - c, y - c)
        glow = clamp(1 - (d - radius) / (c - radius)) ** 2 * 0.35 if d > radius else 0
        colour = (1.0, 0.96, 0.82, glow)
        body = coverage(radius - d)
        if body > 0:
            tone = mix(light, shade, clamp((x - c + y - c) / (2 * radius) + 0.5) * 0.7)
            for cx, cy, cr in craters:
                if math.hypot(x - cx, y - cy) < cr:
                    tone = mix(tone, shade, 0.8)
            colour = over(colour, tone[:3] + (body,))
        return colour

    return size, size, canvas(size, size, draw)


def lantern(lit=False):
    """A paper lantern; lit, its paper glows gold from inside and its halo is wider and brighter."""
    w, h = 120, 168
    cx = w / 2
    body_top, body_bottom = 40, 140
    body_half = 46
    red, deep, gold = hex_colour("e8452c"), hex_colour("a3201a"), hex_colour("f2b33d")
    if lit:
        red, deep = hex_colour("ffb347"), hex_colour("e0572a")
    halo_radius, halo_alpha = (60, 0.85) if lit else (60, 0.45)
    inner_glow = 0.85 if lit else 0.5

    def draw(x, y):
        colour = (0.0, 0.0, 0.0, 0.0)
        # A warm halo behind the lantern.
        d = math.hypot((x - cx) / 1.0, (y - 90) / 1.15)
        colour = over(colour, (1.0, 0.7 if lit else 0.62, 0.3 if lit else 0.25, clamp(1 - d / halo_radius) ** 2 * halo_alpha))
        # The cord and the hook.
        if abs(x - cx) < 1.5 and y < 24:
            colour = over(colour, hex_colour("3b2a1a", coverage(1.5 - abs(x - cx))))
        # The paper body: an ellipse, shaded towards its sides, with vertical ribs.
        ey = (body_top + body_bottom) / 2
        ry = (body_bottom - body_top) / 2
        nx, ny = (x - cx) / body_half, (y - ey) / ry
        inside = 1 - math.hypot(nx, ny)
        if inside > -0.05:
            tone = mix(red, deep, clamp(abs(nx)) ** 1.6)
            rib = abs(math.sin(math.asin(clamp(nx, -1, 1)) * 4.5))
            if rib < 0.08:
                tone = mix(tone, deep, 0.6)
            glow = clamp(1 - math.hypot(nx * 1.4, ny * 1.1)) * inner_glow
            tone = mix(tone, hex_colour("fff1b8" if lit else "ffd27a"), glow)
            colour = over(colour, tone[:3] + (coverage(inside * min(body_half, ry)),))
        # Gold caps above and below the body.
        for top, bottom, half in ((24, 44, 22), (136, 152, 20)):
            if top <= y <= bottom:
                edge = half - abs(x - cx)
                colour = over(colour, gold[:3] + (coverage(edge) * coverage(min(y - top, bottom - y)),))
        # The tassel.
        if 152 <= y <= 166:
            spread = 2 + (y - 152) * 0.45
            edge = spread - abs(x - cx)
            if edge > -1 and int(x) % 3 != 0:
                colour = over(colour, red[:3] + (coverage(edge),))
        return colour

    return w, h, canvas(w, h, draw)


def star():
    size = 24
    c = size / 2

    def draw(x, y):
        dx, dy = x - c, y - c
        angle = math.atan2(dy, dx)
        d = math.hypot(dx, dy)
        # A four-pointed star: the radius swings between points and notches.
        spike = 3 + 8 * abs(math.cos(2 * angle)) ** 6
        core = coverage(spike - d)
        halo = clamp(1 - d / c) ** 3 * 0.6
        a = clamp(core + halo)
        return (1.0, 0.97, 0.85, a)

    return size, size, canvas(size, size, draw)


def hills():
    w, h = 540, 220
    far, near = hex_colour("2a2550"), hex_colour("15132e")

    def ridge(x, base, waves):
        return base - sum(a * math.sin(x / p + s) for a, p, s in waves)

    def draw(x, y):
        colour = (0.0, 0.0, 0.0, 0.0)
        far_top = ridge(x, 70, ((22, 61, 0.4), (9, 23, 1.7)))
        colour = over(colour, far[:3] + (coverage(y - far_top),))
        near_top = ridge(x, 130, ((28, 83, 2.1), (8, 31, 0.3)))
        colour = over(colour, near[:3] + (coverage(y - near_top),))
        return colour

    return w, h, canvas(w, h, draw)


def panel():
    """A white rounded rectangle for the overlay, drawn nine-sliced and tinted: corners of 22 pixels."""
    size, radius = 64, 22

    def draw(x, y):
        # Distance inside the rounded rectangle: measured from the nearest corner circle near corners.
        cx = min(max(x, radius), size - radius)
        cy = min(max(y, radius), size - radius)
        inside = radius - math.hypot(x - cx, y - cy)
        return (1.0, 1.0, 1.0, coverage(inside))

    return size, size, canvas(size, size, draw)


TEXTURES = {
    "sky": sky,
    "moon": moon,
    "lantern": lantern,
    "lantern_lit": lambda: lantern(lit=True),
    "star": star,
    "hills": hills,
    "panel": panel,
}
