#!/usr/bin/env python3
"""Lays out the armed-enemy groups of the campaign's missions in the gameplay scenes.

Each mission of CAMPAIGN below is a designed place: the level keeps its own firing position, vantage and
props, and gets the squad the table gives it (guards on patrol routes, a goal runner with its route to a
"ReachedPoint" and the camera that watches it, innocents, barrels by the guards, an idle guard near the
player, bottles kept or cleared), placed in front of the firing position at the table's range. Positions
are chosen from a random stream seeded by the mission number, and a place is only taken when the line
from the eye to every target is clear of props and of the other characters, so every target can be seen
from the start. The tool rewrites the level objects and the task sentences of the scenes in place and
prints the per-mission contents the mission pictures are drawn from (src/Tarnwick.Game/Assets/MissionContents.cs).

Usage: tools/campaign.py              lays out the missions that have no squad yet (and the FULL ones)
       tools/campaign.py --redo 37,38 lays those missions' squads out anew too (after a change to their row)
       (then run tools/format_content.py)
       tools/campaign.py --contents   prints the table of MissionContents.cs
"""
import json
import math
import pathlib
import random
import re
import sys

ROOT = pathlib.Path(__file__).resolve().parent.parent
SCENES = ROOT / "src" / "Tarnwick.Game" / "Content" / "Scenes"

# mission: (range, guards, runners, innocents, barrels, idle, ragdolls, bottles kept, spread)
# guards counts the armed enemies that patrol (runners come on top); range is the flat distance from the
# firing position to the middle of the squad, in world units.
CAMPAIGN = {
    13: (360, 2, 0, 0, 1, 0, 0, 2, 60),
    16: (380, 2, 0, 1, 1, 0, 0, 2, 70),
    17: (400, 3, 0, 0, 1, 0, 1, 1, 70),
    18: (420, 2, 1, 0, 0, 0, 0, 2, 80),
    19: (450, 3, 0, 1, 1, 1, 0, 1, 80),
    20: (470, 3, 1, 0, 1, 0, 1, 1, 90),
    21: (500, 3, 0, 1, 0, 0, 0, 2, 90),
    24: (540, 3, 1, 1, 1, 0, 0, 1, 90),
    25: (560, 4, 0, 1, 2, 1, 1, 0, 100),
    26: (600, 3, 1, 1, 1, 0, 0, 2, 100),
    27: (620, 4, 1, 0, 1, 0, 1, 1, 100),
    28: (650, 4, 0, 2, 2, 1, 0, 1, 110),
    29: (680, 4, 1, 1, 1, 0, 1, 0, 110),
    30: (720, 4, 1, 2, 2, 0, 0, 1, 120),
    32: (760, 4, 1, 1, 1, 1, 1, 1, 120),
    34: (800, 5, 0, 2, 2, 0, 1, 0, 120),
    35: (840, 4, 1, 2, 1, 0, 0, 1, 130),
    36: (880, 5, 1, 1, 2, 1, 1, 0, 130),
    37: (780, 5, 1, 2, 1, 0, 0, 1, 130),
    38: (790, 5, 1, 2, 2, 1, 1, 0, 140),
    39: (800, 5, 1, 3, 2, 0, 1, 0, 140),
    40: (800, 6, 1, 2, 2, 1, 0, 0, 140),
    41: (810, 6, 1, 3, 2, 0, 1, 0, 150),
    42: (820, 6, 1, 3, 2, 1, 1, 0, 150),
}

# The missions that hold every kind of character at once: a guard that runs instead of shooting back, a
# ragdoll guard carrying a pack, healths that differ, a runner, a bystander, barrels and an idle sentry.
FULL = {
    5: (380, 3, 1, 1, 2, 1, 1, 2, 70),
    11: (430, 5, 1, 1, 2, 1, 1, 1, 80),
    14: (460, 3, 1, 1, 2, 1, 1, 2, 80),
    22: (520, 4, 1, 1, 2, 1, 1, 2, 90),
    23: (450, 3, 1, 1, 2, 1, 1, 2, 80),
    33: (800, 4, 1, 2, 2, 1, 1, 1, 120),
}
CAMPAIGN.update(FULL)

