#!/usr/bin/env python3
"""Writes the teahouse guests' animation clips and controllers into content/Animation/Teahouse.

Each guest kind walks in four directions with three frames (0, 1, 2, 1, ...), and stands or sits on
frame 1 of each direction. Run it again after the kinds or the frames change:
    python3 content/make_animations.py
"""
import json
import os

KINDS = ["scholar", "merchant", "lady", "child"]
DIRECTIONS = ["down", "up", "left", "right"]
SPRITES = "Assets/HotUpdateResources/Sprite/Teahouse"
CLIPS = "Assets/HotUpdateResources/Animation/Teahouse"
HERE = os.path.join(os.path.dirname(os.path.abspath(__file__)), "Animation", "Teahouse")
WALK_FRAMES_PER_SECOND = 8


def sprite(kind, direction, frame):
    return f"{SPRITES}/customer_{kind}_{direction}_{frame}.sprite"


def write(name, data):
    with open(os.path.join(HERE, name), "w", encoding="utf-8", newline="\n") as f:
        json.dump(data, f, indent=2)
        f.write("\n")


def main():
    os.makedirs(HERE, exist_ok=True)
    for kind in KINDS:
        states = []
        for direction in DIRECTIONS:
            step = 1 / WALK_FRAMES_PER_SECOND
            walk = [{"time": i * step, "sprite": sprite(kind, direction, frame)} for i, frame in enumerate([0, 1, 2, 1])]
            write(f"{kind}_walk_{direction}.anim", {"frameRate": WALK_FRAMES_PER_SECOND, "loop": True, "length": 4 * step, "frames": walk})
            write(f"{kind}_stand_{direction}.anim", {"frameRate": WALK_FRAMES_PER_SECOND, "loop": True, "length": step,
                                                     "frames": [{"time": 0, "sprite": sprite(kind, direction, 1)}]})
            states.append({"name": f"walk_{direction}", "clip": f"{CLIPS}/{kind}_walk_{direction}.anim"})
            states.append({"name": f"stand_{direction}", "clip": f"{CLIPS}/{kind}_stand_{direction}.anim"})
        write(f"{kind}.controller", {"defaultState": "walk_up", "parameters": [], "states": states, "transitions": []})


if __name__ == "__main__":
    main()
