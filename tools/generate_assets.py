#!/usr/bin/env python3
"""Writes the game's character-group and level templates under game/assets/.

The ragdolls repeat the same thirteen bodies four times per group (two variants and two
replacement characters whose hierarchies must match part for part), which is error-prone to edit
by hand. Their layout lives here; run `python3 tools/generate_assets.py` after changing it and
commit the regenerated files. The game scene (scenes/game.json) and the effect templates are
edited by hand.
"""
import json
import os

ROOT = os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "game", "assets")

# Body parts of one ragdoll, in hierarchy order. Positions are local to the character root, in a
# pose with both arms raised (the root sits between the hands). Each entry: name, shape, size,
# position, mass, joint (parent name, local anchor on this body, swing, twist) or None.
PARTS = [
    # name,        shape,     dims,                 position,             mass, joint
    ("Left",       "sphere",  {"radius": 0.28},     (-0.25, 0.0, 0.0),    4.0,  ("LowerArmL", (0, -0.06, 0), 60, 30)),
    ("Right",      "sphere",  {"radius": 0.28},     (0.25, 0.0, 0.0),     4.0,  ("LowerArmR", (0, -0.06, 0), 60, 30)),
    ("LowerArmL",  "capsule", {"radius": 0.05, "height": 0.30}, (-0.24, -0.20, 0.0), 0.8, ("UpperArmL", (0, -0.14, 0), 70, 20)),
    ("LowerArmR",  "capsule", {"radius": 0.05, "height": 0.30}, (0.24, -0.20, 0.0),  0.8, ("UpperArmR", (0, -0.14, 0), 70, 20)),
    ("UpperArmL",  "capsule", {"radius": 0.06, "height": 0.32}, (-0.22, -0.49, 0.0), 1.2, ("Chest", (0, -0.15, 0), 80, 30)),
    ("UpperArmR",  "capsule", {"radius": 0.06, "height": 0.32}, (0.22, -0.49, 0.0),  1.2, ("Chest", (0, -0.15, 0), 80, 30)),
    ("Head",       "sphere",  {"radius": 0.13}, (0.0, -0.50, 0.0), 1.5, ("Chest", (0, -0.12, 0), 35, 30)),
    ("Chest",      "box",     {"size": (0.38, 0.34, 0.22)}, (0.0, -0.82, 0.0), 4.0, None),
    ("Pelvis",     "box",     {"size": (0.32, 0.20, 0.20)}, (0.0, -1.10, 0.0), 3.0, ("Chest", (0, 0.10, 0), 30, 20)),
    ("UpperLegL",  "capsule", {"radius": 0.08, "height": 0.44}, (-0.10, -1.42, 0.0), 1.8, ("Pelvis", (0, 0.20, 0), 60, 20)),
    ("UpperLegR",  "capsule", {"radius": 0.08, "height": 0.44}, (0.10, -1.42, 0.0),  1.8, ("Pelvis", (0, 0.20, 0), 60, 20)),
    ("LowerLegL",  "capsule", {"radius": 0.07, "height": 0.42}, (-0.10, -1.86, 0.0), 1.4, ("UpperLegL", (0, 0.20, 0), 60, 10)),
    ("LowerLegR",  "capsule", {"radius": 0.07, "height": 0.42}, (0.10, -1.86, 0.0),  1.4, ("UpperLegR", (0, 0.20, 0), 60, 10)),
]

LEFT_SIDE = ["UpperArmL", "LowerArmL", "UpperLegL", "LowerLegL"]
RIGHT_SIDE = ["UpperArmR", "LowerArmR", "UpperLegR", "LowerLegR", "Head", "Chest", "Pelvis"]

GROUPS = {
    "red": ("#E0453A", "#F2C9A0"),
    "blue": ("#3A7BE0", "#E8B890"),
    "green": ("#3FB45A", "#F0CDA8"),
    "yellow": ("#E8C030", "#C98F68"),
    "purple": ("#9A4FD0", "#F4D2B4"),
    "orange": ("#F08A2A", "#B87A58"),
}


def vec(v):
    return [round(float(x), 4) for x in v]


