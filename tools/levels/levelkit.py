"""Building blocks for the game's level files (see src/Game/content/levels/README.md).

A level is built as a plain dict and written in the house style: one object per line. Used by
handmade.py (the designed levels) and generate.py (the seeded generator).
"""
import json
import math

SLOT = (3.2, 6.4)          # fits every car
CAR = (1.72, 4.1)          # the parkedCar template's footprint
PAINTS = ["silver", "white", "black", "red", "blue", "green", "yellow"]


def r(v):
    """Rounds to centimetres, keeping whole numbers tidy."""
    v = round(v, 2)
    return int(v) if v == int(v) else v


class Level:
    def __init__(self, width, length, spawn, yaw=0, environment=None, walls=True):
        self.width = width
        self.length = length
        self.spawn = spawn
        self.yaw = yaw
        self.environment = environment
        self.objects = []
        self.ids = 0
        if walls:
            w, l = width / 2, length / 2
            self.wall(-w, 0, 0.5, l * 2)
            self.wall(w, 0, 0.5, l * 2)
            self.wall(0, -l, width, 0.5)
            self.wall(0, l, width, 0.5)

    def next_id(self, stem):
        self.ids += 1
        return "%s%d" % (stem, self.ids)

    def add(self, template, x, z, yaw=0, **options):
        o = {"template": template, "pos": [r(x), 0, r(z)]}
        if yaw:
            o["yaw"] = r(yaw)
        ident = options.pop("id", None)
        if ident:
            o = {"id": ident, **o}
        o.update(options)
        self.objects.append(o)
        return o

    def wall(self, x, z, w, l, **kw):
        return self.add("wall", x, z, size=[r(w), 1.5, r(l)], **kw)

    def cone(self, x, z):
        return self.add("cone", x, z)

    def parked(self, x, z, yaw, paint):
        return self.add("parkedCar", x, z, yaw, paint=paint)

    def slot(self, x, z, yaw=0, active=True, reveal=(), hide=(), ident=None):
        ident = ident or self.next_id("slot")
        o = self.add("parkingSlot", x, z, yaw, id=ident, size=list(SLOT))
        if not active:
            o["active"] = False
        if reveal:
            o["toActive"] = list(reveal)
        if hide:
            o["toDeActive"] = list(hide)
        return o

    def finish(self, x, z, w=8, l=4, yaw=0, ident="finish"):
        o = self.add("finish", x, z, yaw, id=ident, size=[r(w), 3, r(l)])
        o["active"] = False
        return o

    def slot_cones(self, x, z, yaw=0, inset=0.6):
        """Four cones just outside a slot's corners."""
        hw, hl = SLOT[0] / 2 + inset, SLOT[1] / 2 + 0.4
        for sx, sz in ((-1, -1), (1, -1), (-1, 1), (1, 1)):
            px, pz = rotate(sx * hw, sz * hl, yaw)
            self.cone(x + px, z + pz)

    def chain(self, slots, finish):
        """Each slot reveals the next; the last reveals the finish."""
        for i, s in enumerate(slots):
            s["toActive"] = [slots[i + 1]["id"]] if i + 1 < len(slots) else [finish["id"]]
            if i > 0:
                s["active"] = False

    def to_dict(self):
        d = {"spawn": {"pos": [r(self.spawn[0]), 0, r(self.spawn[1])]}}
        if self.yaw:
            d["spawn"]["yaw"] = r(self.yaw)
        d["ground"] = {"size": [r(self.width), r(self.length)]}
        if self.environment:
            d["environment"] = self.environment
        d["objects"] = self.objects
        return d

    def write(self, path):
        d = self.to_dict()
        lines = ["{"]
        lines.append('  "spawn": %s,' % json.dumps(d["spawn"]))
        lines.append('  "ground": %s,' % json.dumps(d["ground"]))
        if "environment" in d:
            lines.append('  "environment": %s,' % json.dumps(d["environment"]))
        lines.append('  "objects": [')
        body = ["    " + json.dumps(o) for o in d["objects"]]
        lines.append(",\n".join(body))
        lines.append("  ]")
        lines.append("}")
        with open(path, "w") as f:
            f.write("\n".join(lines) + "\n")


def rotate(x, z, yaw):
    """Local (x right, z forward) to world for an object turned by yaw degrees (90 faces +X)."""
    a = math.radians(yaw)
    return x * math.cos(a) + z * math.sin(a), -x * math.sin(a) + z * math.cos(a)


