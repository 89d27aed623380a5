#!/usr/bin/env python3
"""Writes the level catalogue's templates from the compact layouts below.

    python3 tools/levels/catalogue.py          # writes content/templates/levels/pack*/Level*.json and the packs
    python3 tools/levels/catalogue.py --curve  # prints the economy curve table for docs/levels.md

Every level is a walled yard (inner size w x d, the player's end at -Z) holding worms, free crowds,
rooms behind gates sold at pads, trap pads, portal pairs, a chest, timed springs, an upgrade station,
pillars (the level's switchable obstacle walls) and scenery beyond the walls. Positions are world
units; the generated files are ordinary content and may be read like hand-written ones. Edit the
layouts here and run the script again rather than editing the generated files.
"""
import json
import math
import os
import random
import sys

ROOT = os.path.normpath(os.path.join(os.path.dirname(__file__), "..", ".."))

# Per kind: its base selling value, which the packs scale. The kind's type and push data are stated
# once, in content/assets/humans/kinds/<kind>.json (a "heavy" fatty needs a stronger bar).
KINDS = {
    "normal": {"value": 1},
    "speedy": {"value": 2},
    "fatty": {"value": 3},
    "heavy": {"value": 5},
}
KIND_POOL = {"normal": "normal", "speedy": "speedy", "fatty": "fatty", "heavy": "fatty"}

PACKS = [
    {"name": "Meadow", "ground": "#b8dd9c", "scenery": ["Tree", "Tree", "Bush"]},
    {"name": "Dunes", "ground": "#f0d9a0", "scenery": ["Cactus", "Dune", "Dune"]},
    {"name": "Frost", "ground": "#dcebf2", "scenery": ["Pine", "Pine", "IceBlock"]},
    {"name": "Twilight", "ground": "#c9bde3", "scenery": ["Lamp", "Crystal", "Crystal"]},
]

# The gaps inner walls leave are 13 or more wide: a bar loaded with a crowd is wider than it looks.
# The yard's outer walls are this thick: a crowd riding on the bar pressed into a wall stays on the
# yard's side of its middle, so the physics pushes it back in rather than out.
OUTER_WALL = 5

# Gaps a pillar leaves to walls and other pillars are this wide or more: a bar loaded with a whole
# crowd jammed in narrower ones.
PILLAR_GAP = 8

# Inner walls and room walls are this thick, for the same reason (a loaded bar along a thin wall
# pushed riders into it, and the ground timer removed them).
INNER_WALL = 2

# The glove's shove in the catalogue's yards (a velocity change, m/s): strong enough to throw a
# crowd across the yard, not so strong that a body passes through a wall one unit thick in one step.
GLOVE_PUSH = 20

# Which catalogue level the loop starts from once the last level is played: the teaching pack is
# left out, the three later packs repeat in order.
LOOP_FROM = 7


def L(**kw):
    return kw