def part_components(prefix, name, shape, dims, mass, joint, held, skin):
    comps = []
    kinematic = name == held
    comps.append({"type": "RigidBody", "id": f"{prefix}.{name}.body",
                  "fields": {"Mass": mass, "IsKinematic": kinematic, "AngularDrag": 0.6, "Drag": 0.05}})
    is_hand = name in ("Left", "Right")
    if shape == "sphere":
        comps.append({"type": "SphereCollider", "fields": {"radius": dims["radius"], "IsTrigger": is_hand}})
        size = [dims["radius"] * 2] * 3
        mesh = "Sphere"
    elif shape == "capsule":
        comps.append({"type": "CapsuleCollider", "fields": {"radius": dims["radius"], "height": dims["height"], "direction": 1}})
        size = [dims["radius"] * 2, dims["height"], dims["radius"] * 2]
        mesh = "Capsule"
    else:
        comps.append({"type": "BoxCollider", "fields": {"size": vec(dims["size"])}})
        size = vec(dims["size"])
        mesh = "Box"
    material = "skin" if name in ("Head", "Left", "Right") else "cloth"
    if is_hand:
        size = [0.16, 0.16, 0.16]
    comps.append({"type": "MeshRenderer", "fields": {"mesh": mesh, "size": vec(size), "materials": [{"asset": material}]}})
    if joint is not None:
        parent, anchor, swing, twist = joint
        comps.append({"type": "BallSocketJoint", "fields": {
            "connectedBody": {"ref": f"{prefix}.{parent}.body"},
            "anchor": vec(anchor), "axis": [0, 1, 0],
            "swingLimitDegrees": swing, "twistLimitDegrees": twist}})
    if is_hand:
        other = "Right" if name == "Left" else "Left"
        comps.append({"type": "LinkagePoint", "fields": {"otherObj": {"ref": f"{prefix}.{other}"}}})
    return comps


def character(prefix, held, name, position, active):
    """One ragdoll held by its `held` hand ("Left" or "Right"); every variant has the same hierarchy."""
    children = []
    for (pname, shape, dims, pos, mass, joint) in PARTS:
        children.append({"id": f"{prefix}.{pname}", "name": pname, "position": vec(pos),
                         "components": part_components(prefix, pname, shape, dims, mass, joint, held, None)})
    return {"id": prefix, "name": name, "active": active, "position": vec(position),
            "components": [{"type": "Player", "id": f"{prefix}.player",
                            "fields": {"sphere": {"ref": f"{prefix}.{held}.body"}}}],
            "children": children}


def group(colour):
    cloth, skin = GROUPS[colour]
    # Variant 0 hangs from its left hand, variant 1 (shown first) from its right hand; the replacement
    # characters have the same hierarchies and hang from the hand that linked.
    v0 = character("v0", "Left", "Held by left hand", (0.25, 0, 0), False)
    v1 = character("v1", "Right", "Held by right hand", (-0.25, 0, 0), True)
    lh = character("lh", "Left", "Linked by left hand", (0.25, 0, 0), False)
    rh = character("rh", "Right", "Linked by right hand", (-0.25, 0, 0), False)

    def bodies(names):
        return [{"ref": f"{p}.{n}.body"} for p in ("v0", "v1") for n in names]

    return {
        "assets": {
            "cloth": {"type": "Material", "fields": {"name": f"{colour} cloth", "colors": [{"name": "_Color", "value": cloth}]}},
            "skin": {"type": "Material", "fields": {"name": f"{colour} skin", "colors": [{"name": "_Color", "value": skin}]}},
        },
        "objects": [{
            "id": "group", "name": f"Group {colour}",
            "components": [{"type": "SelectPlayer", "fields": {
                "positions": [[0, 0]] * 8,
                "leftHand": {"ref": "lh"}, "rightHand": {"ref": "rh"},
                "characters": [
                    {"rigidbodies": bodies(LEFT_SIDE), "character": {"ref": "v0"}},
                    {"rigidbodies": bodies(RIGHT_SIDE), "character": {"ref": "v1"}},
                ]}}],
            "children": [v0, v1, lh, rh],
        }],
    }


def write(path, data):
    full = os.path.join(ROOT, path)
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w", encoding="utf-8") as f:
        json.dump(data, f, indent=1)
        f.write("\n")


def write_groups():
    for colour in GROUPS:
        write(f"groups/{colour}.json", group(colour))


# Levels ------------------------------------------------------------------------------------------

def mat(name, colour, shader="Lit", alpha=None):
    value = colour if alpha is None else colour + alpha
    return {"type": "Material", "fields": {"name": name, "shader": shader, "colors": [{"name": "_Color", "value": value}]}}


def sky(top, bottom):
    return {"type": "Material", "fields": {"name": "sky", "shader": "Skybox", "colors": [
        {"name": "_TopColor", "value": top}, {"name": "_BottomColor", "value": bottom}, {"name": "_Tint", "value": "#FFFFFF"}]}}


def box(obj_id, name, position, size, material, tag="Untagged", rotation=(0, 0, 0), collider=True, trigger=False, extra=None, hit_size=None):
    comps = [{"type": "MeshRenderer", "fields": {"mesh": "Box", "size": vec(size), "materials": [{"asset": material}]}}]
    if collider:
        comps.append({"type": "BoxCollider", "fields": {"size": vec(hit_size or size), "IsTrigger": trigger}})
    comps += extra or []
    return {"id": obj_id, "name": name, "tag": tag, "position": vec(position), "rotation": vec(rotation), "components": comps}


def cylinder(obj_id, name, position, radius, length, material, tag="Untagged", rotation=(0, 0, 90), hit_radius=None):
    # A cylinder along its local y; rotated 90 degrees about z it runs along x.
    return {"id": obj_id, "name": name, "tag": tag, "position": vec(position), "rotation": vec(rotation), "components": [
        {"type": "MeshRenderer", "fields": {"mesh": "Cylinder", "size": vec((radius * 2, length, radius * 2)), "materials": [{"asset": material}]}},
        {"type": "CapsuleCollider", "fields": {"radius": hit_radius or radius, "height": length, "direction": 1}}]}


