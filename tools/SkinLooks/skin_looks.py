#!/usr/bin/env python3
"""Builds the zombie looks of every skin other than Classic.

Each skin's look N is Classic's look N in other clothes: the templates (look, ragdoll, frozen statue, frozen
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
HEADER = "// Made by tools/SkinLooks: Classic's Zombie{n}{suffix} in {skin}'s pictures. Edit the generator, not this file.\n"


def classic_paths(value, n: int) -> bool:
    """Whether a content value names one of Classic's pictures or templates anywhere inside it."""
    if isinstance(value, str):
        return value.startswith(f"Art/Zombies/Zombie{n}/") or value.startswith("@Prefabs/Zombies/Skins/Classic/")
    if isinstance(value, list):
        return any(classic_paths(v, n) for v in value)
    if isinstance(value, dict):
        return any(classic_paths(v, n) for v in value.values())
    return False


def swapped(value, skin: str, n: int):
    if isinstance(value, str):
        value = value.replace(f"Art/Zombies/Zombie{n}/", f"Art/Zombies/{skin}/Zombie{n}/", 1)
        return value.replace("@Prefabs/Zombies/Skins/Classic/", f"@Prefabs/Zombies/Skins/{skin}/", 1)
    if isinstance(value, list):
        return [swapped(v, skin, n) for v in value]
    if isinstance(value, dict):
        return {k: swapped(v, skin, n) for k, v in value.items()}
    return value


def overrides(node: dict, path: str, skin: str, n: int, out: dict):
    """The "set" entries that swap Classic's paths for the skin's: object path:component (#k for a repeat), fields."""
    counts = {}
    for comp in node.get("components", []):
        kind = comp["type"]
        counts[kind] = counts.get(kind, 0) + 1
        fields = {k: swapped(v, skin, n) for k, v in comp.items() if k != "type" and classic_paths(v, n)}
        if fields:
            key = kind if counts[kind] == 1 else f"{kind}#{counts[kind]}"
            out[f"{path}:{key}" if path else key] = fields
    names = [c.get("name") for c in node.get("children", [])]
    for child in node.get("children", []):
        if "template" in child and classic_paths(child["template"], n):
            raise SystemExit(f"{path}/{child.get('name')}: a nested Classic template cannot be swapped by a variant")
        name = child["name"]
        if names.count(name) > 1:
            raise SystemExit(f"{path}: two children named {name}; a variant cannot tell them apart")
        overrides(child, f"{path}/{name}" if path else name, skin, n, out)


def template_text(skin: str, n: int, suffix: str) -> str:
    """The skin's template: a variant of Classic's that only swaps the paths, so bones, joints, colliders and
    state machines are Classic's by construction."""
    source = (CLASSIC / f"Zombie{n}{suffix}.json").read_text(encoding="utf-8")
    body = "".join(l for l in source.splitlines(True) if not l.lstrip().startswith("//"))
    sets = {}
    overrides(json.loads(body), "", skin, n, sets)
    lines = [f'    {json.dumps(k)}: {json.dumps(v)}' for k, v in sets.items()]
    return (HEADER.format(n=n, suffix=suffix, skin=skin)
            + "{\n"
            + f'  "template": "Prefabs/Zombies/Skins/Classic/Zombie{n}{suffix}",\n'
            + '  "set": {\n' + ",\n".join(lines) + "\n  }\n}\n")


def outputs():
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