# Rough footprints of the props: radius on the ground and height, for the sight-line test.
PROP_SIZE = {
    "House": (42, 50), "Tower": (14, 90), "Rock": (22, 25), "Fence": (26, 12), "Tree": (12, 60),
    "Container": (32, 28), "Tank": (30, 60), "Table": (8, 8), "Wall": (52, 32), "Lamp": (3, 60),
    "Crate": (7, 12), "Block": (70, 400), "Crane": (35, 200), "Palm": (6, 60), "Sandbags": (16, 8),
    "Cabin": (26, 30), "Car": (14, 12), "Chimney": (25, 300), "Pine": (10, 60), "RoofDeck": (20, 60),
    "Barrel": (3.5, 9.5), "RangeTarget": (12, 30),
}

PACK = {
    "name": "Pack", "position": [0, 13.2, 1.95],
    "components": {"BoxCollider": {"Size": [2.6, 3.2, 1.3]}, "Rigidbody": {"Mass": 6, "IsKinematic": True, "UseGravity": False}},
    "children": [
        {"name": "Bag", "position": [0, 0, 0], "scale": [2.6, 3.2, 1.3],
         "components": {"MeshRenderer": {"Mesh": "Cube", "SharedMaterials": [{"asset": "sandbag"}]}}},
        {"name": "Flap", "position": [0, 1.4, 0.1], "scale": [2.7, 0.6, 1.4],
         "components": {"MeshRenderer": {"Mesh": "Cube", "SharedMaterials": [{"asset": "wall_wood"}]}}},
    ],
}
HIT_GLOW = {"name": "Glow", "position": [0, 0.05, 0], "scale": [7, 0.05, 7],
            "components": {"MeshRenderer": {"Mesh": "Cylinder", "SharedMaterials": [{"asset": "barrel_red"}]}}}

POSES = ["GunPose", "idle", "idle2", "AlertGunPose", "Crouch"]
WORDS = ["no", "one", "two", "three", "four", "five", "six", "seven", "eight", "nine", "ten"]


def load(path):
    text = path.read_text(encoding="utf-8")
    clean = re.sub(r"^\s*//[^\n]*", "", text, flags=re.M)
    clean = re.sub(r",(\s*[}\]])", r"\1", clean)
    return text, json.loads(clean)


def forward(yaw):
    r = math.radians(yaw)
    return (-math.sin(r), -math.cos(r))


def yaw_to(dx, dz):
    return round(math.degrees(math.atan2(-dx, -dz)), 1)


def r1(v):
    return round(v, 1)


class Layout:
    """The obstacles of one level and the sight lines that must stay clear."""

    def __init__(self, eye):
        self.eye = eye
        self.obstacles = []  # (x, z, radius, height)
        self.targets = []  # (x, y, z)

    def blocked(self, target, obstacle):
        ex, ey, ez = self.eye
        tx, ty, tz = target
        ox, oz, rad, h = obstacle
        dx, dz = tx - ex, tz - ez
        length = math.hypot(dx, dz)
        for i in range(1, 200):
            t = i / 200
            px, pz = ex + dx * t, ez + dz * t
            if math.hypot(px - ox, pz - oz) < rad + 1.5:
                height = ey + (ty - ey) * t
                if height < h + 1.5 and length * (1 - t) > 2:
                    return True
        return False

    def fits(self, x, z, rad, h, target_y=None, keep=6):
        for ox, oz, orad, _ in self.obstacles:
            if math.hypot(x - ox, z - oz) < rad + orad + keep:
                return False
        new = (x, z, rad, h)
        for t in self.targets:
            if self.blocked(t, new):
                return False
        if target_y is not None:
            for o in self.obstacles:
                if self.blocked((x, target_y, z), o):
                    return False
        return True

    def add(self, x, z, rad, h, target_y=None):
        self.obstacles.append((x, z, rad, h))
        if target_y is not None:
            self.targets.append((x, target_y, z))


def waypoint(name, pos, next_to, delay, speed, stop, pose):
    return {
        "name": name, "position": [r1(pos[0]), 0, r1(pos[1])],
        "components": {
            "WayPoint": {"nextToMove": next_to, "delay": delay, "moveSpeed": speed, "stopAtThisPoint": stop, "anityp": pose},
            "SphereCollider": {"IsTrigger": True, "Radius": 3, "Center": [0, 9, 0]},
        },
    }


