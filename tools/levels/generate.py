"""The seeded level generator: mode-3 levels 31-230, getting harder with the level number.

    python3 tools/levels/generate.py            # rewrites mode3_level31.json ... mode3_level230.json

Every level is drawn from its own random stream (the seed and its number, plus a variant from
variants.json when a drawn level had to be redrawn because it could not be solved or checked), so
changing one level never changes another. The output is committed; `parking levels check` and
`parking levels solve` vet it.

Difficulty d runs from 0 (level 31) to 1 (level 230): longer arenas, more parking stops, tighter
bays and parallel gaps, more cones, walls and props between the stops.
"""
import json
import os
import random
import sys

sys.path.insert(0, os.path.dirname(__file__))
from levelkit import (Level, band_environment, barrier_gate, bay_row, bridge, chicane, cross_wall, garage,
                      open_slot, parallel_bay, prop_show)

SEED = 20261225
FIRST, LAST = 31, 230
HERE = os.path.dirname(__file__)
OUT = os.path.join(HERE, "..", "..", "src", "Game", "content", "levels")
VARIANTS = os.path.join(HERE, "variants.json")


def variants():
    if not os.path.exists(VARIANTS):
        return {}
    with open(VARIANTS) as f:
        return {int(k): v for k, v in json.load(f).items()}


def environment(n, rnd, d):
    extra = {}
    if rnd.random() < 0.14 + 0.12 * d:
        extra["weather"] = {"kind": "rain", "intensity": round(0.8 + 0.8 * rnd.random(), 2)}
        if rnd.random() < 0.4:
            extra["weather"]["wind"] = [round(rnd.uniform(-3, 3), 1), 0, round(rnd.uniform(-1, 1), 1)]
    if rnd.random() < 0.3:
        extra["sea"] = {"on": True}
    if rnd.random() < 0.25:
        extra["timeOfDay"] = rnd.choice([7, 9, 16, 18, 19, 20])
    return band_environment(n, **extra)


def between(lv, rnd, d, z0, z1, lane_x):
    """Obstacles in the lane between two stops (z0 < z1), leaving a way through."""
    span = z1 - z0
    if span < 10:
        return
    kind = rnd.choices(["chicane", "props", "wall", "containers", "barrier", "show", "bridge", "none"],
                       [3 + 3 * d, 3, 1 + 2 * d, 1 + 2 * d, 1 + 2 * d, 1, 1 if span >= 20 else 0, 2 - 1.5 * d])[0]
    if kind == "chicane":
        pitch = 7 - 1.5 * d
        chicane(lv, z0 + 3, z1 - 3, lane_x, 2.2 + 0.3 * rnd.random(), pitch)
    elif kind == "props":
        placed = []
        for _ in range(int(2 + 4 * d)):
            x = lane_x + rnd.choice([-1, 1]) * rnd.uniform(3.2, 5.5)
            z = rnd.uniform(z0 + 3, z1 - 3)
            # Props keep 2.5 m apart (a concrete block is 2 m long).
            if any((x - px) ** 2 + (z - pz) ** 2 < 2.5 ** 2 for px, pz in placed):
                continue
            placed.append((x, z))
            lv.add(rnd.choice(["barrel", "pole", "barrel", "concreteBarrier"]), x, z, rnd.choice([0, 90]))
    elif kind == "wall":
        gap = 7 - 1.5 * d
        gx = max(-lv.width / 2 + gap / 2 + 1, min(lv.width / 2 - gap / 2 - 1, lane_x + rnd.uniform(-4, 4)))
        cross_wall(lv, (z0 + z1) / 2, gx, gap=gap)
    elif kind == "barrier":
        width = round(6.5 + rnd.random(), 1)
        gx = max(-lv.width / 2 + width / 2 + 3, min(lv.width / 2 - width / 2 - 3, lane_x + rnd.uniform(-3, 3)))
        barrier_gate(lv, (z0 + z1) / 2, gx, width, light=rnd.random() < 0.55)
    elif kind == "bridge":
        bx = max(-lv.width / 2 + 5, min(lv.width / 2 - 5, lane_x))
        bridge(lv, bx, (z0 + z1) / 2, round(5 + 0.6 * rnd.random(), 1), 14, round(0.4 + 0.3 * rnd.random(), 2))
    elif kind == "show":
        # Barrels stacked by a side wall that move as the car drives past.
        side = rnd.choice([-1, 1])
        x = side * (lv.width / 2 - 1.2)
        zc = (z0 + z1) / 2
        ids = []
        for i in range(3):
            ident = lv.next_id("prop")
            lv.add("barrel", x, zc - 2 + 2 * i, id=ident)
            ids.append(ident)
        prop_show(lv, zc - 4, lane_x, 8, ids, rnd.choice(["tipOver", "spin", "hop", "sink", "rise"]))
    elif kind == "containers":
        zc = (z0 + z1) / 2
        side = rnd.choice([-1, 1])
        lv.add("container", lane_x + side * 4.6, zc, 0)


