#!/usr/bin/env python3
"""Writes the game's character groups, levels and game scene under game/assets/.

The ragdolls repeat the same thirteen bodies four times per group (two variants and two
replacement characters whose hierarchies must match part for part), and every level shares the
same frame, which is error-prone to edit by hand. So this script owns these files:

- groups/*.json, from GROUPS and group();
- levels/levelN.json, from levels() (entry N - 1 is level N);
- scenes/game.json, from scene(), with the level manager's list taken from levels().

Each starts with a comment saying so: edits made there are lost at the next run. Change this
script, run `python3 tools/generate_assets.py` and commit the regenerated files. A level written by
hand is kept: put its file under levels/ and its path ("levels/my_level.json") as an entry of
levels(), where it takes its place in the play order. The effect templates (effects/) are edited
by hand.
"""
import json
import math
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


GENERATED = "// Written by tools/generate_assets.py"


def write(path, data, source):
    full = os.path.join(ROOT, path)
    os.makedirs(os.path.dirname(full), exist_ok=True)
    with open(full, "w", encoding="utf-8") as f:
        f.write(f"{GENERATED} from {source}: edits here are lost when it runs again, so change the script instead.\n")
        json.dump(data, f, indent=1)
        f.write("\n")


def write_groups():
    for colour in GROUPS:
        write(f"groups/{colour}.json", group(colour), "GROUPS and group()")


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


CURTAIN_DRAPES = 10
CURTAIN_DRAPE_WIDTH = 3.0
CURTAIN_TOP, CURTAIN_DOWN = 30.0, 6.0


def shade(colour, factor):
    # The colour scaled toward black (factor below 1) or toward white (above 1).
    r, g, b = (int(colour[i:i + 2], 16) for i in (1, 3, 5))
    if factor <= 1:
        r, g, b = (round(c * factor) for c in (r, g, b))
    else:
        r, g, b = (round(c + (255 - c) * (factor - 1)) for c in (r, g, b))
    return f"#{r:02X}{g:02X}{b:02X}"


def curtain_assets(sky_colours):
    # The curtain is cut from the level's own sky: two deep shades of its top colour for the folds, its
    # horizon colour for the hem.
    top, bottom = sky_colours
    return {
        "curtainFold": mat("curtain fold", shade(top, 0.55)),
        "curtainDrape": mat("curtain drape", shade(top, 0.72)),
        "curtainHem": mat("curtain hem", shade(bottom, 1.0)),
    }


def curtain():
    # A stage backdrop of drapes behind the scene, each with a light hem; the end animation lowers them.
    drapes = []
    left = -CURTAIN_DRAPES * CURTAIN_DRAPE_WIDTH / 2
    for i in range(CURTAIN_DRAPES):
        x = left + (i + 0.5) * CURTAIN_DRAPE_WIDTH
        material = "curtainFold" if i % 2 == 0 else "curtainDrape"
        depth = 0.15 if i % 2 == 0 else 0.0
        drapes.append({"id": f"curtain.drape{i}", "name": f"Drape {i}", "position": [x, 0, depth], "children": [
            box(f"curtain.drape{i}.cloth", "Cloth", (0, 0, 0), (CURTAIN_DRAPE_WIDTH + 0.05, 24, 0.2), material, collider=False),
            box(f"curtain.drape{i}.hem", "Hem", (0, -11.8, -0.12), (CURTAIN_DRAPE_WIDTH + 0.05, 0.4, 0.1), "curtainHem", collider=False),
        ]})
    return {"id": "curtain", "name": "Curtain", "position": [0, CURTAIN_TOP, 8], "children": drapes}


def drape_drop(i):
    # From the middle outwards, each drape a little later: the curtain comes down in a wave, slows as it
    # lands, overshoots a little and settles.
    middle = (CURTAIN_DRAPES - 1) / 2
    delay = abs(i - middle) * 0.06
    fall = 1.0
    drop = CURTAIN_TOP - CURTAIN_DOWN
    steps = [(0.0, 0.0), (0.25, 0.44), (0.5, 0.75), (0.75, 0.94), (1.0, 1.03)]
    pairs = [(0.0, (0, 0, 0))] if delay > 0 else []
    pairs += [(round(delay + fall * t, 3), (0, -drop * f, 0)) for t, f in steps]
    pairs.append((round(delay + fall + 0.2, 3), (0, -drop, 0)))
    return pairs


