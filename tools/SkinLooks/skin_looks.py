#!/usr/bin/env python3
"""Builds the zombie looks of every skin other than Classic.

Classic's looks 2 and 3 are variants of its look 1 (their own pictures, animations and templates); the only
hand-written looks are Classic's Zombie1*.json. Each skin's look N is Classic's look N in other clothes: the templates (look, ragdoll, frozen statue, frozen
ragdoll, toxic figure) are variants of Classic's that set only the art and prefab paths, so the bones, joints,
colliders and state machines stay exactly the same; the six body-part pictures are drawn here from Classic's
shapes with the skin's colours and accessories.

    python3 tools/SkinLooks/skin_looks.py            # writes content/Prefabs/Zombies/Skins/<Skin>, content/Art/Zombies/<Skin>
    python3 tools/SkinLooks/skin_looks.py --check    # fails if a committed file differs from what it would write

The output is committed; nothing in the build runs this.
"""

import argparse
import json
import pathlib
import re
import sys

from art import SKINS, draw_look

ROOT = pathlib.Path(__file__).resolve().parents[2]
CONTENT = ROOT / "content"
CLASSIC = CONTENT / "Prefabs" / "Zombies" / "Skins" / "Classic"
PARTS = ["Head", "Torso", "ArmUpper", "ArmLower", "LegUpper", "LegLower"]
TEMPLATES = ["", "Ragdoll", "Frozen", "FrozenRagdoll", "Toxic"]
LOOKS = [1, 2, 3]
HEADER = "// Made by tools/SkinLooks: {what}. Edit the generator, not this file.\n"
NODE_KEYS = ["name", "tag", "layer", "active", "position", "rotation", "scale"]


def classic_look(n: int, suffix: str):
    """Classic's look N (or its ragdoll, frozen statue, ...) in full: look 1 is written by hand, looks 2 and 3
    are look 1 with their own pictures, animations and templates."""
    text = (CLASSIC / f"Zombie1{suffix}.json").read_text(encoding="utf-8")
    body = "".join(l for l in text.splitlines(True) if not l.lstrip().startswith("//"))
    if n != 1:
        body = (body.replace("Art/Zombies/Zombie1/", f"Art/Zombies/Zombie{n}/")
                .replace("Animations/Zombies/Zombie1", f"Animations/Zombies/Zombie{n}")
                .replace("Skins/Classic/Zombie1", f"Skins/Classic/Zombie{n}")
                .replace('"name": "Zombie1', f'"name": "Zombie{n}'))
    return json.loads(body)


def skin_look(skin: str, n: int, suffix: str):
    """A skin's look: Classic's with the skin's pictures and templates."""
    text = json.dumps(classic_look(n, suffix))
    text = text.replace(f'"Art/Zombies/Zombie{n}/', f'"Art/Zombies/{skin}/Zombie{n}/')
    text = text.replace('"@Prefabs/Zombies/Skins/Classic/', f'"@Prefabs/Zombies/Skins/{skin}/')
    return json.loads(text)


def changed(base, target):
    """What a "set" must write to turn base's value into target's: nested objects merge, anything else is replaced."""
    if isinstance(base, dict) and isinstance(target, dict) and set(base) <= set(target):
        out = {k: changed(base.get(k), v) for k, v in target.items() if base.get(k) != v}
        return out
    return target