# Bumpers name the worm they throw into ("land": the worm's place); the humans land in front of its
# mouth, inside its eat area but clear of its body.
# Crowd entries: (kind, count, (cx, cz, sx, sz)). Gate rooms hold crowds of their own.
# colours: one per pool kind ("normal": "red", ...). Worms: (colour, x, z, face) with face -1 = towards -Z.
LEVELS = [
    # ---------------- Meadow: one new thing per level ----------------
    # Levels 1-4 each keep a crowd behind the start (level 4's in a room): the first move is a
    # turn and the last humans have the whole yard to cross, not one straight walk to the worms.
    L(title="First push", w=24, d=56, goal=95,
      colours={"normal": "red"},
      worms=[("red", 0, 24, -1)],
      crowd=[("normal", 12, (-7, -24, 5, 3)), ("normal", 12, (6, -4, 5, 4)), ("normal", 12, (0, 8, 6, 3))],
      teaches="the bar and one worm"),
    L(title="Two colours", w=24, d=52, goal=90,
      colours={"normal": "red", "speedy": "pink"},
      worms=[("red", -5, 21, -1), ("pink", 5, 21, -1)],
      crowd=[("normal", 16, (4, -4, 5, 4)), ("speedy", 10, (-4, -4, 5, 4)), ("speedy", 6, (-7, -22, 4, 3))],
      teaches="colours: a worm pays only for its own"),
    L(title="The station", w=22, d=44, goal=80,
      colours={"normal": "red", "speedy": "pink"},
      worms=[("red", -5, 17, -1), ("pink", 5, 17, -1)],
      crowd=[("normal", 14, (-4, 3, 5, 5)), ("speedy", 10, (4, 4, 5, 5)), ("normal", 6, (6, -18, 4, 3))],
      pillars=[(0, -3, 3, 2)],
      station=(-7, -16),
      teaches="upgrade station, a pillar"),
    L(title="Behind the gate", w=24, d=40, goal=80,
      colours={"normal": "red", "speedy": "pink"},
      worms=[("red", -8, 12, -1), ("pink", 8, 12, -1)],
      crowd=[("normal", 10, (-6, -4, 5, 4)), ("speedy", 6, (-1, 2, 4, 3))],
      gates=[dict(x=7, z=-10, w=6, d=8, price=10, colour="pink", crowd=[("speedy", 6)]),
             dict(x=0, z=11, w=6, d=7, price=15, colour="red", crowd=[("normal", 8)])],
      station=(-4, -17),
      teaches="gates sold at pads, humans behind them"),
    L(title="Treasure", w=24, d=34, goal=80,
      colours={"normal": "red", "speedy": "pink", "fatty": "violet"},
      worms=[("red", -7, 11, -1), ("pink", 0, 13, -1), ("violet", 7, 11, -1)],
      crowd=[("normal", 12, (-5, 2, 5, 5)), ("speedy", 8, (5, 2, 5, 4)), ("fatty", 4, (0, 5, 4, 3))],
      chest=(-8, -6, 5), springs=[(8, -8, 8, 3)],
      station=(7, -14),
      teaches="chest and power panel, a timed spring, a third colour, fatties"),
    L(title="The glove", w=26, d=36, goal=80,
      colours={"normal": "violet", "speedy": "red", "fatty": "pink"},
      worms=[("red", -7, 12, -1), ("pink", 0, 14, -1), ("violet", 7, 12, -1)],
      crowd=[("normal", 14, (-6, 3.5, 6, 3)), ("speedy", 8, (6, 2, 5, 5)), ("fatty", 6, (0, 6, 5, 3))],
      gloves=[dict(x=4, z=-6, dir="right", price=30)],
      gates=[dict(x=-6, z=-8, w=6, d=6, price=20, colour="violet", crowd=[("normal", 6)])],
      pillars=[(11.5, -3, 3, 2)],
      station=(4, -15), springs=[(10, -12, 10, 3)], chest=(-11, 3, 15),
      teaches="a glove trap sold at a pad"),
    # ---------------- Dunes: corridors and shortcuts ----------------
    L(title="Shortcut", w=26, d=40, goal=80,
      colours={"normal": "pink", "speedy": "red"},
      worms=[("pink", -6, 15, -1), ("red", 6, 15, -1)],
      walls=[(-8.5, 2, 9, 1), (8.5, 2, 9, 1)],
      crowd=[("normal", 16, (-6, -5, 7, 5)), ("speedy", 10, (6, -4, 6, 4))],
      portals=[((-9, -10), (0, 9))],
      station=(-6, -17),
      teaches="a portal pair"),
    L(title="Bumper", w=26, d=40, goal=80,
      colours={"normal": "red", "speedy": "pink", "fatty": "violet"},
      worms=[("red", -7, 15, -1), ("pink", 7, 15, -1), ("violet", 0, 17, -1)],
      crowd=[("normal", 16, (-6, -4, 6, 5)), ("speedy", 10, (6, 2, 6, 5)), ("fatty", 6, (0, 7, 5, 3))],
      bumpers=[dict(x=-7, z=6, price=45, land=(-7, 15))],
      pillars=[(0, -2, 3, 2)],
      station=(4, -17), chest=(10, -10, 20),
      teaches="a bumper platform sold at a pad"),
    L(title="Long road", w=24, d=50, goal=75,
      colours={"normal": "pink", "speedy": "violet", "fatty": "red"},
      worms=[("pink", -7, 21, -1), ("violet", -2, 21, -1), ("red", -6, 2, -1)],
      walls=[(-7, -6, 10, 1), (7, 4, 10, 1)],
      crowd=[("normal", 18, (3, -12, 8, 5)), ("speedy", 10, (5, -1, 8, 4)), ("fatty", 6, (-4, 12, 5, 3))],
      gates=[dict(x=7, z=12, w=8, d=8, price=50, colour="pink", crowd=[("normal", 8)])],
      springs=[(8, -20, 15, 4), (-10, -2, 40, 4)],
      station=(-6, -22),
      teaches="a long corridor; springs again, a gate again"),
    L(title="Two islands", w=30, d=42, goal=75,
      colours={"normal": "red", "speedy": "pink", "fatty": "violet"},
      worms=[("red", -9, 0, -1), ("pink", 0, 2, -1), ("violet", 9, 0, -1)],
      crowd=[("normal", 12, (-5, -10, 8, 4)), ("speedy", 8, (6, -10, 6, 4)), ("fatty", 4, (0, -6, 6, 2))],
      gates=[dict(x=-8, z=7, w=10, d=10, price=35, colour="red", crowd=[("normal", 12)]),
             dict(x=8, z=7, w=10, d=10, price=40, colour="pink", crowd=[("speedy", 8), ("fatty", 4)])],
      station=(-6, -18), chest=(12, -14, 25),
      teaches="islands joined by gates"),
    L(title="Pillar yard", w=30, d=42, goal=75,
      colours={"normal": "violet", "speedy": "red", "fatty": "pink"},
      worms=[("violet", -8, 16, -1), ("red", 8, 16, -1), ("pink", 0, 18, -1)],
      crowd=[("normal", 20, (-7, 2, 7, 6)), ("speedy", 12, (7, 2, 7, 6)), ("fatty", 8, (0, 8, 6, 3))],
      pillars=[(-5.5, -8, 2, 2), (5.5, -8, 2, 2), (-5.5, 8, 2, 2), (5.5, 8, 2, 2)],
      gloves=[dict(x=-12, z=11, dir="right", price=50)],
      station=(-5, -18), springs=[(12, -16, 30, 4)],
      teaches="a yard of pillars (obstacle walls); the glove again"),
    L(title="Oasis", w=30, d=44, goal=75,
      colours={"normal": "pink", "speedy": "violet", "fatty": "red"},
      worms=[("pink", -9, 17, -1), ("violet", 9, 17, -1), ("red", 0, 19, -1)],
      walls=[(-12, 4, 6, 1), (12, 4, 6, 1)],
      crowd=[("normal", 22, (-6, -6, 8, 6)), ("speedy", 14, (6, -6, 8, 6)), ("fatty", 8, (0, 10, 4, 3))],
      portals=[((-12, -14), (-4, 9)), ((12, -14), (4, 9))],
      bumpers=[dict(x=7, z=9, price=60, land=(9, 17))],
      chest=(-12, 0, 20), station=(-6, -19),
      teaches="two portal pairs, the bumper again"),
    # ---------------- Frost: heavier crowds, more to buy ----------------
    L(title="Cold start", w=30, d=44, goal=75,
      colours={"normal": "violet", "speedy": "pink", "fatty": "red"},
      worms=[("violet", -8, 17, -1), ("pink", 8, 17, -1), ("red", 0, 19, -1)],
      crowd=[("normal", 16, (-7, 2, 8, 6)), ("speedy", 8, (7, 2, 8, 6)), ("heavy", 6, (0, 9, 6, 3))],
      pillars=[(-5, -6, 2, 2), (5, -6, 2, 2)],
      station=(-4, -19), chest=(12, -12, 15),
      teaches="heavy fatties: a strong bar pays"),
    L(title="Ice rooms", w=32, d=46, goal=75,
      colours={"normal": "red", "speedy": "violet", "fatty": "pink"},
      worms=[("red", -10, 0, -1), ("violet", 10, 0, -1), ("pink", 0, 2, -1)],
      crowd=[("normal", 18, (-6, -12, 10, 5)), ("speedy", 10, (6, -12, 8, 5)), ("heavy", 4, (0, -6, 6, 2))],
      gates=[dict(x=-9, z=8, w=11, d=12, price=80, colour="red", crowd=[("normal", 16)]),
             dict(x=9, z=8, w=11, d=12, price=90, colour="violet", crowd=[("speedy", 10), ("heavy", 6)])],
      springs=[(-13, -18, 20, 5)], station=(4, -20),
      teaches="two rooms behind gates"),
    # Its far worms stand within the camera's reach (pulled back) of the first lane's end.
    L(title="Frozen lanes", w=30, d=44, goal=75,
      colours={"normal": "pink", "speedy": "red", "fatty": "violet"},
      worms=[("pink", -8, 18.5, -1), ("red", 8, 18.5, -1), ("violet", 0, 5, -1)],
      walls=[(-8.5, -7, 13, 1), (8.5, 10, 13, 1)],
      crowd=[("normal", 18, (4, -10.5, 10, 3)), ("speedy", 10, (-7, 2.5, 8, 4)), ("heavy", 6, (0, 13.5, 6, 3))],
      portals=[((12, -18), (-6, 7.5))],
      gloves=[dict(x=8, z=-1.5, dir="left", price=70)],
      station=(-8, -19), chest=(12, 1.5, 25),
      teaches="lanes with a portal and a glove"),
    L(title="Glacier", w=34, d=48, goal=75,
      colours={"normal": "violet", "speedy": "pink", "fatty": "red"},
      worms=[("violet", -10, 19, -1), ("pink", 10, 19, -1), ("red", 0, 21, -1)],
      crowd=[("normal", 18, (-8, 2, 9, 7)), ("speedy", 10, (8, 2, 9, 7)), ("heavy", 6, (0, 10, 8, 3))],
      pillars=[(-6, -8, 2, 2), (6, -8, 2, 2), (-6, 12, 2, 2), (6, 12, 2, 2)],
      bumpers=[dict(x=-10, z=10, price=90, land=(-10, 19))],
      gloves=[dict(x=14, z=8, dir="left", price=90)],
      station=(-6, -21), springs=[(14, -18, 25, 5), (-14, -18, 50, 5)],
      teaches="both traps in one yard"),
    L(title="Snow fort", w=34, d=50, goal=70,
      colours={"normal": "red", "speedy": "pink", "fatty": "violet"},
      worms=[("red", -11, 0, -1), ("pink", 11, 0, -1), ("violet", 0, 2, -1)],
      crowd=[("normal", 14, (-7, -14, 10, 5)), ("speedy", 8, (7, -14, 10, 5)), ("heavy", 4, (0, -8, 8, 2))],
      gates=[dict(x=-10, z=9, w=12, d=12, price=75, colour="red", crowd=[("normal", 18)]),
             dict(x=10, z=9, w=12, d=12, price=120, colour="pink", crowd=[("speedy", 12), ("heavy", 6)])],
      portals=[((-15, -20), (-4, -3))],
      chest=(14, -20, 20), station=(4, -22),
      teaches="rooms, a portal and a chest"),
    L(title="Blizzard", w=36, d=52, goal=70,
      colours={"normal": "pink", "speedy": "violet", "fatty": "red"},
      worms=[("pink", -11, 21, -1), ("violet", 11, 21, -1), ("red", 0, 23, -1)],
      walls=[(-12.5, 5, 9, 1), (12.5, 5, 9, 1)],
      crowd=[("normal", 18, (-9, -8, 10, 8)), ("speedy", 10, (9, -8, 10, 8)), ("heavy", 6, (0, 12, 8, 3))],
      pillars=[(0, -3, 3, 2)],
      bumpers=[dict(x=8, z=12, price=120, land=(11, 21))],
      portals=[((-15, -20), (-4, 17))],
      station=(-5, -23), springs=[(15, -21, 30, 6)], chest=(-15, 0, 30),
      teaches="the frost pack's finale"),
    # ---------------- Twilight: big crowds, everything at once ----------------
    L(title="Dusk", w=36, d=52, goal=75,
      colours={"normal": "violet", "speedy": "red", "fatty": "pink"},
      worms=[("violet", -11, 21, -1), ("red", 11, 21, -1), ("pink", 0, 23, -1)],
      crowd=[("normal", 24, (-9, 2, 11, 8)), ("speedy", 12, (9, 2, 11, 8)), ("heavy", 8, (0, 12, 9, 3))],
      pillars=[(-8, -10, 2, 2), (8, -10, 2, 2), (0, 0, 3, 2)],
      gloves=[dict(x=-14, z=10, dir="right", price=100)],
      station=(5, -23), chest=(-15, -18, 15), springs=[(15, -18, 20, 6)],
      teaches="a big crowd"),
    L(title="Night market", w=38, d=54, goal=75,
      colours={"normal": "red", "speedy": "pink", "fatty": "violet"},
      worms=[("red", -12, 0, -1), ("pink", 12, 0, -1), ("violet", 0, 2, -1)],
      crowd=[("normal", 18, (-8, -15, 12, 5)), ("speedy", 10, (8, -15, 12, 5)), ("heavy", 4, (0, -9, 8, 2))],
      gates=[dict(x=-12, z=10, w=12, d=13, price=150, colour="red", crowd=[("normal", 24)]),
             dict(x=0, z=10, w=8, d=13, price=100, colour="violet", crowd=[("heavy", 8)]),
             dict(x=12, z=10, w=12, d=13, price=180, colour="pink", crowd=[("speedy", 16)])],
      station=(-5, -24), springs=[(16, -22, 25, 6)],
      teaches="three gates"),
    # Its far worms stand within the camera's reach (pulled back) of the first lane's end.
    L(title="Moon lanes", w=34, d=48, goal=75,
      colours={"normal": "pink", "speedy": "violet", "fatty": "red"},
      worms=[("pink", -9, 20.5, -1), ("violet", 9, 20.5, -1), ("red", 0, 6.5, -1)],
      walls=[(-9.5, -8.5, 15, 1), (9.5, 11.5, 15, 1)],
      crowd=[("normal", 22, (4, -12, 12, 4)), ("speedy", 12, (-8, 1.5, 8, 5)), ("heavy", 8, (2, 16, 4, 3))],
      portals=[((14, -20.5), (-4, 16.5)), ((-14, 1.5), (4, 8.5))],
      bumpers=[dict(x=-12, z=8.5, price=140, land=(-9, 20.5))],
      station=(-9, -21.5), chest=(14, 3.5, 20),
      teaches="lanes, two portal pairs, a bumper"),
    L(title="Lanterns", w=38, d=54, goal=75,
      colours={"normal": "violet", "speedy": "pink", "fatty": "red"},
      worms=[("violet", -12, 22, -1), ("pink", 12, 22, -1), ("red", 0, 24, -1)],
      crowd=[("normal", 26, (-10, 2, 12, 9)), ("speedy", 12, (10, 2, 12, 9)), ("heavy", 8, (0, 13, 10, 3))],
      pillars=[(-7, -10, 2, 2), (7, -10, 2, 2), (-8, 15, 2, 2), (8, 15, 2, 2)],
      gloves=[dict(x=-16, z=16, dir="right", price=120)],
      bumpers=[dict(x=12, z=12, price=160, land=(12, 22))],
      station=(-6, -24), springs=[(-16, -22, 20, 8), (16, -22, 45, 8)],
      teaches="pillars, both traps, springs"),
    L(title="Midnight", w=40, d=56, goal=70,
      colours={"normal": "red", "speedy": "violet", "fatty": "pink"},
      worms=[("red", -13, 0, -1), ("violet", 13, 0, -1), ("pink", 0, 2, -1)],
      crowd=[("normal", 20, (-9, -16, 13, 6)), ("speedy", 10, (9, -16, 13, 6)), ("heavy", 6, (-4, -9, 6, 2))],
      gates=[dict(x=-12, z=11, w=13, d=13, price=130, colour="red", crowd=[("normal", 20)]),
             dict(x=12, z=11, w=13, d=13, price=200, colour="violet", crowd=[("speedy", 10), ("heavy", 6)])],
      portals=[((-17, -24), (-4, -3))],
      gloves=[dict(x=4, z=-9, dir="right", price=140)],
      station=(-5, -25), chest=(17, -22, 20),
      teaches="rooms, a portal, a glove"),
    L(title="Last light", w=40, d=58, goal=70,
      colours={"normal": "pink", "speedy": "red", "fatty": "violet"},
      worms=[("pink", -13, 24, -1), ("red", 13, 24, -1), ("violet", 0, 26, -1)],
      walls=[(-14, 6, 10, 1), (14, 6, 10, 1)],
      crowd=[("normal", 20, (-9, 11, 10, 5)), ("speedy", 12, (9, 11, 10, 5)), ("heavy", 6, (0, 1, 6, 3))],
      gates=[dict(x=-13, z=-12, w=8, d=8, price=130, colour="pink", crowd=[("normal", 12)]),
             dict(x=13, z=-12, w=8, d=8, price=200, colour="red", crowd=[("speedy", 8)])],
      portals=[((-17, -25), (-4, 20)), ((17, -25), (4, 20))],
      bumpers=[dict(x=0, z=14, price=180, land=(-13, 24))],
      station=(-6, -26), chest=(-17, 0, 25), springs=[(17, 0, 30, 10)],
      teaches="the finale: everything at once"),
]