def route(level, name, character, points, speed):
    base = f"Levels/{level}/Routes/{name}"
    return {
        "name": name,
        "components": {"WayPointHolder": {
            "m_Target": [{"ref": character}],
            "wayPoints": [{"ref": f"{base}/{p['name']}"} for p in points],
            "currentWayPoint": 0, "moveSpeed": speed,
            "head": {"ref": character + "/Hips/Spine/Chest/mixamorig:Head"},
        }},
        "children": points,
    }


# The idle sentry keeps a short beat across the foot of the player's post. Its area (a sphere round it)
# reaches up into the front of the firing area: from where the mission starts the player is outside it,
# and stepping IDLE_STEP units toward the sentry (the firing area allows 6) walks into it, wherever on its
# beat the sentry is. PLAYER_* are the player's capsule (radius, lowest point of its axis above the feet).
IDLE_BEAT = 9
IDLE_STEP = 4.5
PLAYER_RADIUS, PLAYER_AXIS_LOW = 3, 3


def idle_reach(sentry, feet):
    """How far the sentry's area must reach to touch the player's capsule standing with its feet at feet."""
    sx, sz = sentry
    px, py, pz = feet
    return math.sqrt((sx - px) ** 2 + (sz - pz) ** 2 + (py + PLAYER_AXIS_LOW) ** 2) - PLAYER_RADIUS


def standing_height(children, fy):
    """Where the player's feet come to rest: on a rock vantage its box collider (0.8 of the rock's size) is
    lower than the firing position, and the player drops onto it."""
    vantage = next((c for c in children if c.get("name") == "Vantage"), None)
    if vantage and vantage.get("prefab") == "Rock" and isinstance(vantage.get("scale"), list):
        return min(fy, vantage["position"][1] + 0.4 * vantage["scale"][1])
    return fy


def idle_post(layout, fp, fwd, side):
    """Where the idle sentry stands (on clear ground ahead of the post) and the radius of its area."""
    fx, fy, fz = fp
    for ahead in range(70, 130, 5):
        for across in (0, 20, -20, 40, -40):
            x, z = fx + fwd[0] * ahead + side[0] * across, fz + fwd[1] * ahead + side[1] * across
            if not layout.fits(x, z, 3 + IDLE_BEAT, 19, 1.5, keep=2):
                continue
            beat = [(x + side[0] * w, z + side[1] * w) for w in (-IDLE_BEAT, 0, IDLE_BEAT)]
            # The toward-the-sentry step, as the player would take it: straight at the middle of its beat.
            d = math.hypot(x - fx, z - fz)
            step = (fx + (x - fx) / d * IDLE_STEP, fy, fz + (z - fz) / d * IDLE_STEP)
            outside = min(idle_reach(b, fp) for b in beat)
            inside = max(idle_reach(b, step) for b in beat)
            if outside - inside > 1.5:
                layout.add(x, z, 3 + IDLE_BEAT, 19, 1.5)
                return x, z, round((outside + inside) / 2, 1)
    raise SystemExit("no clear ground for the idle sentry")


