#!/usr/bin/env python3
"""Plots par time against level number from a solve's results, as a PNG (no plotting library needed).

    parking levels solve --headless --results solve.jsonl
    python3 tools/plot_par_times.py solve.jsonl src/Game/content/levels/par_times.png

Par time is the autopilot's time to park the level (the solve's "park s"). Mode-3 levels only: a dot
per level (designed levels 1-30 in blue, generated ones in grey) and the running median of 15 in red.
"""
import json
import statistics
import struct
import sys
import zlib

W, H = 1200, 600
LEFT, RIGHT, TOP, BOTTOM = 80, 30, 40, 70

# 5 x 7 glyphs for the labels, one string of 7 rows per character.
FONT = {
    "0": "01110 10001 10011 10101 11001 10001 01110", "1": "00100 01100 00100 00100 00100 00100 01110",
    "2": "01110 10001 00001 00010 00100 01000 11111", "3": "11110 00001 00001 01110 00001 00001 11110",
    "4": "00010 00110 01010 10010 11111 00010 00010", "5": "11111 10000 11110 00001 00001 10001 01110",
    "6": "00110 01000 10000 11110 10001 10001 01110", "7": "11111 00001 00010 00100 01000 01000 01000",
    "8": "01110 10001 10001 01110 10001 10001 01110", "9": "01110 10001 10001 01111 00001 00010 01100",
    "a": "00000 00000 01110 00001 01111 10001 01111", "c": "00000 00000 01110 10000 10000 10001 01110",
    "d": "00001 00001 01101 10011 10001 10001 01111", "e": "00000 00000 01110 10001 11111 10000 01110",
    "g": "00000 01111 10001 10001 01111 00001 01110", "i": "00100 00000 01100 00100 00100 00100 01110",
    "k": "10000 10000 10010 10100 11000 10100 10010", "l": "01100 00100 00100 00100 00100 00100 01110",
    "m": "00000 00000 11010 10101 10101 10001 10001", "n": "00000 00000 10110 11001 10001 10001 10001",
    "o": "00000 00000 01110 10001 10001 10001 01110", "p": "00000 00000 11110 10001 11110 10000 10000",
    "r": "00000 00000 10110 11001 10000 10000 10000", "s": "00000 00000 01111 10000 01110 00001 11110",
    "t": "01000 01000 11100 01000 01000 01001 00110", "u": "00000 00000 10001 10001 10001 10011 01101",
    "v": "00000 00000 10001 10001 10001 01010 00100", "(": "00010 00100 01000 01000 01000 00100 00010",
    ")": "01000 00100 00010 00010 00010 00100 01000", " ": "00000 00000 00000 00000 00000 00000 00000",
    "-": "00000 00000 00000 11111 00000 00000 00000", ",": "00000 00000 00000 00000 00110 00100 01000",
    "f": "00110 01001 01000 11100 01000 01000 01000", "y": "00000 00000 10001 10001 01111 00001 01110",
    ":": "00000 01100 01100 00000 01100 01100 00000", "'": "00100 00100 01000 00000 00000 00000 00000",
    "h": "10000 10000 10110 11001 10001 10001 10001", "b": "10000 10000 10110 11001 10001 10001 11110",
}


def main(results, out):
    points = []
    with open(results) as f:
        for line in f:
            line = line.strip()
            if not line:
                continue
            r = json.loads(line)
            name = r["Name"]
            if name.startswith("mode3_level") and r["Solved"]:
                points.append((int(name[len("mode3_level"):]), float(r["ParkSeconds"])))
    if not points:
        sys.exit("no solved mode-3 levels in " + results)
    points.sort()
    img = [[(255, 255, 255)] * W for _ in range(H)]
    n_max = max(n for n, _ in points)
    t_max = max(30.0, 30 * (int(max(t for _, t in points) // 30) + 1))

    def px(n):
        return LEFT + (n - 1) / max(1, n_max - 1) * (W - LEFT - RIGHT)

    def py(t):
        return H - BOTTOM - t / t_max * (H - TOP - BOTTOM)

    def put(x, y, c):
        if 0 <= x < W and 0 <= y < H:
            img[y][x] = c

    def line(x0, y0, x1, y1, c, thick=1):
        steps = int(max(abs(x1 - x0), abs(y1 - y0))) + 1
        for i in range(steps + 1):
            x = x0 + (x1 - x0) * i / steps
            y = y0 + (y1 - y0) * i / steps
            for dx in range(-(thick // 2), thick - thick // 2):
                for dy in range(-(thick // 2), thick - thick // 2):
                    put(int(round(x)) + dx, int(round(y)) + dy, c)

    def dot(x, y, c, r=3):
        for dx in range(-r, r + 1):
            for dy in range(-r, r + 1):
                if dx * dx + dy * dy <= r * r:
                    put(int(round(x)) + dx, int(round(y)) + dy, c)

    def text(x, y, s, c=(40, 40, 40), scale=2):
        for ch in s:
            glyph = FONT.get(ch)
            if glyph:
                for row, bits in enumerate(glyph.split()):
                    for col, bit in enumerate(bits):
                        if bit == "1":
                            for a in range(scale):
                                for b in range(scale):
                                    put(x + col * scale + a, y + row * scale + b, c)
            x += 6 * scale

    grey = (225, 225, 225)
    for t in range(0, int(t_max) + 1, 30):
        line(LEFT, py(t), W - RIGHT, py(t), grey)
        text(LEFT - 12 - 12 * len(str(t)), int(py(t)) - 7, str(t))
    for n in range(0, n_max + 1, 20):
        if n == 0:
            continue
        line(px(n), TOP, px(n), H - BOTTOM, grey)
        text(int(px(n)) - 6 * len(str(n)), H - BOTTOM + 10, str(n))
    line(LEFT, H - BOTTOM, W - RIGHT, H - BOTTOM, (60, 60, 60), 2)
    line(LEFT, TOP, LEFT, H - BOTTOM, (60, 60, 60), 2)
    for n, t in points:
        dot(px(n), py(t), (40, 90, 200) if n <= 30 else (150, 150, 150))
    window = 15
    trend = []
    for i in range(len(points)):
        lo, hi = max(0, i - window // 2), min(len(points), i + window // 2 + 1)
        trend.append((points[i][0], statistics.median(t for _, t in points[lo:hi])))
    for (n0, t0), (n1, t1) in zip(trend, trend[1:]):
        line(px(n0), py(t0), px(n1), py(t1), (210, 40, 40), 3)
    text(W // 2 - 100, H - 30, "level number")
    text(10, 12, "par time (s): the autopilot's time to park, running median in red")
    write_png(out, img)


def write_png(path, img):
    raw = b"".join(b"\x00" + bytes(c for px in row for c in px) for row in img)

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n")
        f.write(chunk(b"IHDR", struct.pack(">IIBBBBB", len(img[0]), len(img), 8, 2, 0, 0, 0)))
        f.write(chunk(b"IDAT", zlib.compress(raw, 9)))
        f.write(chunk(b"IEND", b""))


if __name__ == "__main__":
    if len(sys.argv) != 3:
        sys.exit("usage: plot_par_times.py SOLVE_RESULTS.jsonl OUT.png")
    main(sys.argv[1], sys.argv[2])