PACK_OF = [0] * 6 + [1] * 6 + [2] * 6 + [3] * 6

# Later packs pay more per human: the prices of their pads and of the upgrade steps grow too.
PACK_VALUE = [1, 1.5, 2, 2.5]


def grown(n, count):
    """Crowds grow past the teaching pack: up to 1.6 times the authored count by level 18."""
    if n <= 6:
        return count
    return int(round(count * (1 + 0.6 * min(1.0, (n - 6) / 12))))


def value_of(n, kind):
    return int(round(KINDS[kind]["value"] * PACK_VALUE[PACK_OF[n - 1]]))


def r(v):
    return round(v, 2) if isinstance(v, float) else v


def vec(*a):
    return [r(float(x)) if not float(x).is_integer() else int(x) for x in a]


class Level:
    def __init__(self, number, spec):
        self.n = number
        self.s = spec
        self.pack = PACKS[PACK_OF[number - 1]]
        self.children = []
        self.spawns = []
        self.area_count = 0
        self.walls = []      # (name, x, z, sx, sz)
        self.things = []     # (name, x, z, sx, sz): what must stand clear of walls and of each other

    def add(self, node):
        self.children.append(node)

    def thing(self, name, x, z, sx, sz, group=None):
        self.things.append((name, x, z, sx, sz, group if group is not None else len(self.things)))

    def wall(self, name, x, z, sx, sz):
        self.walls.append((name, x, z, sx, sz))
        self.add({"template": "levels/parts/Wall", "name": name, "position": vec(x, 0.6, z), "scale": vec(sx, 1.2, sz)})

    def area(self, cx, cz, sx, sz):
        self.area_count += 1
        aid = "area%d" % self.area_count
        self.add({"name": "Area%d" % self.area_count, "id": aid,
                  "components": [{"type": "GizmoArea", "_center": vec(cx, 0, cz), "_size": vec(sx, 0, sz)}]})
        return aid

    def spawn(self, kind, count, aid):
        entry = {"Kind": "asset:humans/kinds/%s" % kind, "SpawnCount": grown(self.n, count), "SpawnArea": "ref:#%s/GizmoArea" % aid}
        value = value_of(self.n, kind)
        if value != KINDS[kind]["value"]:
            entry["SellingValue"] = value
        self.spawns.append(entry)

    def build(self):
        s = self.s
        w, d = s["w"], s["d"]
        hw, hd = w / 2, d / 2
        self.add({"name": "Indicators", "template": "worms/WormIndicators"})
        t = OUTER_WALL
        self.add({"name": "Ground", "layer": "Ground", "position": [0, -2, 0], "scale": vec(w + 2 * t + 2, 4, d + 2 * t + 2),
                  "components": [{"type": "BoxCollider"},
                                 {"type": "MeshRenderer", "Mesh": "mesh:box", "_sharedMaterials": ["asset:levels/materials/Ground"]}]})
        # The land beyond the walls: drawn only, a little lower than the yard.
        self.add({"name": "FarGround", "position": [0, -0.6, 0], "scale": vec(w + 90, 1, d + 90),
                  "components": [{"type": "MeshRenderer", "Mesh": "mesh:box", "_sharedMaterials": ["asset:levels/materials/FarGround"]}]})
        self.wall("WallN", 0, hd + t / 2, w + 2 * t, t)
        self.wall("WallS", 0, -hd - t / 2, w + 2 * t, t)
        self.wall("WallE", hw + t / 2, 0, t, d)
        self.wall("WallW", -hw - t / 2, 0, t, d)
        for i, (x, z, sx, sz) in enumerate(s.get("walls", [])):
            self.wall("Inner%d" % (i + 1), x, z, sx if sx > sz else INNER_WALL, sz if sz > sx else INNER_WALL)
        for colour, x, z, face in s["worms"]:
            rot = [0, 180, 0] if face < 0 else [0, 0, 0]
            self.thing("worm " + colour, x, z + 2 * face, 5, 9)
            self.add({"template": "worms/" + colour, "name": "Worm" + colour.capitalize(), "position": vec(x, 0, z), "rotation": rot,
                      "set": {"#worm/eat/GizmoArea": {"_center": vec(x, 0, z + 4.5 * face)}}})
        for kind, count, (cx, cz, sx, sz) in s["crowd"]:
            self.thing("crowd " + kind, cx, cz, sx, sz)
            self.spawn(kind, count, self.area(cx, cz, sx, sz))
        for g in s.get("gates", []):
            self.gate(g)
        for t in s.get("gloves", []):
            self.thing("glove", t["x"] - 0.5, t["z"], 4, 3, "glove%s" % t)
            self.thing("glove pad", t["x"], t["z"] - 2.5, 2.2, 2.2, "glove%s" % t)
            self.add({"template": "gates/GloveTrapPad", "name": "GlovePad%d" % len(self.children), "position": vec(t["x"], 0, t["z"]),
                      "set": {"#glove/trap/GloveTrap": {"_direction": t["dir"], "_horizontalPushForce": GLOVE_PUSH}, "#pad/UnlockArea": {"_purchaseCost": t["price"]}}})
        for t in s.get("bumpers", []):
            lx, lz = t["land"]
            self.thing("bumper", t["x"], t["z"], 2.4, 2.4, "bumper%s" % t)
            self.thing("bumper pad", t["x"], t["z"] - 2.5, 2.2, 2.2, "bumper%s" % t)
            self.add({"template": "gates/BumperTrapPad", "name": "BumperPad%d" % len(self.children), "position": vec(t["x"], 0, t["z"]),
                      "set": {"#bumper/landing/GizmoArea": {"_center": vec(lx, 0, lz - 2.2), "_size": [2, 0, 1]}, "#pad/UnlockArea": {"_purchaseCost": t["price"]}}})
        for i, ((ix, iz), (ox, oz)) in enumerate(s.get("portals", [])):
            a, b, h = "portalIn%d" % i, "portalOut%d" % i, "portals%d" % i
            self.thing("portal in", ix, iz, 2.2, 2.2)
            self.thing("portal out", ox, oz - 1, 3, 4)
            self.add({"template": "traps/Portal", "id": a, "name": "PortalIn%d" % (i + 1), "position": vec(ix, 0, iz)})
            self.add({"template": "traps/Portal", "id": b, "name": "PortalOut%d" % (i + 1), "position": vec(ox, 0, oz),
                      "set": {"Portal": {"_portalType": "out_portal"}}})
            self.add({"name": "Portals%d" % (i + 1), "id": h, "components": [
                {"type": "PortalHandler", "_inPortal": "ref:#%s/Portal" % a, "_outPortal": "ref:#%s/Portal" % b,
                 "_outArea": "ref:#%s/GizmoArea" % h, "_teleportTime": 1, "_portalInDuration": 0.35, "_portalOutDuration": 0.4},
                {"type": "GizmoArea", "_center": vec(ox, 0, oz - 2.2), "_size": [3, 0, 1.5]}]})
        # The pillars are the level's obstacle walls: humans' paths go round them once they switch on.
        pillars = []
        for i, (x, z, sx, sz) in enumerate(s.get("pillars", [])):
            self.walls.append(("pillar", x, z, sx, sz))
            pid = "pillar%d" % i
            pillars.append({"name": "Pillar%d" % (i + 1), "id": pid, "position": vec(x, 0.6, z), "components": [
                {"type": "BoxCollider", "_size": vec(sx, 5, sz), "_center": [0, 2, 0]},
                {"type": "NavMeshObstacle", "_size": vec(sx, 1.2, sz)},
                {"type": "ObstacleWall", "_obstacleComponent": "ref:#%s/NavMeshObstacle" % pid}],
                "children": [{"name": "Look", "scale": vec(sx, 1.2, sz), "components": [
                    {"type": "MeshRenderer", "Mesh": "mesh:box", "_sharedMaterials": ["asset:levels/materials/Wall"]}]}]})
        node = {"name": "ObstacleWalls", "id": "obstacles"}
        if pillars:
            node["children"] = pillars
        self.add(node)
        if "chest" in s:
            x, z, t = s["chest"]
            self.thing("chest", x, z, 1.8, 1.8)
            self.add({"template": "pickups/Chest", "name": "Chest", "position": vec(x, 0, z), "rotation": [0, 160, 0], "set": {"Chest": {"_timeToSpawn": t}}})
        for i, (x, z, t, v) in enumerate(s.get("springs", [])):
            self.thing("spring", x, z, 1.2, 1.2)
            self.add({"template": "pickups/TimedSpring", "name": "Spring%d" % (i + 1), "position": vec(x, 0, z),
                      "set": {"SpringCollectible": {"_timeToSpawn": t, "_valueToAdd": v}}})
        if "station" in s:
            x, z = s["station"]
            self.thing("station", x, z, 3.3, 3.3)
            self.add({"template": "economy/UpgradeStation", "name": "UpgradeStation", "position": vec(x, 0, z)})
        self.thing("player start", 0, -hd + 7, 3, 3)
        self.add({"template": "player/Player", "position": vec(0, 0, -hd + 7)})
        pools = {"#%s/NpcPool" % k: {"_npcTemplate": "template:humans/" + (k if c == "red" else "%s-%s" % (k, c))}
                 for k, c in s["colours"].items()}
        self.add({"template": "levels/parts/Pools", "set": pools})
        self.add({"template": "levels/parts/Handler", "set": {"LevelHandler": {
            "_progressionGoal": s["goal"], "_obstacleWallsParent": "ref:#obstacles", "_spawnDataList": self.spawns}}})
        self.scenery()
        self.check()
        # The humans' and the bot's paths are baked from this level's own colliders: the level left
        # behind the fade is still in the scene on the new one's first frame, and its walls baked
        # into the new surface stood invisible across the new yard.
        return {"name": "Level %d" % self.n, "components": [{"type": "NavMeshSurface", "_childrenOnly": True}], "children": self.children}

    def check(self):
        """Everything inside the yard, clear of the walls, pillars and room walls, and of each other."""
        hw, hd = self.s["w"] / 2, self.s["d"] / 2
        problems = []

        def overlap(a, b, margin=0.0):
            return abs(a[1] - b[1]) * 2 < a[3] + b[3] - margin and abs(a[2] - b[2]) * 2 < a[4] + b[4] - margin

        for t in self.things:
            if abs(t[1]) + t[3] / 2 > hw or abs(t[2]) + t[4] / 2 > hd:
                problems.append("%s leaves the yard" % t[0])
            for w in self.walls:
                if overlap(t, w):
                    problems.append("%s at (%s, %s) meets wall %s" % (t[0], t[1], t[2], w[0]))
        # A loaded bar is far wider than the player: a pillar stands against a wall or well clear of
        # it and of other pillars, never a narrow gap away where a crowd on the bar jams.
        for p in self.walls:
            if p[0] != "pillar":
                continue
            for w in self.walls:
                if w is p or (w[0] == "pillar" and w < p):
                    continue
                dx = max(0.0, abs(p[1] - w[1]) - (p[3] + w[3]) / 2)
                dz = max(0.0, abs(p[2] - w[2]) - (p[4] + w[4]) / 2)
                gap = math.hypot(dx, dz)
                if 0 < gap < PILLAR_GAP:
                    problems.append("pillar at (%s, %s) leaves a gap of %.1f to %s" % (p[1], p[2], gap, w[0]))
        for i, a in enumerate(self.things):
            for b in self.things[i + 1:]:
                if overlap(a, b) and a[5] != b[5] and not (a[0].startswith("crowd") and b[0].startswith("crowd")):
                    problems.append("%s at (%s, %s) meets %s at (%s, %s)" % (a[0], a[1], a[2], b[0], b[1], b[2]))
        # A player who arrives with an empty wallet still opens a room: the free crowd pays twice
        # the cheapest gate (a level whose goal needs a room's crowd could not be won otherwise).
        if self.s.get("gates"):
            free = sum(value_of(self.n, kind) * grown(self.n, count) for kind, count, _ in self.s["crowd"])
            cheapest = min(g["price"] for g in self.s["gates"])
            if cheapest * 2 > free:
                problems.append("the cheapest gate (%d) costs more than half what the free crowd pays (%d)" % (cheapest, free))
        if problems:
            sys.stderr.write("level %d: %s\n" % (self.n, "; ".join(problems)))
            self.problems = len(problems)

    def gate(self, g):
        x, z, rw, rd = g["x"], g["z"], g["w"], g["d"]
        gi = len(self.children)
        self.thing("gate pad", x, z - 3, 2.2, 2.2, "gate%d" % gi)
        self.thing("gate doors", x, z + 1, 4, 2, "gate%d" % gi)
        self.add({"template": "gates/Gate", "name": "GateGroup%d" % gi, "position": vec(x, 0, z), "set": {
            "#area/GateArea": {"_center": vec(x, 1, z + rd / 2), "_size": vec(rw - 0.4, 2, rd - 0.4)},
            "#pad/UnlockArea": {"_purchaseCost": g["price"]},
            "#gate/Gate": {"_colorID": g["colour"]},
            "#gate/ModelRenderer": {"_sharedMaterials": ["asset:humans/materials/" + g["colour"].capitalize()]}}})
        t = INNER_WALL
        side = rw / 2 + t / 2
        if rw > 4.4:
            seg = rw / 2 - 2.2
            self.wall("Room%dFrontW" % gi, x - 2.2 - seg / 2, z, seg, t)
            self.wall("Room%dFrontE" % gi, x + 2.2 + seg / 2, z, seg, t)
        self.wall("Room%dW" % gi, x - side, z + rd / 2, t, rd + t)
        self.wall("Room%dE" % gi, x + side, z + rd / 2, t, rd + t)
        self.wall("Room%dN" % gi, x, z + rd + t / 2, rw + 2 * t, t)
        for kind, count in g["crowd"]:
            self.spawn(kind, count, self.area(x, z + rd / 2 + 0.5, max(1.5, rw - 2.5), max(1.5, rd - 3)))

    def scenery(self):
        s = self.s
        rnd = random.Random(self.n * 7919)
        hw, hd = s["w"] / 2 + OUTER_WALL + 2, s["d"] / 2 + OUTER_WALL + 2
        kinds = self.pack["scenery"]
        props = []
        # A ring of props beyond the walls, thinned so each level places them differently.
        for side in range(4):
            length = 2 * (hw if side < 2 else hd)
            count = int(length / 6)
            for i in range(count):
                if rnd.random() < 0.3:
                    continue
                t = (i + 0.5 + rnd.uniform(-0.3, 0.3)) / count * length - length / 2
                out = rnd.uniform(0, 6)
                if side == 0: x, z = t, hd + out
                elif side == 1: x, z = t, -hd - out
                elif side == 2: x, z = hw + out, t
                else: x, z = -hw - out, t
                props.append({"template": "levels/scenery/" + rnd.choice(kinds), "position": vec(round(x, 1), -0.1, round(z, 1)),
                              "rotation": [0, rnd.randrange(0, 360, 15), 0], "scale": round(rnd.uniform(0.8, 1.4), 2)})
        self.add({"name": "Scenery", "children": props})