def build(n, level, scene_objects_count):
    rng_range, guards, runners, innocents, barrels, idle, ragdolls, keep_bottles, spread = CAMPAIGN[n]
    rnd = random.Random(n * 7919 + 17)
    name = level["name"]
    children = level["children"]
    fp = next(c for c in children if c.get("name") == "FiringPosition")
    fx, fy, fz = fp["position"]
    yaw = fp.get("rotation", [0, 0, 0])[1]
    eye = (fx, fy + 16, fz)
    fwd = forward(yaw)
    side = (-fwd[1], fwd[0])
    layout = Layout(eye)
    full = n in FULL
    if full or n in REDO:
        for c in [c for c in children if c.get("name") in ("Enemies", "Routes", "IdleEnemies", "EnemyBarrels", "EnemyCam")]:
            children.remove(c)

    # Bottles: keep the first few within a kilometre (a bottle farther off is a few pixels even at the
    # strongest zoom), drop the rest.
    bottles = [c for c in children if c.get("prefab") == "Bottle"]
    far = [b for b in bottles if math.hypot(b["position"][0] - fx, b["position"][2] - fz) > 1000]
    for b in far:
        children.remove(b)
        bottles.remove(b)
    for b in bottles[keep_bottles:]:
        children.remove(b)
    bottles = bottles[:keep_bottles]
    for c in children:
        prefab = c.get("prefab")
        if prefab in PROP_SIZE and c.get("name") != "Vantage":
            rad, h = PROP_SIZE[prefab]
            s = c.get("scale", 1)
            if prefab == "Rock" and isinstance(s, list):
                rad, h = s[0] * 0.6, s[1]  # a rock's scale is its size
            else:
                k = max(s) if isinstance(s, list) else s
                rad, h = rad * max(1, k * 0.8), h * max(1, k)
            layout.add(c["position"][0], c["position"][2], rad, h)
    for b in bottles:
        layout.targets.append((b["position"][0], b["position"][1] + 1.5, b["position"][2]))

    cx, cz = fx + fwd[0] * rng_range, fz + fwd[1] * rng_range

    def place(rad, h, target_y, across, depth, near=None):
        for _ in range(4000):
            if near is None:
                a = rnd.uniform(-across, across)
                d = rnd.uniform(-depth, depth)
                x, z = cx + side[0] * a + fwd[0] * d, cz + side[1] * a + fwd[1] * d
            else:
                ang = rnd.uniform(0, 2 * math.pi)
                dist = rnd.uniform(near[2], near[3])
                x, z = near[0] + math.cos(ang) * dist, near[1] + math.sin(ang) * dist
            flat = math.hypot(x - fx, z - fz)
            bearing = (x - fx) * fwd[0] + (z - fz) * fwd[1]
            if flat < 320 or flat > 1480 or bearing / flat < math.cos(math.radians(20)):
                continue
            if layout.fits(x, z, rad, h, target_y):
                layout.add(x, z, rad, h, target_y)
                return x, z
        raise SystemExit(f"mission {n}: no clear place left for a character or barrel")

    enemies, routes, barrels_out = [], [], []
    level_path = f"Levels/{name}"
    speed_walk = 8 + (n - 13) * 0.25
    # Two to four hits a guard: a tougher guard far off only makes the player wait under fire.
    health_steps = [1, 1.5, 1.5, 2, 2]
    ragdoll_left = ragdolls
    guard_spots = []
    k = 0
    for g in range(guards + runners):
        k += 1
        runner = g >= guards
        x, z = place(3, 19, 1.5, spread, spread * 0.6)
        guard_spots.append((x, z))
        health = health_steps[min(len(health_steps) - 1, int(rnd.uniform(0, 1 + (n - 13) / 7)))]
        if full:
            health = [1, 2, 1.5, 3, 2.5, 1][g % 6]
        char = f"{level_path}/Enemies/Enemy_{k}/Enemy"
        handler = {"health": health, "mWaypointHolder": {"ref": f"{level_path}/Routes/Route_{k}"}}
        extra = []
        if ragdoll_left > 0 and not runner and (not full or g == 1):
            handler["ragdollAnim"] = True
            ragdoll_left -= 1
            if full:
                # It carries a pack that drops when it falls; the hit marker stays its last child.
                handler["catchObsticle"] = [{"ref": f"{char}/Pack"}]
                extra = [json.loads(json.dumps(PACK)), {"name": "HitMarker", "active": False, "children": [HIT_GLOW]}]
        if (rnd.random() < 0.25 or (full and g == 2)) and not runner:
            handler["canNotShoot"] = True
        instance = {"prefab": "Enemy", "position": [r1(x), 0, r1(z)], "rotation": [0, yaw_to(fx - x, fz - z), 0],
                    "overrides": {"": {"EnemyShootHandler": handler}}}
        if extra:
            instance["children"] = extra
        enemies.append({"name": f"Enemy_{k}", "children": [instance]})
        if runner:
            # The goal lies behind the squad; the runner waits, then walks for it, sooner and faster later on.
            hold = round(max(10.0, 28 - (n - 13) * 0.6), 1)
            run_speed = round(8 + (n - 13) * 0.2, 1)
            gx = x + fwd[0] * 140 + side[0] * rnd.uniform(-60, 60)
            gz = z + fwd[1] * 140 + side[1] * rnd.uniform(-60, 60)
            # The runner's first stop lies on its way to the goal, so that after the hold it walks straight on.
            to_goal = math.hypot(gx - x, gz - z)
            stop = (x + (gx - x) * 15 / to_goal, z + (gz - z) * 15 / to_goal)
            points = [
                waypoint("Point_0", stop, 1, hold, run_speed, False, "GunPose"),
                waypoint("ReachedPoint", (gx, gz), 1, 1, run_speed, True, "GunPose"),
            ]
            routes.append(route(name, f"Route_{k}", char, points, run_speed))
            cam_x, cam_z = gx + fwd[0] * 90 + side[0] * 40, gz + fwd[1] * 90 + side[1] * 40
            camera = {"name": "EnemyCam", "active": False, "position": [r1(cam_x), 45, r1(cam_z)],
                      "rotation": [-11, yaw_to(gx - cam_x, gz - cam_z), 0],
                      "components": {"Camera": {"Depth": 5, "FieldOfView": 50}}}
        else:
            count = rnd.choice([2, 3, 3])
            pts = []
            # Points spread round the guard's post, far enough apart that it walks a real beat between them.
            a0 = rnd.uniform(0, 2 * math.pi)
            for i in range(count):
                a = a0 + i * 2 * math.pi / count + rnd.uniform(-0.3, 0.3)
                d = rnd.uniform(20, 34)
                pts.append(waypoint(f"Point_{i}", (x + math.cos(a) * d, z + math.sin(a) * d), (i + 1) % count,
                                    round(rnd.uniform(1.5, 3.5), 1), round(speed_walk, 1), False, rnd.choice(POSES)))
            if count == 2:
                # A guard alerted on a beat of two points stands and shoots for as long as it lives; with a
                # third point (a quarter turn round its post from the first) it runs on after its shot like
                # the others. The point takes nothing from the random stream, so the rest of the layout
                # stays as it was.
                first = pts[0]["components"]["WayPoint"]
                ox, oz = pts[0]["position"][0] - x, pts[0]["position"][2] - z
                pts[1]["components"]["WayPoint"]["nextToMove"] = 2
                pts.append(waypoint("Point_2", (x - oz, z + ox), 0, first["delay"], first["moveSpeed"], False, first["anityp"]))
            routes.append(route(name, f"Route_{k}", char, pts, round(speed_walk, 1)))

    for i in range(innocents):
        k += 1
        gx, gz = guard_spots[i % len(guard_spots)]
        # Later missions put the bystanders closer to the guards.
        far = max(14, 45 - (n - 13) * 1.0)
        x, z = place(3, 19, None, spread, spread, near=(gx, gz, far * 0.6, far))
        char = f"{level_path}/Enemies/Innocent_{i + 1}/Innocent"
        enemies.append({"name": f"Innocent_{i + 1}", "children": [{
            "prefab": "Innocent", "position": [r1(x), 0, r1(z)], "rotation": [0, yaw_to(fx - x, fz - z), 0],
            "overrides": {"": {"EnemyShootHandler": {"health": 1, "mWaypointHolder": {"ref": f"{level_path}/Routes/Route_{k}"}}}}}]})
        a = rnd.uniform(0, 2 * math.pi)
        # A stroll to and fro from where the bystander stands; the point under its feet poses it "Idle" until the start.
        pts = [waypoint("Point_0", (x, z), 1, 3, 7, False, "idle"),
               waypoint("Point_1", (x + math.cos(a) * 20, z + math.sin(a) * 20), 0, 3, 7, False, "idle2")]
        routes.append(route(name, f"Route_{k}", char, pts, 7))

    for i in range(barrels):
        gx, gz = guard_spots[i % len(guard_spots)]
        x, z = place(3.5, 9.5, None, spread, spread, near=(gx, gz, 12, 22))
        barrels_out.append({"prefab": "Barrel", "name": f"Barrel_E{i + 1}", "position": [r1(x), 0, r1(z)]})

    groups = [{"name": "Enemies", "children": enemies}, {"name": "Routes", "children": routes}]
    if idle:
        ix, iz, area = idle_post(layout, (fx, standing_height(children, fy), fz), fwd, side)
        ip = f"{level_path}/IdleEnemies"
        groups.append({
            "name": "IdleEnemies",
            "components": {"EnemysController": {"enemies": [{"ref": f"{ip}/IdleEnemy_1/IdleEnemy"}], "array": list(range(1, 10))}},
            "children": [
                {"name": "IdleEnemy_1", "children": [{
                    "prefab": "IdleEnemy", "position": [r1(ix), 0, r1(iz)], "rotation": [0, yaw_to(fx - ix, fz - iz), 0],
                    "overrides": {"": {"IdleEnemyHandler": {"wayPoint": {"ref": f"{ip}/IdleRoute"}}},
                                  "Area": {"SphereCollider": {"Radius": area}}}}]},
                {"name": "IdleRoute", "components": {"WayPointHolder": {
                    "m_Target": [{"ref": f"{ip}/IdleEnemy_1/IdleEnemy"}],
                    "wayPoints": [{"ref": f"{ip}/IdleRoute/Point_0"}, {"ref": f"{ip}/IdleRoute/Point_1"}],
                    "moveSpeed": 6, "head": {"ref": f"{ip}/IdleEnemy_1/IdleEnemy/Hips/Spine/Chest/mixamorig:Head"}}},
                 "children": [
                     waypoint("Point_0", (ix - side[0] * IDLE_BEAT, iz - side[1] * IDLE_BEAT), 1, 3, 6, False, "idle"),
                     waypoint("Point_1", (ix + side[0] * IDLE_BEAT, iz + side[1] * IDLE_BEAT), 0, 3, 6, False, "idle2")]},
            ]})
    if barrels_out:
        groups.append({"name": "EnemyBarrels", "children": barrels_out})

    fp_index = children.index(fp)
    children[fp_index + 1:fp_index + 1] = groups
    if runners:
        for c in [c for c in children if c.get("name") == "EnemyCam"]:
            children.remove(c)
        children.append(camera)

    contents = {"enemies": guards + runners, "innocents": innocents, "runners": runners, "barrels": barrels,
                "idle": idle, "ragdolls": ragdolls, "bottles": len(bottles)}
    return contents, task_sentence(n, rng_range, guards, runners, innocents, barrels, len(bottles), idle)