def clip(name, length, curves, loop=False):
    return {"type": "AnimationClip", "fields": {"name": name, "length": length, "loop": loop, "curves": curves}}


def keys(*pairs):
    return [{"time": t, "value": vec(v)} for (t, v) in pairs]


def end_animation():
    # The level closes: its curtain drops in front of the scene and the scenery sinks a little.
    return clip("End", 1.6, [
        {"path": "Curtain", "positionKeys": keys((0, (0, 30, 8)), (1.2, (0, 6, 8)), (1.6, (0, 6.5, 8)))},
        {"path": "Scenery", "scaleKeys": keys((0, (1, 1, 1)), (1.6, (1, 0.2, 1)))},
    ])


def runner(obj_id, position, facing=180):
    # A standing character: the root bobs as it waits, the body falls over when a hand hits it.
    root_id = obj_id
    body_id = obj_id + ".body"
    parts = [
        box(f"{obj_id}.torso", "Torso", (0, 0.95, 0), (0.38, 0.5, 0.24), "runnerCloth", collider=False),
        {"id": f"{obj_id}.head", "name": "Head", "position": [0, 1.38, 0], "components": [
            {"type": "MeshRenderer", "fields": {"mesh": "Sphere", "size": [0.28, 0.28, 0.28], "materials": [{"asset": "runnerSkin"}]}}]},
        box(f"{obj_id}.legs", "Legs", (0, 0.35, 0), (0.3, 0.7, 0.2), "runnerPants", collider=False),
    ]
    body = {"id": body_id, "name": "Body", "tag": "Player", "components": [
        {"type": "BoxCollider", "fields": {"size": [0.6, 1.6, 0.5], "center": [0, 0.8, 0]}},
        {"type": "Animator", "fields": {"controller": {"asset": "runnerBodyController"}}}], "children": parts}
    return {"id": root_id, "name": "Runner", "position": vec(position), "rotation": [0, facing, 0], "components": [
        {"type": "AI"},
        {"type": "Animator", "fields": {"controller": {"asset": "runnerController"}}}], "children": [body]}


def runner_assets():
    return {
        "runnerCloth": mat("runner cloth", "#2A9D8F"),
        "runnerPants": mat("runner pants", "#264653"),
        "runnerSkin": mat("runner skin", "#E6B896"),
        "runnerIdle": clip("Idle", 1.0, [{"path": "Body", "positionKeys": keys((0, (0, 0, 0)), (0.5, (0, 0.06, 0)), (1.0, (0, 0, 0)))}], loop=True),
        "runnerFall": clip("Fall", 0.6, [{"path": "", "rotationKeys": keys((0, (0, 0, 0)), (0.6, (-90, 0, 0)))}]),
        "runnerController": {"type": "AnimatorController", "fields": {"defaultState": "Idle", "states": [{"name": "Idle", "clip": {"asset": "runnerIdle"}}]}},
        "runnerBodyController": {"type": "AnimatorController", "fields": {"states": [{"name": "Fall", "clip": {"asset": "runnerFall"}}]}},
    }


def level(number, title, groups, link_objects, water=None, runners=(), aim=(0, 4.1, 5.6), spawn=(0, 4, 0),
          easy=(1.0, 1.0), sensivity=1.0, throw_time=1.2, min_power=1.0, power=(50, 50, 50), clamp=(4, 3, 8),
          sky_colours=("#7EC8F0", "#F6E7C8"), ground="#7FB069", extra_assets=None, extra_objects=None):
    assets = {
        "sky": sky(*sky_colours),
        "ground": mat("ground", ground),
        "wood": mat("wood", "#8B5A2B"),
        "metal": mat("metal", "#9AA5B1"),
        "rope": mat("rope", "#C8A165"),
        "water": mat("water", "#3C8DD8", alpha="99"),
        "curtain": mat("curtain", "#2B2D42"),
        "endController": {"type": "AnimatorController", "fields": {"states": [{"name": "End", "clip": {"asset": "end"}}]}},
        "end": end_animation(),
    }
    assets.update(runner_assets() if runners else {})
    assets.update(extra_assets or {})
    scenery = [box("ground", "Ground", (0, -0.5, 6), (40, 1, 60), "ground", tag="Plane")]
    scenery += link_objects
    if water is not None:
        centre, size = water
        scenery.append(box("water", "Water", centre, size, "water", tag="Water"))
    scenery += [runner(f"runner{i}", p) for i, p in enumerate(runners)]
    scenery += extra_objects or []
    objects = [
        {"id": "aim", "name": "Aim", "position": vec(aim)},
        {"id": "spawn", "name": "Spawn", "position": vec(spawn)},
        {"id": "scenery", "name": "Scenery", "children": scenery},
        box("curtain", "Curtain", (0, 30, 8), (30, 24, 0.2), "curtain", collider=False),
    ]
    fields = {
        "aimPos": {"ref": "aim"}, "spawnPos": {"ref": "spawn"}, "skybox": {"asset": "sky"},
        "levelAnimator": {"ref": "level"}, "easyMod": vec(easy),
        "smokeParticle": {"template": "effects/smoke.json"},
        "players": [{"template": f"groups/{g}.json"} for g in groups],
        "sensivity": sensivity, "throwTime": throw_time, "minPower": min_power,
        "forcePower": vec(power), "throwClamp": vec(clamp),
        "runners": [{"ref": f"runner{i}"} for i in range(len(runners))],
        "speedTime": 0, "waitTime": 0,
    }
    return {"assets": assets, "objects": [{
        "id": "level", "name": f"Level {number}: {title}",
        "components": [
            {"type": "Level", "fields": fields},
            {"type": "Animator", "fields": {"controller": {"asset": "endController"}}},
        ],
        "children": objects,
    }]}