def station(lv, rnd, d, kind, side, z, paint):
    if kind == "open":
        x = side * (lv.width / 2 - 5.5)
        return open_slot(lv, x, z, 90 * side if rnd.random() < 0.6 else rnd.choice([0, 180]))
    if kind == "bays":
        bays = rnd.randint(3, 4 + int(2 * d))
        free = rnd.randrange(bays)
        spacing = round(3.35 - 0.4 * d * rnd.uniform(0.6, 1.0), 2)
        return bay_row(lv, side, z, bays, free, spacing=spacing, paint_seed=paint)
    if kind == "parallel":
        gap = round(1.5 - 0.7 * d * rnd.uniform(0.6, 1.0), 2)
        return parallel_bay(lv, side, z, gap=gap, paint_seed=paint)
    # A walled bay opening onto the lane.
    width = round(4.8 - 0.4 * d * rnd.random(), 2)
    x = side * (lv.width / 2 - 4.6)
    return garage(lv, x, z, 90 * side, width=width)


def station_length(kind):
    return {"open": 9, "bays": 20, "parallel": 16, "garage": 9}[kind]


def level(n, variant=0):
    d = (n - FIRST) / (LAST - FIRST)
    rnd = random.Random("%d-%d-%d" % (SEED, n, variant))
    stops = 1 + (rnd.random() < 0.3 + 0.9 * d) + (rnd.random() < 1.4 * d - 0.5)
    kinds = []
    for _ in range(stops):
        kinds.append(rnd.choices(["open", "bays", "parallel", "garage"], [3 - 2.5 * d, 3, 2 + 2 * d, 1 + 2 * d])[0])
    width = rnd.choice([26, 28, 30, 32, 34])
    gaps = [round(rnd.uniform(12, 18 + 10 * d)) for _ in range(stops + 1)]
    length = 16 + sum(gaps) + sum(station_length(k) for k in kinds) + 10
    length = int(10 * round(length / 10 + 0.5))
    lane_x = round(rnd.uniform(-2, 2), 1)
    start_z = -length / 2 + 7
    lv = Level(width, length, (lane_x, start_z), environment=environment(n, rnd, d))

    z = start_z + 6
    slots = []
    side = rnd.choice([-1, 1])
    for i, kind in enumerate(kinds):
        between(lv, rnd, d, z, z + gaps[i], lane_x)
        z += gaps[i]
        half = station_length(kind) / 2
        slots.append(station(lv, rnd, d, kind, side, z + half, rnd.randrange(7)))
        z += 2 * half
        side = -side if rnd.random() < 0.7 else side
    between(lv, rnd, d, z, length / 2 - 8, lane_x)
    # Back at the start only where no barrier (which stays shut once passed) lies on the way back.
    barred = any(o["template"] == "barrier" for o in lv.objects)
    if rnd.random() < 0.2 + 0.2 * d and not barred:
        finish = lv.finish(-lane_x if abs(lane_x) > 1 else -6, start_z - 1, 6, 4)
    else:
        finish = lv.finish(lane_x, length / 2 - 4)
    lv.chain(slots, finish)
    return lv


def main():
    only = set(int(a) for a in sys.argv[1:])
    picked = variants()
    for n in range(FIRST, LAST + 1):
        if only and n not in only:
            continue
        level(n, picked.get(n, 0)).write(os.path.join(OUT, "mode3_level%d.json" % n))


if __name__ == "__main__":
    main()
