"""A small anti-aliased painter: shapes are signed distance functions filled inside their bounding box.

A shape's distance is positive inside and negative outside (in pixels); its coverage is a one-pixel
ramp at the border, which gives soft edges without supersampling. Colours are (r, g, b, a) in 0..1,
straight alpha. Only the standard library is used.
"""

import math
import struct
import zlib


def clamp(v, lo=0.0, hi=1.0):
    return lo if v < lo else hi if v > hi else v


def mix(a, b, t):
    return tuple(a[i] + (b[i] - a[i]) * t for i in range(len(a)))


def hex_colour(text, alpha=1.0):
    text = text.lstrip("#")
    return tuple(int(text[i:i + 2], 16) / 255 for i in (0, 2, 4)) + (alpha,)


def shade(colour, amount):
    """Darker (amount < 0, towards a warm brown-black) or lighter (amount > 0, towards warm white)."""
    target = (0.12, 0.05, 0.06) if amount < 0 else (1.0, 0.97, 0.88)
    t = abs(amount)
    return tuple(colour[i] + (target[i] - colour[i]) * t for i in range(3)) + (colour[3] if len(colour) > 3 else 1.0,)


def with_alpha(colour, alpha):
    return colour[:3] + (alpha,)


# Signed distances (positive inside). Each returns a function of (x, y).

def circle(cx, cy, r):
    return lambda x, y: r - math.hypot(x - cx, y - cy)


def ellipse(cx, cy, rx, ry):
    m = min(rx, ry)

    def d(x, y):
        nx, ny = (x - cx) / rx, (y - cy) / ry
        n = math.hypot(nx, ny)
        return (1 - n) * m if n < 2 else -m
    return d


def rounded_rect(x0, y0, x1, y1, radius):
    cx, cy = (x0 + x1) / 2, (y0 + y1) / 2
    hx, hy = (x1 - x0) / 2 - radius, (y1 - y0) / 2 - radius

    def d(x, y):
        qx, qy = abs(x - cx) - hx, abs(y - cy) - hy
        outside = math.hypot(max(qx, 0), max(qy, 0))
        return radius - outside - min(max(qx, qy), 0)
    return d


def segment(ax, ay, bx, by, width):
    """A capsule: the segment a-b thickened to width."""
    vx, vy = bx - ax, by - ay
    length2 = vx * vx + vy * vy or 1e-9

    def d(x, y):
        t = clamp(((x - ax) * vx + (y - ay) * vy) / length2)
        return width / 2 - math.hypot(x - ax - vx * t, y - ay - vy * t)
    return d


def polygon(points):
    """Any simple polygon (points in order)."""
    n = len(points)

    def d(x, y):
        best = float("inf")
        inside = False
        for i in range(n):
            ax, ay = points[i]
            bx, by = points[(i + 1) % n]
            vx, vy = bx - ax, by - ay
            t = clamp(((x - ax) * vx + (y - ay) * vy) / ((vx * vx + vy * vy) or 1e-9))
            best = min(best, math.hypot(x - ax - vx * t, y - ay - vy * t))
            if (ay > y) != (by > y) and x < ax + (y - ay) * vx / (by - ay):
                inside = not inside
        return best if inside else -best
    return d


def union(*shapes):
    return lambda x, y: max(s(x, y) for s in shapes)


def intersect(*shapes):
    return lambda x, y: min(s(x, y) for s in shapes)


def subtract(a, b):
    return lambda x, y: min(a(x, y), -b(x, y))


def grow(shape, amount):
    return lambda x, y: shape(x, y) + amount


def ring(cx, cy, r, width):
    return lambda x, y: width / 2 - abs(math.hypot(x - cx, y - cy) - r)


# Paints: a colour, or a function of (x, y) giving one.

def vertical(top_y, bottom_y, top, bottom):
    span = (bottom_y - top_y) or 1
    return lambda x, y: mix(top, bottom, clamp((y - top_y) / span))


def horizontal(left_x, right_x, left, right):
    span = (right_x - left_x) or 1
    return lambda x, y: mix(left, right, clamp((x - left_x) / span))


def radial(cx, cy, r, inner, outer, power=1.0):
    return lambda x, y: mix(inner, outer, clamp(math.hypot(x - cx, y - cy) / r) ** power)