def levels():
    # Link surfaces take hands a little beyond what they show: a falling hand comes in fast and steep.
    bar = lambda z, y=4.1, width=3.0: box("bar", "Bar", (0, y, z), (width, 0.5, 0.5), "wood", tag="Linkage", hit_size=(width, 1.0, 1.2))
    post = lambda name, x, z, h: box(name, name, (x, h / 2, z), (0.3, h, 0.3), "wood", collider=False)
    return [
        # 1: a wide bar straight ahead; full aim assist.
        level(1, "The Bar", ["red", "blue", "green"],
              [bar(6), post("PostL", -1.6, 6, 4.1), post("PostR", 1.6, 6, 4.1)], easy=(0.9, 0.9)),
        # 2: a branch further out over a pond.
        level(2, "The Branch", ["blue", "green", "yellow", "red"],
              [cylinder("branch", "Branch", (0.3, 4.1, 7), 0.3, 3.2, "wood", tag="Linkage", hit_radius=0.55),
               box("trunk", "Trunk", (2.2, 2.5, 7), (0.6, 5, 0.6), "wood", collider=False)],
              water=((0, 0.05, 3.5), (8, 0.2, 4)), aim=(0, 4.1, 6.6), easy=(0.85, 0.85), clamp=(4, 3, 9),
              sky_colours=("#9AD0F5", "#FCEFD9")),
        # 3: a crane hook far ahead, narrower; water between.
        level(3, "The Crane", ["yellow", "purple", "red", "orange"],
              [box("hook", "Hook", (0, 4.2, 8), (1.6, 0.6, 0.6), "metal", tag="Linkage", hit_size=(1.8, 1.1, 1.2)),
               box("jib", "Jib", (0, 8, 7), (0.4, 0.4, 6), "metal", collider=False),
               box("rope", "Rope", (0, 6.2, 8), (0.06, 3.4, 0.06), "rope", collider=False),
               box("tower", "Tower", (-3, 4, 4), (0.6, 8, 0.6), "metal", collider=False)],
              water=((0, 0.05, 5.5), (10, 0.2, 3)), aim=(0, 4.2, 7.6), easy=(0.8, 0.8), clamp=(4, 3, 10),
              sky_colours=("#F5B98A", "#FDE8C8"), ground="#A9A18C"),
        # 4: a friend already hangs from the bar; link to any part of them.
        level(4, "A Friend Waits", ["green", "purple", "blue", "orange"],
              [bar(6.5, width=2.0), post("PostL", -1.1, 6.5, 4.1), post("PostR", 1.1, 6.5, 4.1)],
              aim=(0, 4.1, 6.1), easy=(0.75, 0.75), sky_colours=("#86B6E8", "#E9F1F7"),
              extra_objects=[hanging_friend((0, 4.1, 6.5))], extra_assets=friend_assets()),
        # 5: runners stand on a ledge by the bar; knocking one over also counts.
        level(5, "Runners", ["orange", "red", "yellow", "blue", "green"],
              [bar(7), box("ledge", "Ledge", (0, 1.2, 8.2), (4, 2.4, 1.6), "metal", tag="Plane")],
              runners=[(-1.0, 2.4, 8.0), (1.0, 2.4, 8.0)], aim=(0, 4.1, 6.6), easy=(0.7, 0.7),
              sky_colours=("#C3A6E8", "#F7E9F2"), ground="#6FA36B"),
        # 6: a long reach over water to a short bar; least help.
        level(6, "Long Reach", ["purple", "orange", "green", "red", "blue"],
              [bar(9, width=1.6), post("PostL", -0.9, 9, 4.1), post("PostR", 0.9, 9, 4.1)],
              water=((0, 0.05, 5), (12, 0.2, 7)), aim=(0, 4.1, 8.6), easy=(0.6, 0.6), clamp=(4, 3, 10),
              throw_time=1.4, sky_colours=("#5E8FD6", "#F2D7B5"), ground="#8FAF6F"),
    ]


def friend_assets():
    return {"friendCloth": mat("friend cloth", "#D94F8C"), "friendSkin": mat("friend skin", "#F0C8A8")}


