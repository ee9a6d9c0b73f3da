#!/usr/bin/env python3
"""Writes the worlds' stage backgrounds, content/templates/Backgrounds/<World>.tpl.json.

    python3 tools/backgrounds.py ROOT

Every world gets the same layers (a sky that moves with the camera, haze, far silhouettes, lamp-lit pillars,
props, hanging strands that repeat upward) drawn from the grey pieces of sprites/backdrop and tinted by the
world's colours below.
"""
import json, os, sys
ROOT = sys.argv[1] if len(sys.argv) > 1 else "."
W = {
 "Mine":    dict(sky="#2A2540", haze=["#FFC8704A", "#8090FF30"], far="#221E30", mid="#4E4560", band="#2E2840", strands="#A08C7060", rubble="#4A4058", ambient="#8A80A8", lamp="#FFD08A", lampSprite="#FFE6B0"),
 "Jungle":  dict(sky="#1C3A26", haze=["#FFE8A050", "#A0FF9030"], far="#0E1E12", mid="#3A5236", band="#1E3424", strands="#5E9A4080", rubble="#3A5030", ambient="#A0C090", lamp="#FFE8A0", lampSprite="#FFF0C0"),
 "Core":    dict(sky="#4A1C14", haze=["#FF702860", "#FFB04040"], far="#220C0A", mid="#5A3028", band="#381814", strands="#C0603860", rubble="#5A2A22", ambient="#C08070", lamp="#FF8A3A", lampSprite="#FFB060"),
 "Kingdom": dict(sky="#142A4C", haze=["#60B0FF48", "#A0E0FF30"], far="#0A1428", mid="#34506E", band="#14223C", strands="#5A90B870", rubble="#24385A", ambient="#80A0D0", lamp="#80D8FF", lampSprite="#C0F0FF"),
}
def sr(sprite, order, color, lit=False, tiled=None, flip=False):
    f = {"Sprite": {"asset": "backdrop/" + sprite}, "SortingLayer": "Background", "SortingOrder": order, "Color": color}
    if lit: f["Material"] = {"asset": "Sprites/Lit"}
    if tiled: f["DrawMode"] = "Tiled"; f["Size"] = tiled
    if flip: f["FlipY"] = True
    return {"type": "SpriteRenderer", "fields": f}
def group(name, factor, children, pos=None):
    o = {"name": name, "components": [{"type": "Vell.ParallaxGroup", "fields": {"factor": factor}}], "children": children}
    if pos: o["pos"] = pos
    return o
def obj(name, pos, comps, scale=None, children=None):
    o = {"name": name, "pos": pos, "components": comps}
    if scale: o["scale"] = scale
    if children: o["children"] = children
    return o