def entries(spec):
    for kind, count, _ in spec["crowd"]:
        yield kind, count
    for g in spec.get("gates", []):
        for kind, count in g["crowd"]:
            yield kind, count


def coins_of(n, spec):
    return sum(value_of(n, kind) * grown(n, count) for kind, count in entries(spec))


def crowd_of(n, spec):
    return sum(grown(n, count) for _, count in entries(spec))


def write(path, text):
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "w") as f:
        f.write(text)


def dump(node, indent=0):
    """JSON with one object per line where it fits, as the hand-written content reads."""
    flat = json.dumps(node, separators=(", ", ": "))
    if len(flat) + indent <= 140 or not isinstance(node, (dict, list)):
        return flat
    pad = " " * (indent + 2)
    if isinstance(node, dict):
        items = ["%s%s: %s" % (pad, json.dumps(k), dump(v, indent + 2)) for k, v in node.items()]
        return "{\n" + ",\n".join(items) + ",\n" + " " * indent + "}"
    items = [pad + dump(v, indent + 2) for v in node]
    return "[\n" + ",\n".join(items) + ",\n" + " " * indent + "]"


def main():
    if "--curve" in sys.argv:
        curve()
        print()
        mechanics()
        return
    packs = [[] for _ in PACKS]
    for i, spec in enumerate(LEVELS):
        n = i + 1
        p = PACK_OF[i]
        tree = Level(n, spec).build()
        head = "// Level %d, \"%s\" (%s): %s. Written by tools/levels/catalogue.py; edit the layout there.\n" % (
            n, spec["title"], PACKS[p]["name"], spec["teaches"])
        write(os.path.join(ROOT, "content/templates/levels/pack%d/Level%d.json" % (p + 1, n)), head + dump(tree) + "\n")
        packs[p].append("template:levels/pack%d/Level%d" % (p + 1, n))
    for p, levels in enumerate(packs):
        text = "// Pack %d, %s: levels %d to %d in play order. Written by tools/levels/catalogue.py.\n" % (
            p + 1, PACKS[p]["name"], sum(len(x) for x in packs[:p]) + 1, sum(len(x) for x in packs[:p + 1]))
        text += dump({"type": "VX_LevelPack", "levels": levels}) + "\n"
        write(os.path.join(ROOT, "content/assets/levels/Pack%d.json" % (p + 1)), text)