def hanging_friend(at):
    # A character already hanging from the bar, every part a link surface. It is scenery: no bodies.
    x, y, z = at
    parts = []
    for (pname, shape, dims, pos, mass, joint) in PARTS:
        px, py, pz = pos
        size = (dims["radius"] * 2,) * 3 if shape == "sphere" else (
            (dims["radius"] * 2, dims["height"], dims["radius"] * 2) if shape == "capsule" else dims["size"])
        material = "friendSkin" if pname in ("Head", "Left", "Right") else "friendCloth"
        parts.append(box(f"friend.{pname}", pname, (px + 0.25, py, pz), size, material, tag="Linkage"))
    return {"id": "friend", "name": "Friend", "tag": "Linkage", "position": vec((x - 0.25 - 0.25, y - 0.1, z)), "children": parts}


def write_levels():
    for i, data in enumerate(levels(), start=1):
        write(f"levels/level{i}.json", data)





# The game scene ----------------------------------------------------------------------------------

def rect(anchor_min, anchor_max, pos=(0, 0), size=(0, 0), pivot=(0.5, 0.5)):
    return {"type": "RectTransform", "fields": {"anchorMin": vec(anchor_min), "anchorMax": vec(anchor_max),
                                                 "pivot": vec(pivot), "anchoredPosition": vec(pos), "sizeDelta": vec(size)}}


def ui(obj_id, name, rect_component, components=(), children=(), active=True):
    entry = {"id": obj_id, "name": name, "components": [rect_component] + list(components), "children": list(children)}
    if not active:
        entry["active"] = False
    return entry


def image(colour, sprite=None, raycast=True):
    fields = {"color": colour, "raycastTarget": raycast}
    if sprite is not None:
        fields["spriteName"] = sprite
    return {"type": "Image", "fields": fields}


def label(text, size, colour="#FFFFFF", align="MiddleCenter", bold=False, comp_id=None):
    entry = {"type": "TextLabel", "fields": {"text": text, "fontSize": size, "color": colour, "alignment": align, "bold": bold, "raycastTarget": False}}
    if comp_id is not None:
        entry["id"] = comp_id
    return entry


def button(obj_id, name, rect_component, caption, target, method, colour="#F4A259"):
    return ui(obj_id, name, rect_component, [
        image(colour, "rounded"),
        {"type": "Button", "fields": {"normalColor": colour, "pressedColor": "#C97B36",
                                       "onClick": {"listeners": [{"target": {"ref": target}, "method": method}]}}},
    ], [ui(obj_id + ".caption", "Caption", rect((0, 0), (1, 1)), [label(caption, 56, bold=True, comp_id=obj_id + ".label")])])


TUNING = [
    ("EM", "x", "Aim X", 0, 1), ("EM", "z", "Aim Z", 0, 1),
    ("Power", "x", "Power X", 0, 3), ("Power", "y", "Power Y", 0, 3), ("Power", "z", "Power Z", 0, 3),
    ("Clamp", "x", "Clamp X", 0, 0.4), ("Clamp", "y", "Clamp Y", 0, 0.4), ("Clamp", "z", "Clamp Z", 0, 0.4),
]


def tuning_row(index, kind, axis, caption, low, high):
    y = -60 - index * 135
    slider_id = f"{axis}Slider{kind}"
    text_id = f"{axis}Text{kind}"
    return ui(f"row{index}", caption, rect((0, 1), (1, 1), (0, y), (0, 120), (0.5, 1)), [], [
        ui(f"row{index}.name", "Name", rect((0.05, 0), (0.3, 1)), [label(caption, 40, align="MiddleLeft")]),
        ui(slider_id, "Slider", rect((0.3, 0.2), (0.8, 0.8)), [
            image("#FFFFFF40", "rounded"),
            {"type": "Slider", "id": slider_id + ".slider", "fields": {
                "minValue": low, "maxValue": high, "wholeNumbers": False, "interactable": True,
                "fillRect": {"ref": slider_id + ".fill"}, "handleRect": {"ref": slider_id + ".handle"}}},
        ], [
            ui(slider_id + ".fill", "Fill", rect((0, 0), (0.5, 1)), [image("#F4A259", "rounded", raycast=False)]),
            ui(slider_id + ".handle", "Handle", rect((0.5, 0.5), (0.5, 0.5), size=(56, 56)), [image("#FFFFFF", "circle", raycast=False)]),
        ]),
        ui(text_id, "Readout", rect((0.82, 0), (0.95, 1)), [label("0", 40, align="MiddleRight", comp_id=text_id + ".label")]),
    ])


