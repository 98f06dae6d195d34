"""Draws the game's two cursor images (32x32 RGBA PNGs) with the standard library only.

cursor_normal.png: an arrow with its tip at (1, 1).
cursor_on_button.png: the arrow in gold with a ring, tip at (1, 1), shown over buttons.
Run: python3 make_cursors.py  (writes the PNGs beside this script).
"""
import os
import struct
import zlib

SIZE = 32


def arrow_mask(x, y):
    # Inside the arrow: a triangle from the tip (1, 1) down to y = 21, plus a tail.
    if 1 <= y <= 21 and 1 <= x <= 1 + (y - 1) * 0.62:
        return True
    # Tail: a slanted bar from the arrow's lower middle.
    tx = x - 6 - (y - 17) * 0.45
    return 17 <= y <= 27 and 0 <= tx <= 3.5


def image(fill, outline, ring):
    pixels = [[(0, 0, 0, 0)] * SIZE for _ in range(SIZE)]
    for y in range(SIZE):
        for x in range(SIZE):
            if arrow_mask(x, y):
                edge = any(not arrow_mask(x + dx, y + dy) for dx, dy in ((1, 0), (-1, 0), (0, 1), (0, -1)))
                pixels[y][x] = outline if edge else fill
    if ring:
        cx, cy = 22.5, 22.5
        for y in range(SIZE):
            for x in range(SIZE):
                d = ((x - cx) ** 2 + (y - cy) ** 2) ** 0.5
                if 5.5 <= d <= 8.0 and pixels[y][x][3] == 0:
                    pixels[y][x] = ring
    return pixels


def write_png(path, pixels):
    raw = b"".join(b"\x00" + b"".join(bytes(p) for p in row) for row in pixels)

    def chunk(kind, data):
        return struct.pack(">I", len(data)) + kind + data + struct.pack(">I", zlib.crc32(kind + data) & 0xFFFFFFFF)

    header = struct.pack(">IIBBBBB", SIZE, SIZE, 8, 6, 0, 0, 0)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", zlib.compress(raw, 9)) + chunk(b"IEND", b""))


here = os.path.dirname(os.path.abspath(__file__))
write_png(os.path.join(here, "cursor_normal.png"), image((245, 245, 240, 255), (20, 20, 28, 255), None))
write_png(os.path.join(here, "cursor_on_button.png"), image((255, 206, 92, 255), (48, 28, 6, 255), (255, 206, 92, 230)))
