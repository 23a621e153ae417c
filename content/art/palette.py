"""The teahouse's colours: lantern reds, festival gold, warm woods, night blues, porcelain."""

from .raster import hex_colour as c

INK = c("2b1710")          # outlines: a warm brown-black, never pure black
SHADOW = c("1a0d08", 0.35)

RED = c("d8402c")
RED_DARK = c("8f1f1a")
RED_LIGHT = c("f26b4a")
GOLD = c("f2b33d")
GOLD_LIGHT = c("ffe08a")
GOLD_DARK = c("b07a1e")

WOOD = c("9a5b32")
WOOD_LIGHT = c("c07f4a")
WOOD_DARK = c("5e3219")
WOOD_DEEP = c("3e1f10")

PLASTER = c("efdcb8")
PLASTER_SHADE = c("cdb38a")
PAPER = c("fff3d6")
WARM_LIGHT = c("ffd27a")

STONE = c("6f6a78")
STONE_LIGHT = c("8c8694")
STONE_DARK = c("4a4654")

NIGHT = c("1f2a5c")
PORCELAIN = c("f4f1ea")
PORCELAIN_BLUE = c("3f6fb5")
JADE = c("4f9a6a")
JADE_DARK = c("2f6b48")
LEAF = c("5fae5a")
LEAF_DARK = c("2f7040")
SKIN = c("f7d2b0")
SKIN_SHADE = c("e0a982")
BLUSH = c("f28b82", 0.55)
WHITE = c("ffffff")