def band_environment(level_number, **extra):
    """The environment band of a mode-3 level: it changes every five levels, cycling through ten."""
    band = ((level_number - 1) // 5) % 10
    env = {"ground": band, "surroundings": band}
    env.update(extra)
    return env


# ---- features: each places its objects and returns the slot it adds (if any) ----

def open_slot(lv, x, z, yaw=0, cones=True, **kw):
    s = lv.slot(x, z, yaw, **kw)
    if cones:
        lv.slot_cones(x, z, yaw)
    return s


def bay_row(lv, side, z, bays, free, spacing=3.3, paint_seed=0, **kw):
    """Perpendicular bays against the side wall (side -1 left, +1 right), nose to the wall; bay
    `free` is the slot, the others hold parked cars. Painted lines between the bays."""
    depth = SLOT[1]
    x = side * (lv.width / 2 - 0.5 - depth / 2)
    yaw = 90 if side > 0 else -90
    z0 = z - (bays - 1) * spacing / 2
    slot = None
    for i in range(bays + 1):
        lz = z0 - spacing / 2 + i * spacing
        lv.add("line", x, lz, 90, length=r(depth))
    for i in range(bays):
        bz = z0 + i * spacing
        if i == free:
            slot = lv.slot(x, bz, yaw, **kw)
        else:
            lv.parked(x + side * 0.2, bz, yaw, PAINTS[(paint_seed + i) % len(PAINTS)])
    return slot


def parallel_bay(lv, side, z, gap=1.2, paint_seed=0, kerb=True, **kw):
    """A slot along the side wall between a parked car ahead and one behind, `gap` metres of slack
    between the slot's ends and the cars."""
    x = side * (lv.width / 2 - 0.6 - SLOT[0] / 2)
    slot = lv.slot(x, z, 0, **kw)
    reach = SLOT[1] / 2 + gap + CAR[1] / 2
    lv.parked(x + side * 0.3, z - reach, 0, PAINTS[paint_seed % len(PAINTS)])
    lv.parked(x + side * 0.3, z + reach, 180, PAINTS[(paint_seed + 3) % len(PAINTS)])
    if kerb:
        lv.add("kerb", side * (lv.width / 2 - 0.45), z, length=r(2 * reach + CAR[1]))
    return slot


def garage(lv, x, z, yaw=0, width=4.6, depth=8.0, **kw):
    """A bay walled on three sides; its open end faces yaw + 180 (the slot's back)."""
    hw = width / 2
    for (px, pz, w, l) in ((-hw, 0, 0.4, depth), (hw, 0, 0.4, depth)):
        wx, wz = rotate(px, pz, yaw)
        lv.add("wall", x + wx, z + wz, yaw, size=[w, 1.5, r(depth)])
    bx, bz = rotate(0, depth / 2 + 0.2, yaw)
    lv.add("wall", x + bx, z + bz, yaw, size=[r(width + 0.4), 1.5, 0.4])
    sx, sz = rotate(0, depth / 2 - SLOT[1] / 2 - 0.4, yaw)
    return lv.slot(x + sx, z + sz, yaw, **kw)


def chicane(lv, z0, z1, x=0, amplitude=2.0, pitch=6.0):
    """Cones staggered left and right of a lane: a slalom."""
    n = int((z1 - z0) // pitch) + 1
    for i in range(n):
        lv.cone(x + (amplitude if i % 2 else -amplitude), z0 + i * pitch)


def cross_wall(lv, z, gap_x, gap=5.0, ident=None):
    """A wall across the arena with one opening of `gap` metres centred at gap_x."""
    left = -lv.width / 2
    right = lv.width / 2
    a1, a2 = left, gap_x - gap / 2
    b1, b2 = gap_x + gap / 2, right
    pieces = []
    if a2 - a1 > 0.3:
        pieces.append(lv.wall((a1 + a2) / 2, z, a2 - a1, 0.5))
    if b2 - b1 > 0.3:
        pieces.append(lv.wall((b1 + b2) / 2, z, b2 - b1, 0.5))
    return pieces


def gate(lv, z, x, width, ident):
    """A wall that closes an opening until a slot's toDeActive removes it."""
    return lv.wall(x, z, width, 0.5, id=ident)


def barrier_gate(lv, z, x=0.0, width=7.0, light=False, ident=None, reveal=None):
    """A wall across the arena whose opening holds a boom barrier (yaw 0: the car comes from -Z).
    With `light`, a traffic light beyond the wall holds the boom until green; its arrival zone
    covers the road in front of the boom."""
    ident = ident or lv.next_id("gate")
    gap = width + 1.0
    cross_wall(lv, z, x, gap=gap)
    b = lv.add("barrier", x, z, id=ident, width=r(width))
    if reveal:
        b["reveal"] = reveal
    if light:
        lx = x + gap / 2 + 0.9
        lv.add("trafficLight", lx, z + 1.2, id=lv.next_id("light"), barrier=ident,
               zoneWidth=r(width), zoneLength=8, zoneOffset=r(x - lx), zoneBack=3.2)
    return b


def prop_show(lv, z, x, zone_w, props, animation="tipOver"):
    """A trigger across the lane at z: driving in plays the named props' move once."""
    return lv.add("propTrigger", x, z, size=[r(zone_w), 2, 3], props=props, animation=animation)


def bridge(lv, x, z, width=5.0, length=15.0, rise=0.6):
    """A hump of road along Z with low walls at its sides and a wall across the arena at its
    foot, so the way on is over it."""
    lv.add("ramp", x, z, width=r(width), length=r(length), rise=r(rise))
    for side in (-1, 1):
        lv.wall(x + side * (width / 2 + 0.5), z, 0.4, length)
    foot = z - length / 2 - 0.3
    hw = width / 2 + 0.7
    left, right = -lv.width / 2, lv.width / 2
    if x - hw - left > 0.3:
        lv.wall((left + x - hw) / 2, foot, x - hw - left, 0.4)
    if right - (x + hw) > 0.3:
        lv.wall((x + hw + right) / 2, foot, right - (x + hw), 0.4)