for world, c in W.items():
    haze = [obj(f"Haze {i+1}", p, [sr("haze", -95, c["haze"][i % 2])], scale=[s, s * 0.8, 1])
            for i, (p, s) in enumerate([([-22, 5, 0], 6), ([18, -3, 0], 5), ([52, 7, 0], 7), ([-58, -2, 0], 6)])]
    pillars = []
    xs = list(range(-66, 80, 11))
    for i, x in enumerate(xs):
        sx = [1.3, 1.7, 1.1, 1.5, 1.9, 1.2][i % 6]
        y = [1, -3, 4, -1, 2, -4][i % 6]
        kids = []
        if i % 2 == 0:
            ly = [3, -1, 5, 1][(i // 2) % 4]
            kids = [obj("Lamp", [0, ly, 0], [sr("lamp", -78, c["lampSprite"]),
                         {"type": "Light2D", "fields": {"LightType": "Point", "Color": c["lamp"], "Intensity": 1.3, "PointLightInnerRadius": 0.5, "PointLightOuterRadius": 8, "FalloffIntensity": 0.6}}],
                        children=[obj("Glow", [0, 0, 0], [sr("haze", -77, c["lamp"][:7] + "70")], scale=[1.1, 1.1, 1])])]
        pillars.append({"name": f"Pillar {i+1}", "pos": [x, y, 0], "components": [sr("pillar", -80, c["mid"], lit=True)], "scale": [sx, 3, 1], "children": []})
        if kids:
            # The lamp hangs in front of the pillar but keeps its own size.
            pillars.append({"name": f"Lamp post {i+1}", "pos": [x + 1.6 * sx, 0, 0], "children": kids})
    far = [obj("Ceiling", [0, 11.5, 0], [sr("farBand", -90, c["far"], tiled=[260, 4.8])]),
           obj("Floor", [0, -6.4, 0], [sr("farBand", -90, c["far"], tiled=[260, 4.8], flip=True)]),
           obj("Upper", [0, 13.9, 0], [sr("sky", -91, c["far"])], scale=[650, 0.75, 1]),
           obj("Lower", [0, -13.6, 0], [sr("sky", -91, c["far"])], scale=[650, 0.75, 1])]
    mid = pillars + [obj("Roof", [0, 12.5, 0], [sr("nearBand", -75, c["band"], lit=True, tiled=[220, 3.2])]),
                     obj("Rubble", [0, -12.5, 0], [sr("rubble", -75, c["rubble"], lit=True, tiled=[220, 2.4])])]
    near = [{"name": "Strands", "pos": [0, 0, 0], "components": [
                {"type": "Vell.ParallaxRepeatLayer", "fields": {"yRepeat": 12.8}}, sr("strands", -60, c["strands"], tiled=[180, 64])]}]
    props = []
    for i, x in enumerate(range(-60, 75, 15)):
        y = -9 + [0, 1, -1][i % 3]
        if world == "Mine":
            kids = [{"name": "Post left", "pos": [-1.17, 0, 0], "components": [{"type": "SpriteRenderer", "fields": {"Sprite": {"asset": "menu/minePost"}, "SortingLayer": "Background", "SortingOrder": -70, "Material": {"asset": "Sprites/Lit"}, "Color": "#B0A0A0"}}]},
                    {"name": "Post right", "pos": [1.17, 0, 0], "components": [{"type": "SpriteRenderer", "fields": {"Sprite": {"asset": "menu/minePost"}, "SortingLayer": "Background", "SortingOrder": -70, "Material": {"asset": "Sprites/Lit"}, "Color": "#B0A0A0"}}]},
                    {"name": "Beam", "pos": [0, 2.1, 0], "components": [{"type": "SpriteRenderer", "fields": {"Sprite": {"asset": "menu/mineBeam"}, "SortingLayer": "Background", "SortingOrder": -69, "Material": {"asset": "Sprites/Lit"}, "Color": "#B0A0A0"}}]}]
            props.append({"name": f"Timber {i+1}", "pos": [x, y + 2, 0], "scale": [1.4, 1.4, 1], "children": kids})
        elif world == "Jungle":
            props.append({"name": f"Vine {i+1}", "pos": [x + 3, 9 + [0, 1.5, -1][i % 3], 0], "scale": [1.2, 2.5 + (i % 3) * 0.5, 1], "components": [
                {"type": "SpriteRenderer", "fields": {"Sprite": {"asset": "jungle/vine"}, "SortingLayer": "Background", "SortingOrder": -70, "Material": {"asset": "Sprites/Lit"}, "Color": "#6A8A5A"}}]})
        elif world == "Kingdom":
            props.append({"name": f"Column {i+1}", "pos": [x + 4, -4 + [0, 1, -1][i % 3], 0], "scale": [2.2, 3, 1], "components": [
                {"type": "SpriteRenderer", "fields": {"Sprite": {"asset": "kingdom/pillar"}, "SortingLayer": "Background", "SortingOrder": -70, "Material": {"asset": "Sprites/Lit"}, "Color": "#7A8AA8"}}]})
        else:
            props.append({"name": f"Ember glow {i+1}", "pos": [x + 5, -9 + [0, 2, 1][i % 3], 0], "scale": [1.6, 0.9, 1], "components": [
                {"type": "SpriteRenderer", "fields": {"Sprite": {"asset": "backdrop/haze"}, "SortingLayer": "Background", "SortingOrder": -70, "Color": "#FF602A50"}}]})
    tpl = {"format": "template/1", "objects": [{"id": "root", "name": f"Background_{world}", "children": [
        {"name": "Ambient", "components": [{"type": "Light2D", "fields": {"LightType": "Global", "Color": c["ambient"], "Intensity": 0.55}}]},
        {"name": "Parallax", "components": [{"type": "Vell.Parallax"}], "children": [
            group("Sky", 1, [obj("Sky", [0, 0, 0], [sr("sky", -100, c["sky"])], scale=[220, 8.5, 1])]),
            group("Haze", 0.92, haze),
            group("Far", 0.8, far),
            group("Middle", 0.55, mid),
            group("Props", 0.3, props),
            group("Near", 0, near)]}]}]}
    with open(os.path.join(ROOT, "content", "templates", "Backgrounds", f"{world}.tpl.json"), "w") as f:
        f.write(f"// The {world.lower()}'s stage background, behind every stage of the world: a sky that moves with the camera, haze,\n")
        f.write("// far silhouettes, lit pillars with lamps and hanging strands that repeat as the camera climbs.\n")
        f.write(json.dumps(tpl, indent=1) + "\n")
