# Rebuilds content/templates/Menu/StageMap_<Name>.tpl.json from world N's stage list: python3 tools/stagemap.py . N Name
import json, re, sys
root_dir = sys.argv[1]
wn = int(sys.argv[2]); wname = sys.argv[3]
world = open(f'{root_dir}/content/stages/world{wn}/world{wn}.asset.json').read()
ids = [i for i in re.findall(r'stages/world%d/(\w+)"' % wn, world.split('"StageInfos"')[1].split(']')[0])]
# A hidden stage ('_h' in its id) branches off the stage listed before it, above the path.
listed = ids
ids = [i for i in listed if '_h' not in i]
hidden = {listed[k - 1]: h for k, h in enumerate(listed) if '_h' in h and k > 0}
terms = json.load(open(f'{root_dir}/content/text/localization/terms.json'))
def find_terms(o):
    if isinstance(o, dict):
        for k, v in o.items():
            if k.startswith('level/'): yield k, v
            else: yield from find_terms(v)
titles = dict(find_terms(terms))
step, x0 = 550, 300
ys = [30, -40]
objs = []
def pos(i): return x0 + step * i, ys[i % 2]
children = []
for i in range(len(ids) - 1):
    (ax, ay), (bx, by) = pos(i), pos(i + 1)
    n = i + 1
    dots = []
    for k in range(1, 8):
        t = (k + 0.0) / 8
        # keep clear of the buttons' rims
        t = 0.125 + (k - 1) * (0.75 / 6)
        x, y = ax + (bx - ax) * t, ay + (by - ay) * t
        dots.append({"name": f"Dot{k}", "rect": {"anchorMin": [0, 0.5], "anchorMax": [0, 0.5], "anchoredPosition": [round(x), round(y)], "sizeDelta": [12, 12]},
                     "components": [{"type": "Image", "fields": {"Sprite": {"asset": "menu/dot"}, "Color": "#FFFFFF", "RaycastTarget": False}}], "id": f"link{n}d{k}"})
    children.append({"id": f"link{n}", "name": f"Link{n}", "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]},
                     "components": [{"type": "Vell.StageButtonLink", "fields": {"dots": [{"ref": f"link{n}d{k}"} for k in range(1, 8)]}}], "children": dots})
for i, sid in enumerate(ids):
    n = i + 1
    x, y = pos(i)
    boss = 'boss' in sid
    label = 'B' if boss else 'F' if sid == 'finale' else ('H' if '_h' in sid else str(int(sid.split('_')[1])))
    st = {"Vell.StageButton.StageInfo": {"asset": f"stages/world{wn}/{sid}"}, "Number:TextLabel.Text": label,
          "Title:TextLabel.Text": titles.get(f'level/{sid}', sid),
          "Tarnwick.UIButton.OnClick": [{"target": {"ref": "root"}, "method": "Vell.World.OnStageButtonPressed", "arg": {"ref": f"s{n}"}}]}
    if i > 0:
        st["Vell.StageButton.PreviousStage"] = {"ref": f"s{n-1}"}
        st["Vell.StageButton.PreviousStageLink"] = {"ref": f"link{n-1}"}
    if i < len(ids) - 1:
        st["Vell.StageButton.NextStage"] = {"ref": f"s{n+1}"}
        st["Vell.StageButton.NextStageLink"] = {"ref": f"link{n}"}
    children.append({"id": f"s{n}", "template": "Menu/StageButton", "name": f"Stage_{sid}",
                     "rect": {"anchorMin": [0, 0.5], "anchorMax": [0, 0.5], "anchoredPosition": [x, y]}, "set": st})
    if sid in hidden:
        hid, hx, hy = hidden[sid], x, y + 150
        hdots = [{"name": f"Dot{k}", "rect": {"anchorMin": [0, 0.5], "anchorMax": [0, 0.5], "anchoredPosition": [x, round(y + 150 * (0.2 + 0.6 * (k - 1) / 3))], "sizeDelta": [12, 12]},
                  "components": [{"type": "Image", "fields": {"Sprite": {"asset": "menu/dot"}, "Color": "#FFFFFF", "RaycastTarget": False}}], "id": f"hlink{n}d{k}"} for k in range(1, 5)]
        children.append({"id": f"hlink{n}", "name": f"HiddenLink{n}", "rect": {"anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0]},
                         "components": [{"type": "Vell.StageButtonLink", "fields": {"dots": [{"ref": f"hlink{n}d{k}"} for k in range(1, 5)]}}], "children": hdots})
        children.append({"id": f"h{n}", "template": "Menu/StageButton", "name": f"Stage_{hid}",
                         "rect": {"anchorMin": [0, 0.5], "anchorMax": [0, 0.5], "anchoredPosition": [hx, hy]},
                         "set": {"Vell.StageButton.StageInfo": {"asset": f"stages/world{wn}/{hid}"}, "Number:TextLabel.Text": "H",
                                 "Title:TextLabel.Text": titles.get(f'level/{hid}', hid),
                                 "Tarnwick.UIButton.OnClick": [{"target": {"ref": "root"}, "method": "Vell.World.OnStageButtonPressed", "arg": {"ref": f"h{n}"}}]}})
        st["Vell.StageButton.HiddenStage"] = {"ref": f"h{n}"}
        st["Vell.StageButton.HiddenStageLink"] = {"ref": f"hlink{n}"}
width = pos(len(ids) - 1)[0] + 300
root = {"id": "root", "name": f"StageMap_{wname}", "rect": {"anchorMin": [0, 1], "anchorMax": [0, 1], "pivot": [0, 1], "sizeDelta": [width, 440]},
        "components": [{"type": "Vell.World", "fields": {"WorldInfo": {"asset": f"stages/world{wn}/world{wn}"}, "firstStageButton": {"ref": "s1"}, "lastStageButton": {"ref": f"s{len(ids)}"}}}],
        "children": children}
header = f"// World {wn}'s stage map: its {len(ids)} stages along a path with dotted links, the first at the left; the stage selection\n// scrolls it sideways and sets its height to the view's.\n"
open(f'{root_dir}/content/templates/Menu/StageMap_{wname}.tpl.json', 'w').write(header + json.dumps({"format": "template/1", "objects": [root]}, indent=1) + "\n")
print(ids, width)
