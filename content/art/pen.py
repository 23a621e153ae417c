"""Draws in design coordinates that are scaled and moved onto a canvas, so one figure serves two sizes."""

from . import raster as r


class Pen:
    """Maps design coordinates (x, y) to canvas pixels (ox + x * s, oy + y * s)."""

    def __init__(self, canvas, scale=1.0, ox=0.0, oy=0.0):
        self.cv = canvas
        self.s = scale
        self.ox = ox
        self.oy = oy

    def x(self, v):
        return self.ox + v * self.s

    def y(self, v):
        return self.oy + v * self.s

    def box(self, x0, y0, x1, y1):
        return (self.x(x0), self.y(y0), self.x(x1), self.y(y1))

    # Shapes in design coordinates.

    def circle(self, cx, cy, radius):
        return r.circle(self.x(cx), self.y(cy), radius * self.s)

    def ellipse(self, cx, cy, rx, ry):
        return r.ellipse(self.x(cx), self.y(cy), rx * self.s, ry * self.s)

    def rrect(self, x0, y0, x1, y1, radius):
        return r.rounded_rect(self.x(x0), self.y(y0), self.x(x1), self.y(y1), radius * self.s)

    def seg(self, ax, ay, bx, by, width):
        return r.segment(self.x(ax), self.y(ay), self.x(bx), self.y(by), width * self.s)

    def poly(self, points):
        return r.polygon([(self.x(px), self.y(py)) for px, py in points])

    # Paints in design coordinates.

    def vertical(self, y0, y1, top, bottom):
        return r.vertical(self.y(y0), self.y(y1), top, bottom)

    def horizontal(self, x0, x1, left, right):
        return r.horizontal(self.x(x0), self.x(x1), left, right)

    def sphere(self, cx, cy, radius, base):
        return r.lit_sphere(self.x(cx), self.y(cy), radius * self.s, base)

    def radial(self, cx, cy, radius, inner, outer, power=1.0):
        return r.radial(self.x(cx), self.y(cy), radius * self.s, inner, outer, power)

    # Drawing.

    def fill(self, shape, paint, box, outline=None, width=1.0, alpha=1.0, clip=None):
        """Fills a shape (made by this pen) inside a design-coordinate box, with an optional outline."""
        self.cv.shape(shape, paint, self.box(*box), outline=outline, width=width * self.s if outline else 0,
                      alpha=alpha, clip=clip)
