#!/usr/bin/env python3
"""Draws the game's window icon, a red paper lantern glowing on a night-blue tile, into content/Icon.

The icon is shipped beside the executable (src/Game copies it) and set on the window at start-up.
Remake it with `python3 content/make_icon.py`; it draws with the festival art's helpers in art/.
"""

import math
import sys
from pathlib import Path

sys.dont_write_bytecode = True

from art.festival import canvas, coverage, over  # noqa: E402
from art.raster import clamp, hex_colour, mix, write_png  # noqa: E402
from make_textures import festival_canvas  # noqa: E402

OUT = Path(__file__).resolve().parent / "Icon"
SIZE = 64


def icon():
    s = SIZE
    night, night_top = hex_colour("0b1026"), hex_colour("23306b")
    red, deep, gold, glow = hex_colour("e8452c"), hex_colour("a3201a"), hex_colour("f2b33d"), hex_colour("ffd27a")
    cx = s / 2
    # The lantern's body: an ellipse a little taller than wide, between a top and a bottom cap.
    body_cy, body_rx, body_ry = s * 0.53, s * 0.3, s * 0.29
    corner = s * 0.2

    def draw(x, y):
        # A rounded tile, lighter towards its top, so the icon reads on light and dark task bars.
        qx = min(max(x, corner), s - corner)
        qy = min(max(y, corner), s - corner)
        tile = corner - math.hypot(x - qx, y - qy)
        colour = mix(night_top, night, y / s)[:3] + (coverage(tile),)
        # A warm halo around the lantern.
        d = math.hypot(x - cx, (y - body_cy) / 1.1) / (s * 0.46)
        colour = over(colour, (1.0, 0.62, 0.25, clamp(1 - d) ** 2 * 0.7 * coverage(tile)))
        # The paper body, shaded towards its sides, with ribs and a glow inside.
        nx, ny = (x - cx) / body_rx, (y - body_cy) / body_ry
        inside = 1 - math.hypot(nx, ny)
        if inside > -0.1:
            tone = mix(red, deep, clamp(abs(nx)) ** 1.6)
            if abs(math.sin(math.asin(clamp(nx, -1, 1)) * 3.5)) < 0.1:
                tone = mix(tone, deep, 0.6)
            tone = mix(tone, glow, clamp(1 - math.hypot(nx * 1.4, ny * 1.1)) * 0.55)
            colour = over(colour, tone[:3] + (coverage(inside * min(body_rx, body_ry)),))
        # Gold caps and the cord.
        for top, bottom, half in ((s * 0.17, s * 0.27, s * 0.13), (s * 0.79, s * 0.87, s * 0.11)):
            edge = min(half - abs(x - cx), y - top, bottom - y)
            colour = over(colour, gold[:3] + (coverage(edge),))
        if y < s * 0.17 and y > s * 0.06:
            colour = over(colour, gold[:3] + (coverage(1.2 - abs(x - cx)),))
        return colour

    return s, s, canvas(s, s, draw)


def main():
    OUT.mkdir(parents=True, exist_ok=True)
    w, h, rows = icon()
    write_png(OUT / "lantern_icon.png", festival_canvas(w, h, rows))
    print(f"lantern_icon.png {w}x{h}")


if __name__ == "__main__":
    main()
