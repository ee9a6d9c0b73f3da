#!/usr/bin/env python3
"""Writes a world's wall and ledge tile assets from its generated tile sheet.

    python3 tools/walltiles.py ROOT WORLD SHEET

ROOT is the repository, WORLD the tile prefix (mine, jungle, core, kingdom), SHEET the name of the world's
"tileSet" sprite sheet. The wall gets one rule per joining arrangement of its eight neighbours (the frames the
sheet paints, "wall_M"), the ledge one per pair of side neighbours ("ledge_L"). Colliders stay as they were:
every wall cell is a full cell, every ledge its sprite's box.
"""
import json
import os
import sys

TL, T, TR, L, R, BL, B, BR = range(8)


def reduce(mask):
    has = lambda bit: mask & (1 << bit) != 0
    m = mask & ((1 << T) | (1 << L) | (1 << R) | (1 << B))
    for d, a, b in ((TL, T, L), (TR, T, R), (BL, B, L), (BR, B, R)):
        if has(d) and has(a) and has(b):
            m |= 1 << d
    return m


def counts(mask, bit):
    corners = {TL: (T, L), TR: (T, R), BL: (B, L), BR: (B, R)}
    if bit not in corners:
        return True
    a, b = corners[bit]
    return mask & (1 << a) != 0 and mask & (1 << b) != 0


def sprite(sheet, frame):
    return {"asset": f"{sheet}/{frame}"}


def main(root, world, sheet):
    masks = [m for m in range(256) if reduce(m) == m]
    rules = []
    for m in masks:
        if m == 255:
            continue
        neighbors = [(1 if m & (1 << i) else 2) if counts(m, i) else 0 for i in range(8)]
        rule = {"Neighbors": neighbors, "Sprite": sprite(sheet, f"wall_{m}"), "ColliderType": "Grid"}
        rules.append(rule)
    wall = {"type": "Vell.SiblingRuleTile", "fields": {
        "Siblings": "BlackRock", "DefaultSprite": sprite(sheet, "wall_255"),
        "DefaultVariants": [sprite(sheet, "wall_255_v0"), sprite(sheet, "wall_255_v1")],
        "DefaultColliderType": "Grid", "Rules": rules}}
    ledge_rules = []
    for l in (3, 1, 2, 0):
        n = [0] * 8
        n[L] = 1 if l & 1 else 2
        n[R] = 1 if l & 2 else 2
        ledge_rules.append({"Neighbors": n, "Sprite": sprite(sheet, f"ledge_{l}"), "ColliderType": "Sprite"})
    ledge = {"type": "Vell.SiblingRuleTile", "fields": {
        "Siblings": "WoodenBeam", "DefaultSprite": sprite(sheet, "ledge_0"), "DefaultColliderType": "Sprite",
        "Rules": ledge_rules}}
    tiles = os.path.join(root, "content", "stages", "tiles")
    for name, asset, note in ((f"{world}_rock", wall, "a wall cell, its edges, corners and rim drawn by which neighbours are wall"),
                              (ledge_name(world), ledge, "a ledge, solid only where its sprite is, capped where no ledge goes on")):
        with open(os.path.join(tiles, name + ".asset.json"), "w") as f:
            f.write(f"// Written by tools/walltiles.py from the sheet \"{sheet}\": {note}.\n")
            f.write(json.dumps(asset, separators=(", ", ": ")) + "\n")


def ledge_name(world):
    return "mine_beam" if world == "mine" else f"{world}_ledge"


if __name__ == "__main__":
    if len(sys.argv) != 4:
        sys.exit(__doc__)
    main(*sys.argv[1:])
