#!/usr/bin/env python3
"""Draws the game's textures into content/Texture as PNG files, with a sprite file for each teahouse one.

The art is our own, drawn from simple shapes with soft (anti-aliased) edges by the modules in art/, so
the files can be remade at any time: `python3 content/make_textures.py`. Only the standard library is
used. The festival demo's textures go to Texture/; the teahouse's go to Texture/Teahouse/ with their
sprites in Sprite/Teahouse/ (the whole texture, pivot in the centre, 100 pixels per unit), the help viewer's
illustrated pages among them.
"""

import json
import sys
from pathlib import Path

sys.dont_write_bytecode = True

from art import festival, teahouse_help, teahouse_house, teahouse_items, teahouse_people, teahouse_ui  # noqa: E402
from art.raster import Canvas, write_png  # noqa: E402

CONTENT = Path(__file__).resolve().parent
ASSET_ROOT = "Assets/HotUpdateResources"


def teahouse_textures():
    """Every teahouse texture by name, as functions that draw it."""
    textures = {}
    for module in (teahouse_house, teahouse_people, teahouse_items, teahouse_ui, teahouse_help):
        textures.update(module.TEXTURES)
    return textures


def festival_canvas(width, height, rows):
    cv = Canvas(width, height)
    cv.px = [[c / 255 for c in pixel] for row in rows for pixel in row]
    return cv


def write_sprite(path, texture_asset):
    text = json.dumps({"texture": texture_asset, "pixelsPerUnit": 100}, indent=2) + "\n"
    if not path.exists() or path.read_text() != text:
        path.write_text(text)


def main():
    textures = CONTENT / "Texture"
    textures.mkdir(parents=True, exist_ok=True)
    for name, make in festival.TEXTURES.items():
        write_png(textures / f"{name}.png", festival_canvas(*make()))
        print(f"{name}.png")

    teahouse = textures / "Teahouse"
    sprites = CONTENT / "Sprite" / "Teahouse"
    teahouse.mkdir(exist_ok=True)
    sprites.mkdir(parents=True, exist_ok=True)
    for name, make in teahouse_textures().items():
        cv = make()
        write_png(teahouse / f"{name}.png", cv)
        write_sprite(sprites / f"{name}.sprite", f"{ASSET_ROOT}/Texture/Teahouse/{name}.png")
        print(f"Teahouse/{name}.png {cv.width}x{cv.height}")


if __name__ == "__main__":
    main()