def task_sentence(n, rng_range, guards, runners, innocents, barrels, bottles, idle):
    armed = guards + runners
    metres = int(round(rng_range / 10.0, -1))
    s = f"Take down the {WORDS[armed]} armed guards about {metres} m out"
    if bottles:
        s += f" and the {WORDS[bottles]} bottles" if bottles > 1 else " and the bottle"
    s += "."
    if runners:
        s += " Stop the runner before he reaches the gate."
    if innocents:
        s += f" Spare the {WORDS[innocents]} civilians." if innocents > 1 else " Spare the civilian."
    if barrels:
        s += " A shot barrel kills the guards beside it."
    if idle:
        s += " A sentry waits below your post."
    return s


def level_manager(scene):
    """The scene's LevelManager values: its own per-scene values are overrides of Includes/GameplayManagers."""
    for o in scene["objects"]:
        if o.get("name") == "LevelManager":
            return o["components"]["LevelManager"]
        if o.get("include") == "GameplayManagers":
            return o["overrides"]["LevelManager"]["LevelManager"]
    raise KeyError("LevelManager")


def replace_span(text, start_marker_index, new_obj, indent):
    # start_marker_index points inside the object; find its braces.
    depth = 0
    i = start_marker_index
    while True:
        i -= 1
        if text[i] == "}":
            depth += 1
        elif text[i] == "{":
            if depth == 0:
                break
            depth -= 1
    start = i
    depth = 0
    j = start
    in_string = False
    while True:
        ch = text[j]
        if in_string:
            if ch == "\\":
                j += 1
            elif ch == '"':
                in_string = False
        elif ch == '"':
            in_string = True
        elif ch == "{":
            depth += 1
        elif ch == "}":
            depth -= 1
            if depth == 0:
                break
        j += 1
    body = json.dumps(new_obj, indent=2)
    body = body.replace("\n", "\n" + " " * indent)
    return text[:start] + body + text[j + 1:]


