"""The designed levels: mode-3 levels 6-30 (one idea each, getting harder) and mode-2 levels 4-10.

Mode-3 levels 1-5 and mode-2 levels 1-3 are the game's first levels, written directly as files.

    python3 tools/levels/handmade.py        # rewrites those files in src/Game/content/levels/

Each function below is one level, laid out by hand; levelkit only writes the objects.
"""
import os
import sys

sys.path.insert(0, os.path.dirname(__file__))
from levelkit import (Level, band_environment, barrier_gate, bay_row, bridge, chicane, cross_wall, garage,
                      gate, open_slot, parallel_bay, prop_show)

OUT = os.path.join(os.path.dirname(__file__), "..", "..", "src", "Game", "content", "levels")
RAIN = {"kind": "rain", "intensity": 1}
STORM = {"kind": "rain", "intensity": 1.6, "wind": [2, 0, 0.5]}


def m3_06(n):  # Chicane: a slalom of cones before the slot
    lv = Level(24, 90, (0, -38), environment=band_environment(n))
    chicane(lv, -26, 10, 0, 2.4, 6)
    s = open_slot(lv, 0, 24)
    lv.chain([s], lv.finish(7, 39))
    return lv


def m3_07(n):  # Parallel park between two cars at the kerb
    lv = Level(24, 90, (-3, -38), environment=band_environment(n))
    s = parallel_bay(lv, 1, 6, gap=1.4, paint_seed=2)
    lv.chain([s], lv.finish(-6, 38))
    return lv


def m3_08(n):  # Two stops: a slot on each side
    lv = Level(28, 100, (0, -43), environment=band_environment(n))
    a = open_slot(lv, -8, -12, -90)
    b = open_slot(lv, 8, 18, 90)
    lv.chain([a, b], lv.finish(0, 43))
    return lv


def m3_09(n):  # Container yard: weave between containers
    lv = Level(32, 100, (0, -43), environment=band_environment(n))
    for x, z, yaw in ((-9, -22, 0), (-3, -22, 0), (6, -6, 90), (12, 8, 0), (-10, 6, 90), (-2, 20, 0)):
        lv.add("container", x, z, yaw)
    s = open_slot(lv, 8, 30, 0)
    lv.chain([s], lv.finish(-9, 43))
    return lv


def m3_10(n):  # Rainy car park: rows both sides, one free bay on the left
    lv = Level(30, 90, (0, -38), environment=band_environment(n, weather=RAIN))
    bay_row(lv, 1, 0, 6, -1, spacing=3.2, paint_seed=0)
    s = bay_row(lv, -1, 4, 6, 4, spacing=3.2, paint_seed=3)
    lv.chain([s], lv.finish(0, 38))
    return lv


def m3_11(n):  # Traffic light: wait at the boom for green, then park beyond it
    lv = Level(28, 100, (0, -43), environment=band_environment(n))
    chicane(lv, -34, -16, 0, 2.2, 6)
    barrier_gate(lv, 0, 0, 7, light=True, ident="gate")
    s = open_slot(lv, 7, 22, 90)
    lv.chain([s], lv.finish(-7, 43))
    return lv


def m3_12(n):  # Barrel field
    lv = Level(28, 90, (0, -38), environment=band_environment(n))
    for x, z in ((-6, -24), (2, -22), (8, -16), (-3, -14), (5, -6), (-8, -4), (0, 2), (8, 6), (-5, 10)):
        lv.add("barrel", x, z)
    # A stack of barrels by the far wall topples as the car comes through.
    for i, z in enumerate((14, 16, 18)):
        lv.add("barrel", -12, z, id="topple%d" % i)
    prop_show(lv, 12, -4, 10, ["topple0", "topple1", "topple2"])
    s = open_slot(lv, 2, 24, 0)
    lv.chain([s], lv.finish(-8, 38))
    return lv


def m3_13(n):  # Tight parallel: less slack between the cars
    lv = Level(24, 90, (-3, -38), environment=band_environment(n))
    s = parallel_bay(lv, -1, 8, gap=0.9, paint_seed=4)
    lv.cone(4, -10)
    lv.cone(4, 24)
    lv.chain([s], lv.finish(6, 38))
    return lv


def m3_14(n):  # The ramp: over a hump of road, then into a walled bay across the road
    lv = Level(30, 100, (-2, -43), environment=band_environment(n))
    bridge(lv, -2, -18, 5.2, 15, 0.6)
    s = garage(lv, 9, 14, 90)
    lv.add("concreteBarrier", -8, 4, 0)
    lv.chain([s], lv.finish(-8, 43))
    return lv