def first_throw_hint():
    # Over the gameplay, under the end panels; it takes no touches. The hand is placed in canvas units from the
    # bottom-left corner by the hint itself.
    hand_image = image("#FFFFFF00", "hand-open", raycast=False)
    hand_image["id"] = "hint.hand.image"
    return ui("hint", "First Throw Hint", rect((0, 0), (1, 1)), [
        {"type": "FirstThrowHint", "fields": {"visual": {"ref": "hint.visual"}, "hand": {"ref": "hint.hand.rect"},
                                              "handImage": {"ref": "hint.hand.image"}}}], [
        ui("hint.visual", "Visual", rect((0, 0), (1, 1)), [], [
            ui("hint.hand", "Hand", dict(rect((0, 0), (0, 0), (0, 0), (170, 170), (0.3, 0.85)), id="hint.hand.rect"), [hand_image]),
            ui("hint.text", "Text", rect((0.06, 0.13), (0.94, 0.2)), [image("#00000077", "rounded", raycast=False)], [
                ui("hint.text.line", "Line", rect((0, 0), (1, 1)), [label("Press a character, then flick up to throw", 44, bold=True)])]),
        ]),
    ])


def scene():
    stars = [ui(f"star{i}", f"Star {i + 1}", rect((0, 1), (0, 1), (70 + i * 110, -80), (96, 96)), [image("#FFD23F", "star", raycast=False)])
             for i in range(3)]
    tuning_rows = [tuning_row(i, *row) for i, row in enumerate(TUNING)]
    ui_fields = {
        "GameplayPanel": {"ref": "gameplay"}, "WinPanel": {"ref": "winPanel"}, "LosePanel": {"ref": "losePanel"},
        "winText": {"ref": "winText.label"}, "loseText": {"ref": "loseText.label"},
        "stars": [{"ref": f"star{i}"} for i in range(3)],
        "currentPlayerNumber": 0, "playerNumberText": {"ref": "counter.label"},
        "testpanel": {"ref": "tuning"},
    }
    for (kind, axis, _, _, _) in TUNING:
        ui_fields[f"{axis}Slider{kind}"] = {"ref": f"{axis}Slider{kind}.slider"}
        ui_fields[f"{axis}Text{kind}"] = {"ref": f"{axis}Text{kind}.label"}

    hud = ui("hud", "HUD", rect((0, 0), (1, 1)), [
        {"type": "Canvas", "fields": {"SortingOrder": 0}},
        {"type": "CanvasScaler", "fields": {"uiScaleMode": "ScaleWithScreenSize", "referenceResolution": [1080, 1920], "matchWidthOrHeight": 0.5}},
    ], [
        # The touch surface lies under every control, so buttons and sliders take their own touches.
        ui("inputPanel", "Input Panel", rect((0, 0), (1, 1)), [image("#00000000"), {"type": "InputPanel"}]),
        ui("gameplay", "Gameplay Panel", rect((0, 0), (1, 1)), [], stars + [
            ui("counter", "Counter", rect((0.5, 1), (0.5, 1), (0, -80), (360, 110)), [
                image("#00000055", "rounded", raycast=False), label("0/0", 64, bold=True, comp_id="counter.label")]),
            # Left of the top-right corner, where the inspector's square sits.
            button("home", "Home Button", rect((1, 1), (1, 1), (-230, -80), (170, 110)), "Tune", "uiManager", "HomeButton", colour="#3D5A80"),
            # The speaker switch (M does the same); its caption is written by the sound toggle.
            button("soundButton", "Sound Button", rect((1, 0), (1, 0), (-100, 80), (170, 100)), "\u266A On", "soundToggle", "Toggle", colour="#3D5A80"),
            ui("tuning", "Tuning Panel", rect((0.04, 0.27), (0.96, 0.9)), [image("#000000AA", "rounded")], tuning_rows, active=False),
        ]),
        first_throw_hint(),
        ui("winPanel", "Win Panel", rect((0, 0), (1, 1)), [image("#1B4332CC")], [
            ui("winText", "Win Text", rect((0.05, 0.55), (0.95, 0.7)), [label("Level 1 Completed", 84, bold=True, comp_id="winText.label")]),
            button("next", "Next Button", rect((0.5, 0.4), (0.5, 0.4), (0, 0), (420, 150)), "Next", "levelManager", "LevelEnd", colour="#52B788"),
        ], active=False),
        ui("losePanel", "Lose Panel", rect((0, 0), (1, 1)), [image("#5C1A1ACC")], [
            ui("loseText", "Lose Text", rect((0.05, 0.55), (0.95, 0.7)), [label("Level 1 Fa\u0131led", 84, bold=True, comp_id="loseText.label")]),
            button("retry", "Retry Button", rect((0.5, 0.4), (0.5, 0.4), (0, 0), (420, 150)), "Retry", "levelManager", "LevelEnd", colour="#E63946"),
        ], active=False),
        # Above everything else, shown by savedProgressNotice only when the store had to set its file aside.
        ui("notice", "Saved Progress Notice", rect((0.04, 1), (0.96, 1), (0, -300), (0, 220), (0.5, 1)), [image("#000000CC", "rounded", raycast=False)], [
            ui("notice.text", "Text", rect((0.04, 0), (0.96, 1)), [label("", 40, comp_id="notice.label")])], active=False),
    ])

    win_effect = {"id": "winEffect", "name": "Win Effect", "active": False, "position": [0, 7.5, 6], "components": [
        {"type": "ParticleSystem", "fields": {
            "duration": 2.0, "looping": False, "playOnAwake": True, "startLifetime": 2.2, "startSpeed": 6, "startSize": 0.22,
            "startColor": "#FFD23F", "gravityModifier": 0.6, "rateOverTime": 60, "maxParticles": 400,
            "bursts": [{"time": 0, "count": 120}], "shape": "Sphere", "radius": 0.6, "simulationSpace": "World",
            "colorOverLifetime": {"enabled": True, "start": "#FFE066", "end": "#FF6B6B00"},
            "sizeOverLifetime": {"enabled": True, "start": 1.0, "end": 0.5}}}]}

    hand = {"id": "hand", "name": "Hand Cursor", "components": [
        {"type": "Hand", "fields": {"handSpriteRenderers": [{"ref": "hand.pressed"}, {"ref": "hand.released"}], "distance": 5}}],
        "children": [
            {"id": "hand.pressedObj", "name": "Pressed", "components": [
                {"type": "SpriteRenderer", "id": "hand.pressed", "fields": {"sprite": "hand-pressed", "color": "#FFFFFF", "size": [0.45, 0.45], "sortingOrder": 10}}]},
            {"id": "hand.releasedObj", "name": "Released", "components": [
                {"type": "SpriteRenderer", "id": "hand.released", "fields": {"sprite": "hand-open", "color": "#FFFFFF", "size": [0.45, 0.45], "sortingOrder": 10}}]},
        ]}

    objects = [
        {"id": "camera", "name": "Main Camera", "tag": "MainCamera", "position": [0, 6.4, -6.8], "rotation": [16, 0, 0],
         "components": [{"type": "Camera", "fields": {"fieldOfView": 58, "nearClipPlane": 0.3, "farClipPlane": 200, "isMain": True}}]},
        {"id": "sun", "name": "Sun", "rotation": [50, -30, 0], "components": [
            {"type": "Light", "fields": {"type": "Directional", "color": "#FFF4E0", "intensity": 1.1}}]},
        {"id": "gameManager", "name": "Game Manager", "components": [{"type": "GameManager", "fields": {
            "waterParticle": {"template": "effects/splash.json"}, "winParticle": {"ref": "winEffect"}, "playerCount": 0}}]},
        {"id": "levelManager", "name": "Level Manager", "components": [{"type": "LevelManager", "fields": {
            "levels": [{"template": f"levels/level{i}.json"} for i in range(1, len(levels()) + 1)], "repeatLevel": 2}}]},
        {"id": "uiManager", "name": "UI Manager", "components": [{"type": "UIManager", "fields": ui_fields}]},
        {"id": "analytics", "name": "Analytics", "components": [{"type": "Analytics"}]},
        {"id": "savedProgressNotice", "name": "Saved Progress Notice", "components": [{"type": "SavedProgressNotice", "fields": {
            "panel": {"ref": "notice"}, "text": {"ref": "notice.label"}}}]},
        {"id": "sound", "name": "Sound", "components": [{"type": "SoundToggle", "id": "soundToggle", "fields": {"label": {"ref": "soundButton.label"}}}]},
        win_effect,
        hand,
        hud,
    ] + debug_objects()
    return {"assets": debug_assets(), "objects": objects}