def mechanics():
    """Where each mechanic appears first (its lesson) and where it comes back."""
    has = {
        "upgrade station": lambda s: "station" in s,
        "gate sold at a pad": lambda s: bool(s.get("gates")),
        "glove trap sold at a pad": lambda s: bool(s.get("gloves")),
        "bumper platform sold at a pad": lambda s: bool(s.get("bumpers")),
        "portal pair": lambda s: bool(s.get("portals")),
        "chest and power panel": lambda s: "chest" in s,
        "timed spring": lambda s: bool(s.get("springs")),
        "pillars (switching obstacle walls)": lambda s: bool(s.get("pillars")),
        "inner walls (lanes, corridors)": lambda s: bool(s.get("walls")),
        "three worms": lambda s: len(s["worms"]) == 3,
        "fatties": lambda s: any(k == "fatty" for k, _ in entries(s)),
        "heavy fatties (strength 3 carries them unslowed)": lambda s: any(k == "heavy" for k, _ in entries(s)),
    }
    print("| mechanic | first (its lesson) | again in |")
    print("|---|---|---|")
    for name, test in has.items():
        levels = [i + 1 for i, s in enumerate(LEVELS) if test(s)]
        print("| %s | %d | %s |" % (name, levels[0], ", ".join(str(n) for n in levels[1:])))