def end_animation():
    # The level closes: the curtain drops behind the scene in the level's colours and the scenery sinks a little.
    drapes = []
    for i in range(CURTAIN_DRAPES):
        depth = 0.15 if i % 2 == 0 else 0.0
        x = -CURTAIN_DRAPES * CURTAIN_DRAPE_WIDTH / 2 + (i + 0.5) * CURTAIN_DRAPE_WIDTH
        drapes.append({"path": f"Curtain/Drape {i}", "positionKeys": [
            {"time": t, "value": [x, y, depth]} for t, (_, y, _) in drape_drop(i)]})
    return clip("End", 1.6, drapes + [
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
        "endController": {"type": "AnimatorController", "fields": {"states": [{"name": "End", "clip": {"asset": "end"}}]}},
        "end": end_animation(),
    }
    assets.update(curtain_assets(sky_colours))
    assets.update(runner_assets() if runners else {})
    assets.update(extra_assets or {})
    scenery = [box("ground", "Ground", (0, -0.5, 6), (40, 1, 60), "ground", tag="Plane")]
    scenery += link_objects
    if water is not None:
        centre, size = water
        scenery.append(box("water", "Water", centre, size, "water", tag="Water"))
    scenery += [runner(f"runner{i}", p) for i, p in enumerate(runners)]
    scenery += extra_objects or []
    # A level whose aim point rides on a moving surface passes aim=None and puts the "aim" object there.
    objects = [{"id": "aim", "name": "Aim", "position": vec(aim)}] if aim is not None else []
    objects += [
        {"id": "spawn", "name": "Spawn", "position": vec(spawn)},
        {"id": "scenery", "name": "Scenery", "children": scenery},
        curtain(),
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


# The level played at every multiple of the level count (index into levels()): level 12, the trapeze. Its bar
# swings, so no two plays of it are the same, and with middling aim assist it is a fair checkpoint to meet
# again after each full round, neither a warm-up nor the summit's ordeal.
REPEAT_LEVEL = 11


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
    ] + more_levels()


# Parts of the later levels ------------------------------------------------------------------------

def palette(**colours):
    # Level materials by name; "wood", "metal", "rope" and "water" replace the defaults of level().
    return {name: mat(name, colour[:7], alpha=colour[7:] or None) for name, colour in colours.items()}


def prop(obj_id, mesh, position, size, material, rotation=(0, 0, 0)):
    # Scenery only: drawn, never touched.
    return {"id": obj_id, "name": obj_id, "position": vec(position), "rotation": vec(rotation), "components": [
        {"type": "MeshRenderer", "fields": {"mesh": mesh, "size": vec(size), "materials": [{"asset": material}]}}]}


def tree(obj_id, x, z, height=3.0, crown=1.8, trunk="wood", leaves="leaves"):
    return [prop(f"{obj_id}.trunk", "Cylinder", (x, height / 2, z), (0.35, height, 0.35), trunk),
            prop(f"{obj_id}.crown", "Sphere", (x, height + crown * 0.3, z), (crown, crown * 0.9, crown), leaves)]


def oscillation(period, a, b, samples=12):
    # Keys of a smooth back-and-forth between a and b (at a when the loop starts, at b half way).
    keys_out = []
    for i in range(samples + 1):
        t = period * i / samples
        w = (1 - math.cos(2 * math.pi * i / samples)) / 2
        keys_out.append((round(t, 4), tuple(a[k] + (b[k] - a[k]) * w for k in range(3))))
    return keys(*keys_out)


def motion_assets(name, period, position=None, rotation=None, scale=None):
    # A looping clip for one moving part and the controller that starts it; each channel is (from, to).
    curve = {"path": ""}
    if position is not None:
        curve["positionKeys"] = oscillation(period, *position)
    if rotation is not None:
        curve["rotationKeys"] = oscillation(period, *rotation)
    if scale is not None:
        curve["scaleKeys"] = oscillation(period, *scale)
    return {
        f"{name}Clip": clip("Move", period, [curve], loop=True),
        f"{name}Controller": {"type": "AnimatorController", "fields": {
            "defaultState": "Move", "states": [{"name": "Move", "clip": {"asset": f"{name}Clip"}}]}},
    }


def moving_surface(obj_id, name, position, size, material, controller=None, hit_size=None, aim=(0, 0, -0.4), children=()):
    # A link surface on a kinematic body: its animator (or a parent's) moves the transform and the body
    # follows, so hands meet it where it is drawn. The aim point rides along, just in front of it.
    comps = [
        {"type": "MeshRenderer", "fields": {"mesh": "Box", "size": vec(size), "materials": [{"asset": material}]}},
        {"type": "BoxCollider", "fields": {"size": vec(hit_size or size)}},
        {"type": "RigidBody", "fields": {"IsKinematic": True}},
    ]
    if controller is not None:
        comps.append({"type": "Animator", "fields": {"controller": {"asset": controller}}})
    kids = list(children)
    if aim is not None:
        kids.append({"id": "aim", "name": "Aim", "position": vec(aim)})
    return {"id": obj_id, "name": name, "tag": "Linkage", "position": vec(position), "components": comps, "children": kids}


def slider(name, z, y, width, reach, period, material="metal", rail="wood"):
    # A beam that slides from side to side under a rail, hanging from a short rope.
    beam = moving_surface(f"{name}", "Sliding Beam", (-reach, y, z), (width, 0.45, 0.45), material, f"{name}Controller",
                          hit_size=(width, 1.0, 1.2), children=[prop(f"{name}.rope", "Box", (0, 1.6, 0), (0.06, 3.0, 0.06), "rope")])
    rail_bar = prop(f"{name}.rail", "Box", (0, y + 3.15, z), (reach * 2 + width + 2, 0.3, 0.3), rail)
    legs = [prop(f"{name}.leg{i}", "Box", (sx * (reach + width / 2 + 1), (y + 3.3) / 2, z), (0.3, y + 3.3, 0.3), rail) for i, sx in enumerate((-1, 1))]
    assets = motion_assets(name, period, position=((-reach, y, z), (reach, y, z)))
    return [beam, rail_bar] + legs, assets


def swing(name, pivot, length, width, angle, period, axis="z", material="wood"):
    # A bar on two ropes, swinging about its pivot: sideways (axis "z") or towards and away (axis "x").
    ropes = [prop(f"{name}.rope{i}", "Box", (sx * width * 0.45, length / 2, 0), (0.05, length, 0.05), "rope") for i, sx in enumerate((-1, 1))]
    bar_obj = moving_surface(f"{name}.bar", "Swinging Bar", (0, -length, 0), (width, 0.4, 0.4), material, hit_size=(width, 1.0, 1.2),
                             children=[dict(r, position=vec((r["position"][0], length / 2, 0))) for r in ropes])
    tilt = (0, 0, angle) if axis == "z" else (angle, 0, 0)
    back = tuple(-v for v in tilt)
    pivot_obj = {"id": name, "name": "Swing", "position": vec(pivot), "components": [
        {"type": "Animator", "fields": {"controller": {"asset": f"{name}Controller"}}}], "children": [bar_obj]}
    assets = motion_assets(name, period, rotation=(back, tilt))
    return [pivot_obj], assets


def lift(name, z, low, high, width, period, material="metal"):
    # A hook that rises and falls under a jib; its rope shortens and lengthens in step. It takes hands from a
    # little further above and below than a bar, since it moves up or down as they come in.
    top = high + 1.6
    hook = moving_surface(name, "Hook", (0, low, z), (width, 0.55, 0.55), material, f"{name}Controller", hit_size=(width + 0.2, 1.4, 1.2))
    rope = prop(f"{name}.rope", "Box", (0, (low + top) / 2, z), (0.06, 1, 0.06), "rope")
    rope["components"].append({"type": "Animator", "fields": {"controller": {"asset": f"{name}RopeController"}}})
    jib = prop(f"{name}.jib", "Box", (-1.5, top, z), (7, 0.45, 0.45), material)
    mast = prop(f"{name}.mast", "Box", (-4.8, top / 2, z), (0.5, top, 0.5), material)
    assets = motion_assets(name, period, position=((0, low, z), (0, high, z)))
    assets.update(motion_assets(f"{name}Rope", period, position=((0, (low + top) / 2, z), (0, (high + top) / 2, z)),
                                scale=((1, top - low, 1), (1, top - high, 1))))
    return [hook, rope, jib, mast], assets


def wall(obj_id, name, z, top, width, material, thick=0.5):
    # An obstacle between the spawn and the link surface. A hand that touches it is a miss, as on the ground.
    return box(obj_id, name, (0, top / 2, z), (width, top, thick), material, tag="Plane", hit_size=(width, top + 0.2, thick + 0.3))


def perch(obj_id, name, at, width, material, support="stone", side=1, column=1.0):
    # A link surface high above the spawn, met at the top of the arc. It juts out from a column at one side,
    # clear of the flight; a hand on the column is a miss.
    x, y, z = at
    beam = box(obj_id, name, at, (width, 0.4, 0.4), material, tag="Linkage", hit_size=(width, 1.2, 1.4))
    cx = x + side * (width + column) / 2
    pillar = box(f"{obj_id}.column", "Column", (cx, (y + 0.6) / 2, z), (column, y + 0.6, column), support, tag="Plane")
    return [beam, pillar]


def peak(obj_id, x, z, width, rock, snow):
    # A mountain: a square turned on its corner, half under the ground, with a snow cap on its tip.
    tip = width / math.sqrt(2)
    cap = width * 0.3
    return [prop(obj_id, "Box", (x, 0, z), (width, width, 4), rock, (0, 0, 45)),
            prop(f"{obj_id}.cap", "Box", (x, tip - cap / math.sqrt(2), z - 0.1), (cap, cap, 4.2), snow, (0, 0, 45))]


def more_levels():
    """Levels 7 to 20: moving surfaces, obstacles to throw over and high perches, each in several levels,
    with less aim assist, more groups and smaller or farther surfaces as they go."""
    bar = lambda z, y=4.1, width=3.0, mat_name="wood": box("bar", "Bar", (0, y, z), (width, 0.5, 0.5), mat_name, tag="Linkage", hit_size=(width, 1.0, 1.2))
    post = lambda name, x, z, h, m="wood": box(name, name, (x, h / 2, z), (0.3, h, 0.3), m, collider=False)
    out = []

    # 7: a beam slides from side to side; throw where it will be.
    parts, anims = slider("slide", 6.5, 4.1, 2.4, 1.6, 4.0)
    out.append(level(7, "Sliding Beam", ["red", "yellow", "blue", "green", "purple"], parts, aim=None,
                     easy=(0.55, 0.55), clamp=(4, 3, 9), sky_colours=("#F7A6A1", "#FFF1D6"), ground="#B7A98B",
                     extra_assets=dict(anims, **palette(wood="#5B4B8A", metal="#E8A33D", crate="#C17C47")),
                     extra_objects=[prop(f"crate{i}", "Box", (x, 0.6, z), (1.2, 1.2, 1.2), "crate", (0, r, 0))
                                    for i, (x, z, r) in enumerate([(-3.2, 4, 10), (3.4, 5, -15), (-3.6, 9, 30), (2.8, 11, 5)])]))

    # 8: a hedge stands between the spawn and the bar; a short or flat throw lands in it.
    out.append(level(8, "The Hedge", ["red", "orange", "blue", "green", "yellow"],
                     [bar(7, y=4.5, width=2.6), post("PostL", -1.4, 7, 4.5), post("PostR", 1.4, 7, 4.5),
                      wall("hedge", "Hedge", 3.0, 4.2, 12, "leaves", thick=0.9)],
                     spawn=(0, 4.4, 0), aim=(0, 4.5, 6.6), easy=(0.5, 0.5), power=(50, 10, 50), clamp=(4, 3.5, 9),
                     sky_colours=("#6FC3F7", "#E9F7FF"), ground="#5E9E4A",
                     extra_assets=palette(leaves="#2F7D3A", wood="#7A4E2D", flower="#F25C8A"),
                     extra_objects=sum([tree(f"tree{i}", x, z, 3.2, 2.2) for i, (x, z) in enumerate([(-4.5, 9), (4.2, 10), (-6, 14), (6.5, 15)])], [])
                     + [prop(f"flower{i}", "Sphere", (x, 4.35, 2.7), (0.35, 0.35, 0.35), "flower") for i, x in enumerate((-3, -1.2, 0.8, 2.6, 4.2))]))

    # 9: the bar juts out high from a rooftop; reach it at the top of the arc.
    out.append(level(9, "Rooftop Perch", ["blue", "purple", "yellow", "orange", "red"],
                     perch("bar", "Flagpole", (0, 7.0, 3.4), 2.4, "pole", support="brick")
                     + [prop("flag", "Box", (-0.9, 7.55, 3.4), (0.7, 0.5, 0.05), "flag")]
                     + [prop(f"house{i}", "Box", (x, h / 2, z), (w, h, 3), m) for i, (x, z, w, h, m) in
                        enumerate([(-4.5, 8, 3, 9, "brick"), (4.8, 12, 3.5, 12, "concrete"), (-1, 18, 5, 14, "concrete"), (-7, 16, 4, 7, "brick")])],
                     aim=(0, 4.0, 6.8), easy=(0.5, 0.5), power=(50, 8, 50), clamp=(4, 3, 9), throw_time=1.3,
                     sky_colours=("#F08A5D", "#FCE2C4"), ground="#6B6F7A",
                     extra_assets=palette(brick="#A5533B", concrete="#B8B1A6", pole="#FFD166", flag="#2A9D8F")))

    # 10: the hook rises and falls over a pond; throw as it comes down.
    parts, anims = lift("hook", 7.5, 4.1, 6.4, 1.5, 4.5)
    out.append(level(10, "Rising Hook", ["yellow", "red", "purple", "blue", "green"], parts, aim=None,
                     water=((0, 0.05, 4.5), (10, 0.2, 4)), easy=(0.45, 0.45), clamp=(4, 3, 10),
                     sky_colours=("#2C3E70", "#F29E4C"), ground="#4F5D5A",
                     extra_assets=dict(anims, **palette(metal="#F2C14E", rope="#3A3A3A", water="#2A6F97AA", stack="#C44536")),
                     extra_objects=[prop(f"stack{i}", "Box", (x, h / 2, z), (2, h, 2), "stack") for i, (x, z, h) in enumerate([(4.5, 10, 2), (4.5, 12.2, 4), (-6.5, 13, 3)])]))

    # 11: a canyon wall to clear, then water short of a narrow bar.
    out.append(level(11, "Canyon Wall", ["orange", "blue", "red", "yellow", "purple", "green"],
                     [bar(8, y=4.5, width=2.2, mat_name="wood"), post("PostL", -1.2, 8, 4.5), post("PostR", 1.2, 8, 4.5),
                      wall("rock", "Canyon Wall", 3.4, 4.0, 14, "rock", thick=1.2)],
                     water=((0, 0.05, 6), (14, 0.2, 3.4)), spawn=(0, 4.4, 0), aim=(0, 4.5, 7.6), easy=(0.4, 0.4),
                     power=(50, 9, 50), clamp=(4, 3.6, 10), sky_colours=("#F4A259", "#FBE3B9"), ground="#C8865A",
                     extra_assets=palette(rock="#9C5B3B", water="#2F9C95AA", mesa="#B5683F", wood="#F1E3B3"),
                     extra_objects=[prop(f"mesa{i}", "Box", (x, h / 2, z), (w, h, 4), "mesa") for i, (x, z, w, h) in
                                    enumerate([(-8, 22, 8, 7), (6, 26, 10, 10), (13, 18, 5, 5)])]))

    # 12: a trapeze swings from side to side.
    parts, anims = swing("trapeze", (0, 9.6, 7), 5.5, 2.2, 18, 3.2)
    out.append(level(12, "Trapeze", ["purple", "red", "yellow", "green", "blue", "orange"], parts, aim=None,
                     easy=(0.38, 0.38), clamp=(4, 3, 9), sky_colours=("#3B1F5C", "#E56B6F"), ground="#8C2F39",
                     extra_assets=dict(anims, **palette(wood="#F2F2F2", rope="#F5CB5C", stripe="#D62828", stripe2="#FCBF49")),
                     extra_objects=[prop(f"tent{i}", "Box", (-6 + i * 1.5, 5, 14), (1.5, 10, 0.5), "stripe" if i % 2 == 0 else "stripe2") for i in range(9)]
                     + [prop("ring", "Cylinder", (0, 0.15, 7), (8, 0.3, 8), "stripe2")]))

    # 13: the lighthouse gallery over the sea, high and narrower.
    out.append(level(13, "Lighthouse", ["blue", "green", "orange", "purple", "red", "yellow"],
                     perch("bar", "Gallery Rail", (0, 7.2, 3.8), 2.0, "metal", support="tower", side=-1)
                     + [prop(f"stripe{i}", "Box", (-1.5, 1.5 + i * 2.2, 3.8), (1.04, 0.6, 1.04), "metal") for i in range(3)]
                     + [prop("sand", "Box", (0, 0.02, -2), (40, 0.1, 6), "sand")],
                     water=((0, 0.05, 14), (40, 0.2, 24)), spawn=(0, 4.4, 0), aim=(0, 4.4, 7.6), easy=(0.35, 0.35),
                     power=(50, 7, 50), clamp=(4, 2.8, 9), throw_time=1.3, sky_colours=("#8EC5FC", "#E0F4FF"), ground="#E3D3A4",
                     extra_assets=palette(tower="#F1F1F1", metal="#C0392B", lamp="#FFE66D", sand="#E3D3A4", water="#1F6FB2CC")))

    # 14: a snow fence to clear, then a narrow beam sliding faster.
    parts, anims = slider("slide", 7.2, 4.5, 1.6, 1.4, 3.6, material="ice", rail="pine")
    out.append(level(14, "Snow Fence", ["red", "blue", "green", "yellow", "purple", "orange"],
                     parts + [wall("fence", "Snow Fence", 3.0, 4.0, 12, "fence", thick=0.3)],
                     aim=None, spawn=(0, 4.4, 0), easy=(0.3, 0.3), power=(50, 9, 50), clamp=(4, 3.5, 9),
                     sky_colours=("#A9C6E8", "#F4F8FC"), ground="#F2F5F8",
                     extra_assets=dict(anims, **palette(ice="#7FD1F2", pine="#3E5641", fence="#A47551", leaves="#2D4A3A", wood="#5A3E2B")),
                     extra_objects=sum([tree(f"pine{i}", x, z, 2.4, 1.4) for i, (x, z) in enumerate([(-4, 10), (4.4, 11), (-6.5, 15), (7, 16), (1.5, 18)])], [])))

    # 15: a vine swings towards you and away over a river; runners wait on the far bank.
    parts, anims = swing("vine", (0, 10.2, 7.6), 5.9, 2.0, 16, 3.6, axis="x", material="liana")
    out.append(level(15, "Jungle Vine", ["yellow", "green", "orange", "red", "blue", "purple"],
                     parts + [box("bank", "Far Bank", (0, 0.6, 10.5), (14, 1.2, 2.4), "ground", tag="Plane")], aim=None,
                     water=((0, 0.05, 5), (16, 0.2, 6)), runners=[(-2.2, 1.2, 10.2), (2.4, 1.2, 10.4)], easy=(0.26, 0.26), clamp=(4, 3, 10),
                     sky_colours=("#4CAF50", "#D4F1C5"), ground="#3D6B35",
                     extra_assets=dict(anims, **palette(liana="#6B8E23", rope="#556B2F", leaves="#1E5631", wood="#4E342E", water="#3A7D44AA")),
                     extra_objects=sum([tree(f"palm{i}", x, z, 4.5, 2.6) for i, (x, z) in enumerate([(-5, 12), (5.5, 13), (-3, 16), (3.5, 17)])], [])))

    # 16: over the castle wall to a short banner pole.
    out.append(level(16, "Castle Wall", ["purple", "red", "blue", "orange", "green", "yellow"],
                     [bar(8.2, y=4.5, width=1.8, mat_name="metal"), post("PostL", -1.0, 8.2, 4.5, "stone"), post("PostR", 1.0, 8.2, 4.5, "stone"),
                      wall("castle", "Castle Wall", 3.6, 4.3, 16, "stone", thick=1.0)]
                     + [prop(f"merlon{i}", "Box", (x, 4.55, 3.6), (0.6, 0.5, 1.0), "stone") for i, x in enumerate((-7, -5, -3, 3, 5, 7))]
                     + [prop("banner", "Box", (0, 3.2, 8.25), (1.2, 2.2, 0.05), "banner")],
                     spawn=(0, 4.4, 0), aim=(0, 4.5, 7.8), easy=(0.22, 0.22), power=(50, 9, 50), clamp=(4, 3.6, 10), throw_time=1.3,
                     sky_colours=("#5C4D7D", "#E8C1A0"), ground="#6A7F4F",
                     extra_assets=palette(stone="#8D8A85", metal="#2E2E2E", banner="#B23A48"),
                     extra_objects=[prop("keep", "Box", (5, 6, 20), (6, 12, 6), "stone"), prop("keepTop", "Box", (5, 12.5, 20), (6.6, 1, 6.6), "banner")]))

    # 17: a lamp arm high over the night market; runners stroll below.
    out.append(level(17, "Night Market", ["yellow", "orange", "purple", "blue", "red", "green", "yellow"],
                     perch("bar", "Lamp Arm", (0, 7.1, 3.9), 1.8, "lampArm", support="lampMetal", column=0.45)
                     + [prop("lamp", "Sphere", (0.9, 6.7, 3.9), (0.45, 0.45, 0.45), "lantern")]
                     + [prop(f"lantern{i}", "Sphere", (x, 6.2 + 0.3 * (i % 2), 9), (0.5, 0.6, 0.5), "lantern") for i, x in enumerate(range(-4, 5, 2))]
                     + [prop(f"stall{i}", "Box", (x, 1.2, 11), (2.6, 2.4, 2), m) for i, (x, m) in enumerate([(-4, "awning"), (0, "awning2"), (4, "awning")])],
                     runners=[(-1.5, 0, 8.4), (1.8, 0, 8.8)], spawn=(0, 4.4, 0), aim=(0, 4.4, 7.8), easy=(0.18, 0.18),
                     power=(50, 7, 50), clamp=(4, 2.7, 9), throw_time=1.3, sky_colours=("#0B132B", "#3A506B"), ground="#3C3C4A",
                     extra_assets=palette(lampMetal="#5C677D", lampArm="#F4D35E", lantern="#FFB703", awning="#E76F51", awning2="#2A9D8F")))

    # 18: past the geyser rocks to a hook rising and falling over a hot spring.
    parts, anims = lift("hook", 8.0, 4.5, 6.6, 1.3, 4.0, material="iron")
    out.append(level(18, "Hot Springs", ["red", "orange", "yellow", "green", "blue", "purple", "red"],
                     parts + [wall("rocks", "Geyser Rocks", 3.2, 3.9, 14, "basalt", thick=1.0)], aim=None,
                     water=((0, 0.05, 6.2), (14, 0.2, 3.6)), spawn=(0, 4.4, 0), easy=(0.15, 0.15), power=(50, 9, 50), clamp=(4, 3.5, 10),
                     sky_colours=("#7B2D26", "#F6BD60"), ground="#3B3030",
                     extra_assets=dict(anims, **palette(iron="#E0E0E0", metal="#5C5C5C", rope="#202020", basalt="#2B2B2B", water="#4FD1C5AA", steam="#FFFFFF66")),
                     extra_objects=[prop(f"steam{i}", "Sphere", (x, 1.2, z), (1.6, 2.4, 1.6), "steam") for i, (x, z) in enumerate([(-3, 6), (3.5, 6.6), (-5, 10)])]))

    # 19: a storm: a hook swings towards you and away beyond a sea wall.
    parts, anims = swing("storm", (0, 10.5, 8.2), 6.0, 1.5, 14, 3.4, axis="x", material="iron")
    out.append(level(19, "Storm Crane", ["blue", "purple", "green", "orange", "red", "yellow", "blue"],
                     parts + [wall("seawall", "Sea Wall", 3.0, 3.8, 16, "concrete", thick=0.8),
                              prop("gantry", "Box", (0, 10.7, 8.2), (6, 0.5, 0.5), "iron"),
                              prop("gantryL", "Box", (-3, 5.35, 8.2), (0.5, 10.7, 0.5), "iron"), prop("gantryR", "Box", (3, 5.35, 8.2), (0.5, 10.7, 0.5), "iron")],
                     aim=None, water=((0, 0.05, 8), (20, 0.2, 8.6)), spawn=(0, 4.4, 0), easy=(0.12, 0.12), power=(50, 9, 50),
                     clamp=(4, 3.5, 11), throw_time=1.3, sky_colours=("#2F3640", "#95A5A6"), ground="#57606F",
                     extra_assets=dict(anims, **palette(iron="#E1B12C", rope="#111111", concrete="#7F8C8D", water="#273C75CC")),
                     extra_objects=[prop(f"cloud{i}", "Sphere", (x, 13, z), (6, 2, 4), "concrete") for i, (x, z) in enumerate([(-6, 24), (5, 28), (0, 34)])]))

    # 20: the summit: over the ridge to a short beam sliding high up, with the least help.
    parts, anims = slider("summit", 3.8, 7.2, 1.5, 1.2, 4.4, material="flag", rail="rockDark")
    parts[0]["children"][-1]["position"] = vec((0, -3.2, 3.6))  # the aim lies beyond, where the arc comes down
    out.append(level(20, "The Summit", ["red", "orange", "yellow", "green", "blue", "purple", "red"],
                     parts + [wall("ridge", "Ridge", 1.8, 3.4, 14, "rockDark", thick=0.8)], aim=None, spawn=(0, 4.4, 0),
                     easy=(0.08, 0.08), power=(50, 7, 50), clamp=(4, 2.8, 9), throw_time=1.3,
                     sky_colours=("#1E3C72", "#D6E4F0"), ground="#DDE6ED",
                     extra_assets=dict(anims, **palette(flag="#E63946", rockDark="#4A4E69", snow="#FFFFFF", rope="#22223B", wood="#4A4E69")),
                     extra_objects=sum([peak(f"peak{i}", x, z, w, "rockDark", "snow") for i, (x, z, w) in enumerate([(-9, 26, 12), (8, 30, 16), (0, 40, 22)])], [])))
    return out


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


def level_files():
    # The play order: a generated level's file, or the path of one written by hand.
    return [data if isinstance(data, str) else f"levels/level{i}.json" for i, data in enumerate(levels(), start=1)]


def write_levels():
    written = set()
    for path, data in zip(level_files(), levels()):
        if isinstance(data, str):
            if not os.path.exists(os.path.join(ROOT, path)):
                raise SystemExit(f"levels() names {path}, which does not exist")
            continue
        write(path, data, "levels()")
        written.add(path)
    # A generated level that levels() no longer makes would linger unplayed: remove it.
    folder = os.path.join(ROOT, "levels")
    for name in sorted(os.listdir(folder)):
        path = f"levels/{name}"
        if path not in written and name.endswith(".json"):
            with open(os.path.join(folder, name), encoding="utf-8") as f:
                if f.readline().startswith(GENERATED):
                    os.remove(os.path.join(folder, name))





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


def rounded_button(obj_id, name, rect_component, caption_label, target, method, colour, pressed):
    # A rounded button whose caption fills it; a click calls method on the target reference.
    return ui(obj_id, name, rect_component, [
        image(colour, "rounded"),
        {"type": "Button", "fields": {"normalColor": colour, "pressedColor": pressed,
                                       "onClick": {"listeners": [{"target": target, "method": method}]}}},
    ], [ui(obj_id + ".caption", "Caption", rect((0, 0), (1, 1)), [caption_label])])


def button(obj_id, name, rect_component, caption, target, method, colour="#F4A259"):
    return rounded_button(obj_id, name, rect_component, label(caption, 56, bold=True, comp_id=obj_id + ".label"),
                          {"ref": target}, method, colour, "#C97B36")


# Each row says what its slider changes: how far the throw is pulled toward the aim point, how strongly a
# flick throws, and the most a throw may reach, each along one direction.
TUNING = [
    ("EM", "x", "Aim pull: side", 0, 1), ("EM", "z", "Aim pull: ahead", 0, 1),
    ("Power", "x", "Flick power: side", 0, 3), ("Power", "y", "Flick power: up", 0, 3), ("Power", "z", "Flick power: ahead", 0, 3),
    ("Clamp", "x", "Max throw: side", 0, 0.4), ("Clamp", "y", "Max throw: up", 0, 0.4), ("Clamp", "z", "Max throw: ahead", 0, 0.4),
]


def tuning_row(index, kind, axis, caption, low, high):
    y = -60 - index * 135
    slider_id = f"{axis}Slider{kind}"
    text_id = f"{axis}Text{kind}"
    return ui(f"row{index}", caption, rect((0, 1), (1, 1), (0, y), (0, 120), (0.5, 1)), [], [
        ui(f"row{index}.name", "Name", rect((0.04, 0), (0.45, 1)), [label(caption, 36, align="MiddleLeft")]),
        ui(slider_id, "Slider", rect((0.46, 0.2), (0.8, 0.8)), [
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
        "currentPlayerNumber": 0, "playerNumberText": {"ref": "counter.label"}, "levelNumberText": {"ref": "levelNumber.label"},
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
            # The level being played, under the counter.
            ui("levelNumber", "Level Number", rect((0.5, 1), (0.5, 1), (0, -172), (230, 62)), [
                image("#00000044", "rounded", raycast=False), label("Level 1", 40, bold=True, comp_id="levelNumber.label")]),
            # Left of the top-right corner, where the inspector's square sits.
            button("home", "Home Button", rect((1, 1), (1, 1), (-230, -80), (170, 110)), "Tune", "uiManager", "HomeButton", colour="#3D5A80"),
            # The speaker switch (M does the same); its caption is written by the sound toggle.
            button("soundButton", "Sound Button", rect((1, 0), (1, 0), (-100, 80), (170, 100)), "\u266A On", "soundToggle", "Toggle", colour="#3D5A80"),
            # Its top clears the level number.
            ui("tuning", "Tuning Panel", rect((0.04, 0.27), (0.96, 0.885)), [image("#000000AA", "rounded")], tuning_rows, active=False),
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
            "levels": [{"template": path} for path in level_files()], "repeatLevel": REPEAT_LEVEL}}]},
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
    return rounded_button(obj_id, name, rect_component, label(caption, 64, bold=True, comp_id=caption_id),
                          {"ref": "debugMenu", "component": "DebugManager"}, method, colour, "#22223B")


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
    write("scenes/game.json", scene(), "scene(), its level list from levels()")


if __name__ == "__main__":
    write_groups()
    write_levels()
    write_scene()