def lit_sphere(cx, cy, r, base, light=(-0.45, -0.55)):
    """A round body lit from the upper left: a highlight there, shade on the far side."""
    lx, ly = light

    def paint(x, y):
        nx, ny = (x - cx) / r, (y - cy) / r
        facing = -(nx * lx + ny * ly)
        c = shade(base, 0.45 * clamp(facing) ** 1.5) if facing > 0 else shade(base, -0.35 * clamp(-facing))
        return c
    return paint


class Canvas:
    """RGBA pixels (floats, straight alpha), y growing downwards; pixel centres at x + 0.5."""

    def __init__(self, width, height):
        self.width = width
        self.height = height
        self.px = [[0.0, 0.0, 0.0, 0.0] for _ in range(width * height)]

    def blend(self, x, y, colour, coverage):
        sa = colour[3] * coverage
        if sa <= 0:
            return
        p = self.px[y * self.width + x]
        da = p[3]
        out = sa + da * (1 - sa)
        k = da * (1 - sa)
        p[0] = (colour[0] * sa + p[0] * k) / out
        p[1] = (colour[1] * sa + p[1] * k) / out
        p[2] = (colour[2] * sa + p[2] * k) / out
        p[3] = out

    def add(self, x, y, colour, coverage):
        """Additive light: brightens what is there (and makes it more opaque)."""
        sa = colour[3] * coverage
        if sa <= 0:
            return
        p = self.px[y * self.width + x]
        if p[3] <= 0:
            self.blend(x, y, colour, coverage)
            return
        for i in range(3):
            p[i] = min(1.0, p[i] + colour[i] * sa)
        p[3] = min(1.0, p[3] + sa * 0.2)

    def fill(self, shape, paint, box=None, alpha=1.0, mode="over", clip=None):
        """Fills the shape within box (x0, y0, x1, y1; the whole canvas when omitted)."""
        x0, y0, x1, y1 = box or (0, 0, self.width, self.height)
        x0, y0 = max(0, int(math.floor(x0)) - 1), max(0, int(math.floor(y0)) - 1)
        x1, y1 = min(self.width, int(math.ceil(x1)) + 1), min(self.height, int(math.ceil(y1)) + 1)
        solid = not callable(paint)
        put = self.blend if mode == "over" else self.add
        for y in range(y0, y1):
            cy = y + 0.5
            for x in range(x0, x1):
                cx = x + 0.5
                c = shape(cx, cy) + 0.5
                if c <= 0:
                    continue
                if c > 1:
                    c = 1.0
                if clip is not None:
                    k = clip(cx, cy) + 0.5
                    if k <= 0:
                        continue
                    c *= min(k, 1.0)
                colour = paint if solid else paint(cx, cy)
                put(x, y, colour, c * alpha)

    def shape(self, shape, paint, box, outline=None, width=1.5, alpha=1.0, clip=None):
        """A filled shape with an optional soft outline around it (drawn first, so the fill sits inside)."""
        if outline is not None:
            x0, y0, x1, y1 = box
            self.fill(grow(shape, width), outline, (x0 - width, y0 - width, x1 + width, y1 + width), alpha, clip=clip)
        self.fill(shape, paint, box, alpha, clip=clip)

    def glow(self, cx, cy, radius, colour, strength=1.0, power=2.0, mode="over"):
        """A soft round light falling off to nothing at radius."""
        # A fill's coverage is the shape's value plus a half: lowering the falloff by a half makes it the coverage.
        falloff = lambda x, y: (clamp(1 - math.hypot(x - cx, y - cy) / radius) ** power) * strength - 0.5
        self.fill(falloff, colour, (cx - radius, cy - radius, cx + radius, cy + radius), mode=mode)

    def flipped(self):
        """A mirror image (left and right swapped)."""
        out = Canvas(self.width, self.height)
        w = self.width
        for y in range(self.height):
            row = y * w
            for x in range(w):
                out.px[row + x] = list(self.px[row + w - 1 - x])
        return out

    def to_bytes(self):
        rows = bytearray()
        w = self.width
        for y in range(self.height):
            rows.append(0)
            for p in self.px[y * w:(y + 1) * w]:
                rows += bytes(int(round(clamp(c) * 255)) for c in p)
        return bytes(rows)


def write_png(path, canvas):
    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    png = b"\x89PNG\r\n\x1a\n"
    png += chunk(b"IHDR", struct.pack(">IIBBBBB", canvas.width, canvas.height, 8, 6, 0, 0, 0))
    png += chunk(b"IDAT", zlib.compress(canvas.to_bytes(), 9))
    png += chunk(b"IEND", b"")
    path.write_bytes(png)