REDO = set()


def main():
    if "--redo" in sys.argv:
        REDO.update(int(m) for m in sys.argv[sys.argv.index("--redo") + 1].split(","))
    by_scene = {}
    for path in sorted(SCENES.glob("Gameplay_Theam_*.scene.json")) + [SCENES / "BonusLevel.scene.json"]:
        by_scene[path] = []
    table = {}
    for path in by_scene:
        text, scene = load(path)
        levels = next(o for o in scene["objects"] if o.get("name") == "Levels")
        lm = level_manager(scene)
        tasks = lm["task"]
        changed = False
        for level in levels["children"]:
            n = int(level["name"].split("_")[1])
            if n not in CAMPAIGN or (n not in FULL and n not in REDO and any(c.get("name") == "Enemies" for c in level["children"])):
                continue
            if SCENE_OF[n] != path.name.split(".")[0] or lm["levels"][n] is None or lm["levels"][n]["ref"] != "Levels/" + level["name"]:
                continue
            contents, task = build(n, level, 0)
            table[n] = contents
            tasks[n] = task
            marker = text.index(f'"name": "{level["name"]}"')
            line_start = text.rfind("\n", 0, marker)
            indent = marker - line_start - 1 - 2
            text = replace_span(text, marker, level, indent)
            changed = True
        if changed:
            start = text.index('"task": [')
            end = text.index("]", start)
            line_start = text.rfind("\n", 0, start)
            indent = start - line_start - 1
            items = (",\n" + " " * (indent + 2)).join(json.dumps(t) for t in tasks)
            text = text[:start] + '"task": [\n' + " " * (indent + 2) + items + "\n" + " " * indent + text[end:]
            path.write_text(text, encoding="utf-8")
    for n in sorted(table):
        print(n, json.dumps(table[n]))