def overrides(base: dict, target: dict, path: str, out: dict):
    """The "set" entries that turn the base template into the target: object path:component (#k for a repeat)."""
    for key in NODE_KEYS:
        if base.get(key) != target.get(key) and not (key == "name" and not path):
            raise SystemExit(f"{path or 'root'}: {key} differs; a variant sets component fields only")
    base_comps, target_comps = base.get("components", []), target.get("components", [])
    if [c["type"] for c in base_comps] != [c["type"] for c in target_comps]:
        raise SystemExit(f"{path or 'root'}: the components differ")
    counts = {}
    for b, t in zip(base_comps, target_comps):
        kind = t["type"]
        counts[kind] = counts.get(kind, 0) + 1
        if set(b) - set(t):
            raise SystemExit(f"{path or 'root'} > {kind}: fields {set(b) - set(t)} would stay from the base")
        fields = {k: changed(b.get(k), v) for k, v in t.items() if b.get(k) != v}
        if fields:
            name = kind if counts[kind] == 1 else f"{kind}#{counts[kind]}"
            out[f"{path}:{name}" if path else name] = fields
    base_kids, target_kids = base.get("children", []), target.get("children", [])
    names = [c.get("name") for c in target_kids]
    if [c.get("name") for c in base_kids] != names or any("template" in c for c in target_kids):
        raise SystemExit(f"{path or 'root'}: the children differ")
    for b, t in zip(base_kids, target_kids):
        if names.count(t["name"]) > 1:
            raise SystemExit(f"{path}: two children named {t['name']}; a variant cannot tell them apart")
        overrides(b, t, f"{path}/{t['name']}" if path else t["name"], out)


def variant_text(what: str, base_path: str, base: dict, target: dict) -> str:
    sets = {}
    overrides(base, target, "", sets)
    lines = [f'    {json.dumps(k)}: {json.dumps(v)}' for k, v in sets.items()]
    name = f'  "name": {json.dumps(target["name"])},\n' if target.get("name") != base.get("name") else ""
    return (HEADER.format(what=what) + "{\n" + f'  "template": "{base_path}",\n' + name
            + '  "set": {\n' + ",\n".join(lines) + "\n  }\n}\n")


def classic_text(n: int, suffix: str) -> str:
    return variant_text(f"Classic's Zombie1{suffix} with look {n}'s pictures, animations and templates",
                        f"Prefabs/Zombies/Skins/Classic/Zombie1{suffix}", classic_look(1, suffix), classic_look(n, suffix))


def template_text(skin: str, n: int, suffix: str) -> str:
    """The skin's template: a variant of Classic's that only swaps the paths, so bones, joints, colliders and
    state machines are Classic's by construction."""
    return variant_text(f"Classic's Zombie{n}{suffix} in {skin}'s pictures",
                        f"Prefabs/Zombies/Skins/Classic/Zombie{n}{suffix}", classic_look(n, suffix), skin_look(skin, n, suffix))


def outputs():
    for n in LOOKS[1:]:
        for suffix in TEMPLATES:
            yield CLASSIC / f"Zombie{n}{suffix}.json", classic_text(n, suffix)
    for skin in SKINS:
        for n in LOOKS:
            for suffix in TEMPLATES:
                yield CONTENT / "Prefabs" / "Zombies" / "Skins" / skin / f"Zombie{n}{suffix}.json", template_text(skin, n, suffix)
            pictures = draw_look(skin, n)
            missing = [p for p in PARTS if p not in pictures]
            if missing:
                raise SystemExit(f"{skin} Zombie{n}: no picture for {missing}")
            for part in PARTS:
                yield CONTENT / "Art" / "Zombies" / skin / f"Zombie{n}" / f"{part}.svg", pictures[part]
    yield CONTENT / "Scenes" / "SkinGallery.json", gallery_text()


GALLERY_ORDER = ["Classic"] + list(SKINS)


