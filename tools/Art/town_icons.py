#!/usr/bin/env python3
"""Draws the sample game's interface art (building icons, coin, wheel) into one PNG atlas and its
atlas file: python3 tools/Art/town_icons.py content/android/ui/town"""
import math
import struct
import sys
import zlib

CELL = 64
NAMES = ["cottage", "farm", "bakery", "workshop", "market", "mill", "inn", "bank", "tower", "castle",
         "coin", "star", "gear", "trophy", "film", "wheel", "pointer", "globe"]
COLUMNS = 6
ROWS = 3
W, H = CELL * COLUMNS, CELL * ROWS
pixels = bytearray(W * H * 4)


def put(x, y, c):
    if 0 <= x < W and 0 <= y < H:
        i = (y * W + x) * 4
        a = c[3] / 255 if len(c) > 3 else 1
        for k in range(3):
            pixels[i + k] = int(pixels[i + k] * (1 - a) + c[k] * a)
        pixels[i + 3] = max(pixels[i + 3], int(a * 255))


class Cell:
    """Drawing in one icon's square, y up from its bottom-left corner, in 0..64."""

    def __init__(self, index):
        self.ox, self.oy = (index % COLUMNS) * CELL, (index // COLUMNS) * CELL

    def px(self, x, y, c):
        put(self.ox + x, self.oy + (CELL - 1 - y), c)

    def rect(self, x0, y0, x1, y1, c):
        for y in range(int(y0), int(y1)):
            for x in range(int(x0), int(x1)):
                self.px(x, y, c)

    def poly(self, pts, c):
        ys = [p[1] for p in pts]
        for y in range(int(min(ys)), int(math.ceil(max(ys)))):
            yc = y + 0.5
            xs = []
            for i in range(len(pts)):
                (x0, y0), (x1, y1) = pts[i], pts[(i + 1) % len(pts)]
                if (y0 <= yc < y1) or (y1 <= yc < y0):
                    xs.append(x0 + (yc - y0) * (x1 - x0) / (y1 - y0))
            xs.sort()
            for a, b in zip(xs[::2], xs[1::2]):
                for x in range(int(round(a)), int(round(b))):
                    self.px(x, y, c)

    def circle(self, cx, cy, r, c):
        for y in range(int(cy - r), int(cy + r) + 1):
            for x in range(int(cx - r), int(cx + r) + 1):
                if (x + 0.5 - cx) ** 2 + (y + 0.5 - cy) ** 2 <= r * r:
                    self.px(x, y, c)


INK = (70, 45, 25)
WALL = (240, 222, 190)
DOOR = (110, 70, 40)
WINDOW = (120, 190, 230)


def house(c, roof, wall=WALL, x0=10, x1=54, top=34, peak=56):
    c.rect(x0 - 1, 5, x1 + 1, top + 1, INK)
    c.rect(x0, 6, x1, top, wall)
    c.poly([(x0 - 5, top - 1), (x1 + 5, top - 1), ((x0 + x1) / 2, peak + 1)], INK)
    c.poly([(x0 - 3, top), (x1 + 3, top), ((x0 + x1) / 2, peak)], roof)
    mid = (x0 + x1) // 2
    c.rect(mid - 5, 6, mid + 5, 22, DOOR)
    c.rect(x0 + 4, 18, x0 + 12, 27, WINDOW)
    c.rect(x1 - 12, 18, x1 - 4, 27, WINDOW)


def draw(name, c):
    if name == "cottage":
        house(c, (200, 70, 50))
    elif name == "farm":
        c.rect(2, 2, 62, 14, (120, 170, 70))
        for x in range(4, 62, 8):
            c.rect(x, 4, x + 3, 12, (230, 200, 80))
        house(c, (170, 50, 45), wall=(200, 80, 60), x0=14, x1=50, top=36, peak=54)
    elif name == "bakery":
        house(c, (150, 95, 60), wall=(250, 235, 210))
        c.rect(40, 44, 46, 58, (120, 110, 110))
        c.circle(28, 30, 4, (220, 170, 90))
    elif name == "workshop":
        house(c, (90, 95, 110), wall=(215, 200, 175), x0=6, x1=58, top=32, peak=50)
        c.circle(46, 48, 6, (160, 160, 170))
        c.circle(46, 48, 2, (90, 95, 110))
    elif name == "market":
        c.rect(8, 5, 56, 30, INK)
        c.rect(9, 6, 55, 29, WALL)
        for i, x in enumerate(range(6, 58, 8)):
            c.poly([(x, 30), (x + 8, 30), (x + 8, 42), (x, 42)], (220, 60, 60) if i % 2 == 0 else (250, 245, 235))
        c.rect(14, 6, 26, 20, (240, 190, 60))
        c.rect(38, 6, 50, 20, (120, 180, 80))
    elif name == "mill":
        c.poly([(20, 5), (44, 5), (38, 44), (26, 44)], INK)
        c.poly([(21, 6), (43, 6), (37, 43), (27, 43)], (230, 215, 185))
        c.poly([(24, 43), (40, 43), (32, 52)], (150, 80, 50))
        for a in range(4):
            ang = math.radians(45 + a * 90)
            ex, ey = 32 + 24 * math.cos(ang), 46 + 24 * math.sin(ang)
            nx, ny = -math.sin(ang) * 3, math.cos(ang) * 3
            c.poly([(32, 46), (ex, ey), (ex + nx, ey + ny), (32 + nx, 46 + ny)], (120, 80, 50))
        c.rect(28, 6, 36, 18, DOOR)
    elif name == "inn":
        house(c, (130, 40, 70), wall=(235, 215, 170), x0=6, x1=58, top=38, peak=58)
        c.rect(42, 40, 56, 48, (240, 190, 60))
    elif name == "bank":
        c.poly([(4, 40), (60, 40), (32, 58)], INK)
        c.poly([(6, 41), (58, 41), (32, 56)], (200, 200, 210))
        c.rect(6, 5, 58, 12, (200, 200, 210))
        for x in (10, 22, 34, 46):
            c.rect(x, 12, x + 8, 40, (235, 235, 240))
        c.circle(32, 48, 4, (240, 190, 60))
    elif name == "tower":
        c.rect(21, 5, 43, 50, INK)
        c.rect(22, 6, 42, 49, (215, 195, 160))
        c.poly([(18, 49), (46, 49), (32, 63)], (60, 90, 150))
        c.circle(32, 38, 7, (250, 250, 245))
        c.rect(31, 38, 33, 44, INK)
        c.rect(32, 37, 37, 39, INK)
        c.rect(27, 6, 37, 18, DOOR)
    elif name == "castle":
        c.rect(8, 5, 56, 36, (170, 170, 180))
        for x in range(8, 56, 8):
            c.rect(x, 36, x + 5, 41, (170, 170, 180))
        c.rect(2, 5, 16, 48, (150, 150, 162))
        c.rect(48, 5, 62, 48, (150, 150, 162))
        c.poly([(0, 48), (18, 48), (9, 62)], (60, 80, 160))
        c.poly([(46, 48), (64, 48), (55, 62)], (60, 80, 160))
        c.poly([(24, 5), (40, 5), (40, 22), (32, 28), (24, 22)], DOOR)
    elif name == "coin":
        c.circle(32, 32, 28, (160, 110, 20))
        c.circle(32, 32, 25, (240, 190, 40))
        c.circle(32, 32, 18, (250, 215, 90))
        c.rect(29, 20, 35, 44, (200, 145, 30))
    elif name == "star":
        pts = []
        for i in range(10):
            r = 28 if i % 2 == 0 else 12
            a = math.radians(90 + i * 36)
            pts.append((32 + r * math.cos(a), 32 + r * math.sin(a)))
        c.poly(pts, (250, 205, 50))
    elif name == "gear":
        c.circle(32, 32, 22, (230, 230, 235))
        for i in range(8):
            a = math.radians(i * 45)
            cx, cy = 32 + 24 * math.cos(a), 32 + 24 * math.sin(a)
            c.circle(cx, cy, 6, (230, 230, 235))
        c.circle(32, 32, 9, (0, 0, 0, 0))
        for y in range(23, 42):
            for x in range(23, 42):
                if (x + 0.5 - 32) ** 2 + (y + 0.5 - 32) ** 2 <= 81:
                    i = ((c.oy + CELL - 1 - y) * W + c.ox + x) * 4
                    pixels[i:i + 4] = bytes(4)
    elif name == "trophy":
        c.poly([(14, 56), (50, 56), (44, 30), (20, 30)], (250, 200, 50))
        c.rect(29, 14, 35, 30, (220, 170, 40))
        c.rect(20, 6, 44, 14, (190, 140, 40))
        c.circle(12, 48, 6, (250, 200, 50))
        c.circle(52, 48, 6, (250, 200, 50))
    elif name == "film":
        c.rect(6, 14, 58, 50, (250, 250, 250))
        c.poly([(24, 22), (24, 42), (44, 32)], (200, 60, 90))
    elif name == "wheel":
        colors = [(230, 80, 70), (250, 200, 60), (90, 170, 90), (80, 140, 220)]
        for y in range(CELL):
            for x in range(CELL):
                dx, dy = x + 0.5 - 32, y + 0.5 - 32
                d = math.hypot(dx, dy)
                if d <= 31:
                    if d > 28:
                        col = (110, 70, 40)
                    else:
                        sector = int(((math.degrees(math.atan2(dy, dx)) + 360) % 360) // 45)
                        col = colors[sector % 4]
                    c.px(x, y, col)
        c.circle(32, 32, 5, (110, 70, 40))
    elif name == "pointer":
        c.poly([(20, 60), (44, 60), (32, 8)], (110, 70, 40))
        c.poly([(24, 57), (40, 57), (32, 16)], (250, 245, 235))
    elif name == "globe":
        c.circle(32, 32, 27, (60, 130, 210))
        c.poly([(18, 44), (30, 50), (34, 38), (22, 30)], (110, 190, 90))
        c.poly([(36, 28), (48, 34), (50, 18), (40, 12)], (110, 190, 90))


def png(width, height, rgba):
    raw = b"".join(b"\x00" + bytes(rgba[y * width * 4:(y + 1) * width * 4]) for y in range(height))

    def chunk(tag, data):
        return struct.pack(">I", len(data)) + tag + data + struct.pack(">I", zlib.crc32(tag + data) & 0xFFFFFFFF)

    return (b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", struct.pack(">IIBBBBB", width, height, 8, 6, 0, 0, 0))
            + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


def main(folder):
    entries = []
    for i, name in enumerate(NAMES):
        draw(name, Cell(i))
        col, row = i % COLUMNS, i // COLUMNS
        # Atlas rects count from the lower-left corner of the texture.
        entries.append(f'    "{name}": {{ "rect": [{col * CELL}, {(ROWS - 1 - row) * CELL}, {CELL}, {CELL}] }}')
    with open(f"{folder}/town_icons.png", "wb") as f:
        f.write(png(W, H, pixels))
    with open(f"{folder}/town_icons.atlas.json", "w") as f:
        f.write('{\n  // Made by tools/Art/town_icons.py.\n  "texture": "town_icons",\n  "sprites": {\n'
                + ",\n".join(entries) + "\n  }\n}\n")


main(sys.argv[1])