# The debug tools: a debug menu on its own canvas above the HUD, a frame-rate readout, the value
# inspector and gizmo markers. Debug canvas units follow the screen's aspect (CanvasReferenceScaler).

def debug_assets():
    return {"gizmo": mat("gizmo", "#FF3B30", alpha="99"), "gizmoSpawn": mat("gizmoSpawn", "#2EC4B6", alpha="99")}


def debug_label(obj_id, name, rect_component, text, size, align="MiddleCenter", colour="#FFFFFF", bold=False):
    return ui(obj_id, name, rect_component, [label(text, size, colour=colour, align=align, bold=bold, comp_id=obj_id + ".label")])


def debug_button(obj_id, name, rect_component, caption, method, caption_id=None, colour="#4A4E69"):
    caption_label = label(caption, 64, bold=True, comp_id=caption_id)
    return ui(obj_id, name, rect_component, [
        image(colour, "rounded"),
        {"type": "Button", "fields": {"normalColor": colour, "pressedColor": "#22223B",
                                       "onClick": {"listeners": [{"target": {"ref": "debugMenu", "component": "DebugManager"}, "method": method}]}}},
    ], [ui(obj_id + ".caption", "Caption", rect((0, 0), (1, 1)), [caption_label])])


def gizmo_marker(obj_id, name, material):
    return {"id": obj_id, "name": name, "active": False, "components": [
        {"type": "MeshRenderer", "fields": {"mesh": "Sphere", "size": [0.35, 0.35, 0.35], "materials": [{"asset": material}]}}]}