def m3_15(n):  # Evening car park, two stops
    lv = Level(30, 100, (0, -43), environment=band_environment(n, timeOfDay=19))
    a = bay_row(lv, -1, -14, 5, 1, spacing=3.2, paint_seed=5)
    b = bay_row(lv, 1, 16, 5, 3, spacing=3.2, paint_seed=2)
    lv.chain([a, b], lv.finish(0, 43))
    return lv


def m3_16(n):  # Barrier slalom: concrete blocks make an S
    lv = Level(28, 100, (0, -43), environment=band_environment(n))
    for x in (-13, -11, -9, -7, -5, -3, -1, 1):
        lv.add("concreteBarrier", x + 1, -18)
    for x in (13, 11, 9, 7, 5, 3, -1, 1):
        lv.add("concreteBarrier", x - 1, 0)
    s = open_slot(lv, -6, 22, 0)
    lv.chain([s], lv.finish(7, 43))
    return lv


def m3_17(n):  # Bollard forest
    lv = Level(28, 90, (0, -38), environment=band_environment(n))
    for z in (-22, -14, -6, 2):
        off = 2.8 if (z // 8) % 2 else 0
        for x in (-10, -4.4, 1.2, 6.8):
            lv.add("pole", x + off, z)
    s = open_slot(lv, 0, 22, 180)
    lv.chain([s], lv.finish(-8, 38))
    return lv


def m3_18(n):  # Back to the start: the finish is where you came from
    lv = Level(26, 90, (6, -36), environment=band_environment(n))
    chicane(lv, -24, 0, 0, 2.2, 6)
    s = parallel_bay(lv, -1, 22, gap=1.2, paint_seed=1)
    lv.chain([s], lv.finish(-6, -38, 6, 4))
    return lv


def m3_19(n):  # Rain chicane, then a parallel park
    lv = Level(24, 100, (0, -43), environment=band_environment(n, weather=RAIN))
    chicane(lv, -32, 0, 0, 2.4, 6)
    s = parallel_bay(lv, 1, 20, gap=1.1, paint_seed=6)
    lv.chain([s], lv.finish(-6, 43))
    return lv


def m3_20(n):  # Long drive: three rooms through two doorways
    lv = Level(30, 130, (0, -58), environment=band_environment(n))
    barrier_gate(lv, -20, 6, 6)
    cross_wall(lv, 20, -8, gap=6)
    a = open_slot(lv, -8, -38, -90)
    b = bay_row(lv, 1, 2, 4, 1, spacing=3.2, paint_seed=2)
    lv.chain([a, b], lv.finish(0, 56))
    return lv


def m3_21(n):  # Pick the bay: two full rows and one gap
    lv = Level(32, 100, (0, -43), environment=band_environment(n))
    bay_row(lv, -1, -6, 8, -1, spacing=3.1, paint_seed=0)
    s = bay_row(lv, 1, 2, 8, 5, spacing=3.1, paint_seed=4)
    lv.chain([s], lv.finish(0, 43))
    return lv


def m3_22(n):  # Double parallel: one each side
    lv = Level(26, 110, (0, -48), environment=band_environment(n))
    a = parallel_bay(lv, 1, -16, gap=1.1, paint_seed=1)
    b = parallel_bay(lv, -1, 18, gap=1.1, paint_seed=5)
    lv.chain([a, b], lv.finish(0, 48))
    return lv


def m3_23(n):  # Container canyon: a narrow lane between stacks
    lv = Level(30, 110, (0, -48), environment=band_environment(n))
    for z in (-30, -22, -14):
        lv.add("container", -4.2, z, 0)
        lv.add("container", 4.2, z + 4, 0)
    for z in (4, 12):
        lv.add("container", -9, z, 0)
        lv.add("container", 1, z, 0)
    s = garage(lv, 8, 34, 0)
    lv.chain([s], lv.finish(-9, 48))
    return lv


def m3_24(n):  # After dark: a garage and a bay
    lv = Level(30, 110, (0, -48), environment=band_environment(n, timeOfDay=20))
    a = garage(lv, -9, -14, -90)
    b = bay_row(lv, 1, 20, 5, 2, spacing=3.1, paint_seed=3)
    lv.chain([a, b], lv.finish(-6, 48))
    return lv


def m3_25(n):  # Cones and cars: a slalom through a car park
    lv = Level(30, 110, (0, -48), environment=band_environment(n))
    bay_row(lv, -1, -8, 6, -1, spacing=3.2, paint_seed=2)
    chicane(lv, -36, -2, 2, 2.2, 6)
    s = bay_row(lv, 1, 22, 5, 1, spacing=3.1, paint_seed=6)
    lv.chain([s], lv.finish(-6, 48))
    return lv


def m3_26(n):  # Three stops
    lv = Level(30, 130, (0, -58), environment=band_environment(n))
    a = open_slot(lv, 8, -34, 90)
    b = parallel_bay(lv, -1, -2, gap=1.1, paint_seed=0)
    c = garage(lv, 6, 40, 0)
    lv.add("barrel", 0, 16)
    lv.add("barrel", -6, 24)
    lv.chain([a, b, c], lv.finish(-8, 56))
    return lv


def m3_27(n):  # Storm: wind and rain, a tight parallel after a slalom
    lv = Level(24, 110, (0, -48), environment=band_environment(n, weather=STORM))
    chicane(lv, -36, 0, 0, 2.4, 6)
    s = parallel_bay(lv, 1, 22, gap=0.8, paint_seed=3)
    lv.chain([s], lv.finish(-6, 48))
    return lv


def m3_28(n):  # In and out: a dead-end garage, then all the way back
    lv = Level(26, 120, (0, -53), environment=band_environment(n))
    chicane(lv, -40, 10, 0, 2.2, 7)
    s = garage(lv, 0, 46, 0, width=4.4)
    lv.chain([s], lv.finish(-8, -53, 6, 6))
    return lv


def m3_29(n):  # Maze of walls
    lv = Level(34, 120, (-10, -53), environment=band_environment(n))
    cross_wall(lv, -34, 10, gap=6)
    cross_wall(lv, -12, -10, gap=6)
    barrier_gate(lv, 10, 8, 6.5, light=True)
    a = open_slot(lv, -10, -23, -90)
    b = bay_row(lv, 1, 32, 5, 2, spacing=3.1, paint_seed=1)
    lv.chain([a, b], lv.finish(-10, 54))
    return lv


def m3_30(n):  # Final exam: slalom, a tight bay, a parallel park, then a garage
    lv = Level(30, 150, (0, -68), environment=band_environment(n))
    chicane(lv, -56, -30, 0, 2.4, 6)
    a = bay_row(lv, -1, -16, 6, 3, spacing=3.0, paint_seed=4)
    b = parallel_bay(lv, 1, 14, gap=0.9, paint_seed=2)
    barrier_gate(lv, 36, 4, 7, light=True)
    c = garage(lv, -6, 56, 0, width=4.4)
    lv.chain([a, b, c], lv.finish(8, 66))
    return lv


# ---- mode 2: the ten-level mode (levels 1-3 are the original ones) ----

def m2_04():  # Round the block
    lv = Level(36, 80, (-8, -30))
    lv.wall(0, 0, 16, 30)
    s = open_slot(lv, 8, 22, 180)
    lv.chain([s], lv.finish(-10, 34))
    return lv


def m2_05():  # Kerbside
    lv = Level(30, 80, (-4, -32))
    s = parallel_bay(lv, 1, 0, gap=1.3, paint_seed=1)
    chicane(lv, -22, -8, -4, 2, 7)
    lv.chain([s], lv.finish(-6, 34))
    return lv


def m2_06():  # Shop car park
    lv = Level(34, 80, (0, -32))
    bay_row(lv, -1, 4, 7, -1, spacing=3.2, paint_seed=0)
    s = bay_row(lv, 1, 6, 7, 2, spacing=3.2, paint_seed=5)
    lv.chain([s], lv.finish(0, 34))
    return lv


def m2_07():  # Loading dock
    lv = Level(36, 90, (0, -38))
    for x in (-12, -6.5):
        lv.add("container", x, 20, 0)
    s = garage(lv, 6, 24, 0)
    lv.add("barrel", 0, 0)
    lv.add("barrel", 10, -8)
    lv.chain([s], lv.finish(-12, -36, 6, 6))
    return lv


def m2_08():  # Two bays
    lv = Level(34, 90, (0, -38))
    a = bay_row(lv, -1, -10, 4, 1, spacing=3.2, paint_seed=3)
    b = open_slot(lv, 9, 20, 90)
    lv.chain([a, b], lv.finish(-8, 38))
    return lv


def m2_09():  # Cone maze
    lv = Level(30, 90, (0, -38))
    chicane(lv, -28, 6, 0, 2.4, 5)
    cross_wall(lv, 12, -6, gap=6)
    s = parallel_bay(lv, 1, 26, gap=1.1, paint_seed=4)
    lv.chain([s], lv.finish(-7, 38))
    return lv


def m2_10():  # The big one: three stops
    lv = Level(34, 110, (0, -48))
    a = open_slot(lv, -9, -24, -90)
    b = bay_row(lv, 1, 0, 5, 3, spacing=3.1, paint_seed=2)
    c = garage(lv, -6, 38, 0)
    lv.chain([a, b, c], lv.finish(8, 48))
    return lv


def main():
    for n in range(6, 31):
        globals()["m3_%02d" % n](n).write(os.path.join(OUT, "mode3_level%d.json" % n))
    for n in range(4, 11):
        globals()["m2_%02d" % n]().write(os.path.join(OUT, "mode2_level%d.json" % n))


if __name__ == "__main__":
    main()