def gallery_text() -> str:
    """A scene with every look of every skin standing on a shelf, each skin's ragdolls lying beside its looks."""
    objects = [
        '{"name": "Main Camera", "tag": "MainCamera", "components": [{"type": "Camera", "orthographicSize": 7.2, "backgroundColor": "#2b2350"}]}',
        '{"name": "Crowd", "components": [{"type": "ZombieCrowd"}]}',
    ]
    for i, skin in enumerate(GALLERY_ORDER):
        row, col = divmod(i, 2)
        x0, floor = -9.3 + col * 9.6, 3.6 - row * 3.6 + 0.5
        objects.append(
            f'{{"name": "{skin} Shelf", "layer": "Ground", "position": [{x0 + 4.5:g}, {floor - 0.2:g}], "components": ['
            f'{{"type": "BoxCollider2D", "size": [9.2, 0.4]}}, '
            f'{{"type": "SpriteRenderer", "sprite": "Art/Zombies/Sandbox/Floor", "drawMode": "Tiled", "size": [9.2, 0.4], "sortingOrder": -10}}]}}')
        for n in LOOKS:
            look = f"Prefabs/Zombies/Skins/{skin}/Zombie{n}"
            objects.append(
                f'{{"name": "{skin} Zombie{n}", "position": [{x0 + 0.5 + (n - 1) * 1.05:g}, {floor:g}], "components": ['
                f'{{"type": "SandboxSpawner", "zombiePrefab": "@Prefabs/Zombies/Zombie", "zombieVisuals": ["@{look}"], '
                f'"count": 1, "firstId": {i * 3 + n - 1}}}]}}')
            objects.append(
                f'{{"name": "{skin} Zombie{n} Ragdoll", "template": "{look}Ragdoll", "position": [{x0 + 3.9 + (n - 1) * 1.65:g}, {floor:g}], "scale": 0.5}}')
    # Each shelf carries its skin's name; anchored by screen fraction, so it sits on the shelf at a 4:3 window.
    labels = []
    for i, skin in enumerate(GALLERY_ORDER):
        row, col = divmod(i, 2)
        x0, floor = -9.3 + col * 9.6, 3.6 - row * 3.6 + 0.5
        fx, fy = (x0 + 4.5 + 9.6) / 19.2, (floor - 0.2 + 7.2) / 14.4
        labels.append(
            f'{{"name": "{skin} Label", "components": [{{"type": "RectTransform", "anchorMin": [{fx:.4f}, {fy:.4f}], '
            f'"anchorMax": [{fx:.4f}, {fy:.4f}], "sizeDelta": [600, 56]}}, {{"type": "Text", "text": "{skin.upper()}", '
            f'"font": "Fonts/DejaVuSans-Bold", "fontSize": 40, "alignment": "MiddleCenter", "color": "#f3e6b0"}}]}}')
    objects.append('{"name": "EventSystem", "components": [{"type": "EventSystem"}]}')
    objects.append(
        '{"name": "Canvas", "components": [{"type": "RectTransform"}, {"type": "Canvas"}, '
        '{"type": "CanvasScaler", "referenceResolution": [1080, 1920], "screenMatchMode": "Expand"}], "children": [\n      '
        + ",\n      ".join(labels) + "\n    ]}")
    body = ",\n    ".join(objects)
    return ("// Every zombie look of every skin (gravemarch --scene SkinGallery --window 1280x960): one shelf per skin,\n"
            "// its three looks standing and their ragdolls lying beside them. Made by tools/SkinLooks.\n"
            f'{{\n  "name": "SkinGallery",\n  "children": [\n    {body}\n  ]\n}}\n')


def referenced_art(text: str):
    return re.findall(r'"sprite":\s*"([^"]+)"', text)


def main() -> int:
    parser = argparse.ArgumentParser()
    parser.add_argument("--check", action="store_true", help="compare with the committed files instead of writing")
    args = parser.parse_args()
    written = {path: text for path, text in outputs()}
    # Every picture a template names must exist, drawn here or shared.
    for path, text in written.items():
        if path.suffix != ".json":
            continue
        for sprite in referenced_art(text):
            svg = CONTENT / (sprite + ".svg")
            if svg not in written and not svg.exists():
                raise SystemExit(f"{path.relative_to(ROOT)} names {sprite}, which has no picture")
    stale = []
    for path, text in written.items():
        if args.check:
            if not path.exists() or path.read_text(encoding="utf-8") != text:
                stale.append(path)
            continue
        path.parent.mkdir(parents=True, exist_ok=True)
        if not path.exists() or path.read_text(encoding="utf-8") != text:
            path.write_text(text, encoding="utf-8", newline="\n")
    if stale:
        for p in stale:
            print(f"out of date: {p.relative_to(ROOT)}", file=sys.stderr)
        return 1
    print(f"{len(written)} files {'checked' if args.check else 'written'} for {', '.join(SKINS)}")
    return 0


if __name__ == "__main__":
    sys.exit(main())