def debug_objects():
    def cell(column, row):
        # Two columns and two rows of buttons in the middle of the panel.
        left = 0.06 + column * 0.46
        bottom = 0.40 - row * 0.15
        return rect((left, bottom), (left + 0.42, bottom + 0.12))

    panel = ui("debugPanel", "Debug Panel", rect((0.04, 0.19), (0.96, 0.89)), [image("#000000CC", "rounded")], [
        debug_label("debugTitle", "Title", rect((0.05, 0.88), (0.95, 0.97)), "Debug", 110, bold=True),
        debug_label("debugLevelName", "Level Name", rect((0.05, 0.80), (0.95, 0.87)), "", 64),
        debug_label("debugLastAction", "Last Action", rect((0.05, 0.64), (0.95, 0.79)), "Last Action\n", 60, colour="#F2E9E4"),
        debug_button("debugGizmos", "Gizmos Button", cell(0, 0), "Gizmos\nOFF", "ToggleGizmosVisibility", caption_id="debugGizmos.label"),
        debug_button("debugResetTime", "Reset Time Scale Button", cell(1, 0), "Reset Time Scale", "ResetTimeScale"),
        debug_button("debugResetData", "Reset Saved Data Button", cell(0, 1), "Reset Saved Data", "ResetSavedData", colour="#9A031E"),
        debug_button("debugClose", "Close Button", cell(1, 1), "Close", "CloseDebugMenu"),
        debug_label("debugTimeScale", "Time Scale", rect((0.05, 0.13), (0.95, 0.21)), "Current Time Scale : 1.0", 64),
        ui("debugSlider", "Time Scale Slider", rect((0.1, 0.05), (0.9, 0.11)), [
            image("#FFFFFF40", "rounded"),
            {"type": "Slider", "id": "debugSlider.slider", "fields": {
                "minValue": 0, "maxValue": 3, "wholeNumbers": False, "interactable": False, "value": 1,
                "fillRect": {"ref": "debugSlider.fill"}, "handleRect": {"ref": "debugSlider.handle"}}},
        ], [
            ui("debugSlider.fill", "Fill", rect((0, 0), (0.33, 1)), [image("#9A8C98", "rounded", raycast=False)]),
            ui("debugSlider.handle", "Handle", rect((0.33, 0.5), (0.33, 0.5), size=(120, 120)), [image("#FFFFFF", "circle", raycast=False)]),
        ]),
    ], active=False)

    canvas = ui("debugCanvas", "Debug Canvas", rect((0, 0), (1, 1)), [
        {"type": "Canvas", "fields": {"SortingOrder": 10}},
        {"type": "CanvasScaler"},
        {"type": "CanvasReferenceScaler"},
    ], [
        debug_button("debugOpen", "Debug Button", rect((0, 0), (0, 0), (30, 30), (300, 140), (0, 0)), "Debug", "OpenDebugMenu"),
        # Bottom centre, between the Debug button and the speaker switch, below the first level's hint.
        ui("fpsReadout", "Frame Rate", rect((0.5, 0), (0.5, 0), (0, 30), (900, 190), (0.5, 0)), [
            image("#00000088", "rounded", raycast=False)], [
            debug_label("fpsLevel", "FPS Level Name", rect((0.04, 0), (0.5, 1)), "", 48, align="MiddleLeft", colour="#DDDDDD"),
            debug_label("fpsText", "FPS Readout", rect((0.52, 0), (0.96, 1)), "MS: 0.0\nFPS:  0", 56, align="MiddleRight", bold=True),
        ]),
        panel,
    ])

    menu = {"id": "debugMenu", "name": "Debug Menu", "components": [
        {"type": "DebugManager", "fields": {
            "debugPanel": {"ref": "debugPanel"}, "lastActionText": {"ref": "debugLastAction.label"},
            "gizmosText": {"ref": "debugGizmos.label"}, "gizmosVisibility": "Off",
            "gizmoObjects": [{"ref": "aimMarker"}, {"ref": "spawnMarker"}],
            "timeScaleText": {"ref": "debugTimeScale.label"}, "timeScaleSlider": {"ref": "debugSlider.slider"},
            "levelNameText": {"ref": "debugLevelName.label"}}},
        {"type": "DebugReadouts", "fields": {
            "debugManager": {"ref": "debugMenu", "component": "DebugManager"}, "fpsCounter": {"ref": "fpsCounter"},
            "aimMarker": {"ref": "aimMarker"}, "spawnMarker": {"ref": "spawnMarker"}}},
    ]}
    counter = {"id": "fpsCounter", "name": "FPS Counter", "components": [
        {"type": "FPSCounter", "fields": {"fpsText": {"ref": "fpsText.label"}, "levelNameText": {"ref": "fpsLevel.label"}}}]}
    inspector = {"id": "inspector", "name": "GUI Debugger", "components": [{"type": "GUIDebugger"}]}
    return [canvas, menu, counter, inspector,
            gizmo_marker("aimMarker", "Aim Marker", "gizmo"), gizmo_marker("spawnMarker", "Spawn Marker", "gizmoSpawn")]


def write_scene():
    write("scenes/game.json", scene())


if __name__ == "__main__":
    write_groups()
    write_levels()
    write_scene()