def count_contents():
    """What each mission's level holds, for src/Tarnwick.Game/Assets/MissionContents.cs."""
    found = {}
    for path in sorted(SCENES.glob("*.scene.json")):
        if not (path.name.startswith("Gameplay_Theam_") or path.name.startswith("BonusLevel")):
            continue
        _, scene = load(path)
        lm = level_manager(scene)
        levels = {c["name"]: c for c in next(o for o in scene["objects"] if o.get("name") == "Levels")["children"]}
        for n, ref in enumerate(lm["levels"]):
            if ref is None or SCENE_OF.get(n) != path.name.split(".")[0]:
                continue
            counts = {"Enemy": 0, "Innocent": 0, "Bottle": 0, "Barrel": 0, "IdleEnemy": 0, "RangeTarget": 0, "runner": 0}

            def walk(o):
                p = o.get("prefab")
                if p in counts:
                    counts[p] += 1
                comp = o.get("components", {})
                holder = comp.get("WayPointHolder") if isinstance(comp, dict) else None
                if holder and holder["wayPoints"] and holder["wayPoints"][-1]["ref"].endswith("/ReachedPoint") \
                        and "/Enemy_" in holder["m_Target"][0]["ref"]:
                    counts["runner"] += 1
                for c in o.get("children", []):
                    walk(c)

            walk(levels[ref["ref"].split("/")[1]])
            found[n] = counts
    for n in sorted(found):
        c = found[n]
        print(f"        new({c['Enemy']}, {c['Innocent']}, {c['runner']}, {c['Bottle']}, {c['Barrel']}, {c['IdleEnemy']}, {c['RangeTarget']}), // {n}")


SCENE_OF = {}
for _n in range(43):
    if _n in (0, 2, 14):
        SCENE_OF[_n] = "Gameplay_Theam_1"
    elif _n in (1, 22):
        SCENE_OF[_n] = "Gameplay_Theam_2"
    elif _n in (3, 8, 12, 21, 26):
        SCENE_OF[_n] = "Gameplay_Theam_3"
    elif _n in (4, 5):
        SCENE_OF[_n] = "Gameplay_Theam_4"
    elif _n in (15, 23, 31):
        SCENE_OF[_n] = "BonusLevel"
    elif _n >= 32:
        SCENE_OF[_n] = "Gameplay_Theam_6"
    else:
        SCENE_OF[_n] = "Gameplay_Theam_5"

if __name__ == "__main__":
    sys.exit(count_contents() if "--contents" in sys.argv else main())