def curve():
    """Coins in per level (every human's selling value: the worms pay for the eaten, the end panel
    for the rest), coins the level asks for (its pads), and the running balance before upgrades."""
    # The upgrade steps' prices (content/assets/economy/upgrades), cheapest first as a saver buys them.
    steps = sorted([50, 120, 250, 500, 900] + [80, 200, 450, 900] + [60, 150, 350, 700])
    balance = 10 + 28   # the starting wallet and the tutorial's 28 red normals
    bought = 0
    print("| level | pack | title | mechanics | crowd | worms | goal | theme | coins in | pads cost | upgrade steps bought by then | balance after |")
    print("|---|---|---|---|---|---|---|---|---|---|---|---|")
    for i, s in enumerate(LEVELS):
        pads = sum(g["price"] for g in s.get("gates", [])) + sum(t["price"] for t in s.get("gloves", []) + s.get("bumpers", []))
        coins = coins_of(i + 1, s)
        balance += coins - pads
        while bought < len(steps) and steps[bought] <= balance - 40:
            balance -= steps[bought]
            bought += 1
        print("| %d | %s | %s | %s | %d | %d | %d %% | %s | %d | %d | %d of %d | %d |" % (
            i + 1, PACKS[PACK_OF[i]]["name"], s["title"], s["teaches"], crowd_of(i + 1, s), len(s["worms"]), s["goal"],
            PACKS[PACK_OF[i]]["name"], coins, pads, bought, len(steps), balance))


if __name__ == "__main__":
    main()
