#!/usr/bin/env python3
"""Generates the demo's images: backgrounds, character silhouettes, a glowing lantern and lens-dirt textures.

Only the standard library is used (zlib for the PNG stream), so the art can be rebuilt anywhere:

    python3 tools/content_generator.py [content-root]

Every image is drawn from soft shapes (signed distances with a smooth edge) and additive glows, with a fixed
random seed so that a rebuild writes the same files.
"""

import math
import os
import random
import struct
import sys
import zlib


# ---------------------------------------------------------------- PNG writing


def _filter_rows(raw_rows, bpp):
    """Picks for each row the cheaper of the Sub and Up filters (sum of absolute signed bytes)."""
    out = bytearray()
    previous = bytes(len(raw_rows[0]))
    for row in raw_rows:
        sub = bytearray(len(row))
        up = bytearray(len(row))
        for i in range(len(row)):
            left = row[i - bpp] if i >= bpp else 0
            sub[i] = (row[i] - left) & 0xFF
            up[i] = (row[i] - previous[i]) & 0xFF
        cost_sub = sum(b if b < 128 else 256 - b for b in sub)
        cost_up = sum(b if b < 128 else 256 - b for b in up)
        if cost_sub <= cost_up:
            out.append(1)
            out += sub
        else:
            out.append(2)
            out += up
        previous = row
    return bytes(out)


def write_png(path, width, height, rows, alpha):
    """Writes 8-bit RGB or RGBA rows (bytes objects, top to bottom) as a PNG file."""
    bpp = 4 if alpha else 3

    def chunk(kind, data):
        body = kind + data
        return struct.pack(">I", len(data)) + body + struct.pack(">I", zlib.crc32(body) & 0xFFFFFFFF)

    header = struct.pack(">IIBBBBB", width, height, 8, 6 if alpha else 2, 0, 0, 0)
    data = zlib.compress(_filter_rows(rows, bpp), 9)
    os.makedirs(os.path.dirname(path), exist_ok=True)
    with open(path, "wb") as f:
        f.write(b"\x89PNG\r\n\x1a\n" + chunk(b"IHDR", header) + chunk(b"IDAT", data) + chunk(b"IEND", b""))


# ---------------------------------------------------------------- canvas


def clamp01(v):
    return 0.0 if v < 0.0 else 1.0 if v > 1.0 else v


def smooth(edge, distance):
    """Coverage of a point at signed distance `distance` from a shape whose edge is `edge` pixels soft."""
    return clamp01(0.5 - distance / edge)


def lerp(a, b, t):
    return a + (b - a) * t


def mix(c1, c2, t):
    return tuple(lerp(x, y, t) for x, y in zip(c1, c2))


def hex_color(text):
    text = text.lstrip("#")
    return tuple(int(text[i:i + 2], 16) / 255.0 for i in (0, 2, 4))


class Canvas:
    """Linear float RGBA pixels, premultiplied-free; `over` composites, `glow` adds light."""

    def __init__(self, width, height, background=(0.0, 0.0, 0.0), opaque=True):
        self.width = width
        self.height = height
        count = width * height
        self.r = [background[0]] * count
        self.g = [background[1]] * count
        self.b = [background[2]] * count
        self.a = [1.0 if opaque else 0.0] * count

    def vertical_gradient(self, stops):
        """Fills every row with the colour interpolated between (position 0..1, colour) stops."""
        for y in range(self.height):
            t = y / (self.height - 1)
            for (p0, c0), (p1, c1) in zip(stops, stops[1:]):
                if p0 <= t <= p1:
                    color = mix(c0, c1, (t - p0) / (p1 - p0) if p1 > p0 else 0.0)
                    break
            else:
                color = stops[-1][1]
            start = y * self.width
            end = start + self.width
            self.r[start:end] = [color[0]] * self.width
            self.g[start:end] = [color[1]] * self.width
            self.b[start:end] = [color[2]] * self.width

    def over(self, index, color, coverage):
        """Paints `color` over the pixel with the given coverage (0..1)."""
        if coverage <= 0.0:
            return
        inv = 1.0 - coverage
        self.r[index] = self.r[index] * inv + color[0] * coverage
        self.g[index] = self.g[index] * inv + color[1] * coverage
        self.b[index] = self.b[index] * inv + color[2] * coverage
        self.a[index] = self.a[index] * inv + coverage

    def rect(self, x0, y0, x1, y1, color):
        """Hard-edged rectangle, clipped to the canvas."""
        x0, x1 = max(0, int(x0)), min(self.width, int(x1))
        y0, y1 = max(0, int(y0)), min(self.height, int(y1))
        if x0 >= x1:
            return
        for y in range(y0, y1):
            start = y * self.width
            self.r[start + x0:start + x1] = [color[0]] * (x1 - x0)
            self.g[start + x0:start + x1] = [color[1]] * (x1 - x0)
            self.b[start + x0:start + x1] = [color[2]] * (x1 - x0)
            self.a[start + x0:start + x1] = [1.0] * (x1 - x0)

    def shape(self, bounds, distance, color, edge=1.5, shade=None, opacity=1.0):
        """Fills the shape whose signed distance function is `distance(x, y)` inside `bounds`.

        `shade(x, y)`, when given, returns the colour at a point (for rim light and gradients)."""
        x0, y0, x1, y1 = bounds
        x0, x1 = max(0, int(x0)), min(self.width, int(math.ceil(x1)))
        y0, y1 = max(0, int(y0)), min(self.height, int(math.ceil(y1)))
        for y in range(y0, y1):
            row = y * self.width
            for x in range(x0, x1):
                cover = smooth(edge, distance(x + 0.5, y + 0.5)) * opacity
                if cover > 0.0:
                    self.over(row + x, shade(x + 0.5, y + 0.5) if shade else color, cover)

    def glow(self, cx, cy, radius, color, strength=1.0, opaque_only=True):
        """Adds light falling off as a Gaussian; on a transparent canvas it also raises the alpha."""
        reach = radius * 3.0
        x0, x1 = max(0, int(cx - reach)), min(self.width, int(cx + reach) + 1)
        y0, y1 = max(0, int(cy - reach)), min(self.height, int(cy + reach) + 1)
        inv = 1.0 / (radius * radius)
        for y in range(y0, y1):
            dy = y + 0.5 - cy
            row = y * self.width
            for x in range(x0, x1):
                dx = x + 0.5 - cx
                k = strength * math.exp(-(dx * dx + dy * dy) * inv)
                if k < 0.002:
                    continue
                i = row + x
                self.r[i] += color[0] * k
                self.g[i] += color[1] * k
                self.b[i] += color[2] * k
                if not opaque_only:
                    self.a[i] = min(1.0, self.a[i] + k)

    def rows(self, alpha):
        """Encodes the canvas as sRGB-ish 8-bit rows (values are already display values, clamped)."""
        out = []
        w = self.width
        for y in range(self.height):
            start = y * w
            row = bytearray()
            for i in range(start, start + w):
                row.append(int(clamp01(self.r[i]) * 255.0 + 0.5))
                row.append(int(clamp01(self.g[i]) * 255.0 + 0.5))
                row.append(int(clamp01(self.b[i]) * 255.0 + 0.5))
                if alpha:
                    row.append(int(clamp01(self.a[i]) * 255.0 + 0.5))
            out.append(bytes(row))
        return out

    def save(self, path, alpha=False):
        write_png(path, self.width, self.height, self.rows(alpha), alpha)
        print(f"wrote {path} ({os.path.getsize(path) // 1024} KiB)")


# ---------------------------------------------------------------- distance functions


def sd_circle(cx, cy, r):
    return lambda x, y: math.hypot(x - cx, y - cy) - r


def sd_ellipse(cx, cy, rx, ry):
    # A cheap approximation: scaled circle distance, good enough for soft edges.
    k = min(rx, ry)
    return lambda x, y: (math.hypot((x - cx) / rx, (y - cy) / ry) - 1.0) * k


def sd_round_box(cx, cy, hw, hh, radius):
    def d(x, y):
        qx = abs(x - cx) - hw + radius
        qy = abs(y - cy) - hh + radius
        outside = math.hypot(max(qx, 0.0), max(qy, 0.0))
        return outside + min(max(qx, qy), 0.0) - radius
    return d


def sd_trapezoid(cx, top, bottom, half_top, half_bottom, radius=0.0):
    """A vertical trapezoid from y=top (half width half_top) to y=bottom (half width half_bottom)."""
    def d(x, y):
        t = clamp01((y - top) / (bottom - top))
        half = lerp(half_top, half_bottom, t)
        dx = abs(x - cx) - half
        dy = max(top - y, y - bottom)
        outside = math.hypot(max(dx, 0.0), max(dy, 0.0))
        return outside + min(max(dx, dy), 0.0) - radius
    return d


def sd_capsule(ax, ay, bx, by, r):
    """A segment from (ax, ay) to (bx, by) with round ends of radius r."""
    vx, vy = bx - ax, by - ay
    length2 = vx * vx + vy * vy

    def d(x, y):
        t = clamp01(((x - ax) * vx + (y - ay) * vy) / length2)
        return math.hypot(x - ax - vx * t, y - ay - vy * t) - r
    return d


def sd_union(*fs):
    return lambda x, y: min(f(x, y) for f in fs)


# ---------------------------------------------------------------- backgrounds


def night_street(path):
    rng = random.Random(7)
    w, h = 1280, 720
    c = Canvas(w, h)
    c.vertical_gradient([
        (0.0, hex_color("05081a")),
        (0.55, hex_color("141c3f")),
        (0.72, hex_color("2a2550")),
        (1.0, hex_color("0d0c1c")),
    ])
    for _ in range(70):
        c.glow(rng.uniform(0, w), rng.uniform(0, h * 0.45), rng.uniform(0.8, 1.6), (0.8, 0.85, 1.0), rng.uniform(0.4, 0.9))
    c.glow(1040, 110, 38, hex_color("fff2d0"), 0.9)
    c.shape((990, 60, 1090, 160), sd_circle(1040, 110, 32), hex_color("fbf3dc"), edge=2.0)
    # Two rows of buildings: far ones lighter, near ones darker with lit windows.
    x = -20
    while x < w:
        bw = rng.randint(70, 150)
        top = rng.randint(250, 380)
        c.rect(x, top, x + bw, 560, hex_color("1b1d38"))
        x += bw + rng.randint(0, 10)
    x = -30
    while x < w:
        bw = rng.randint(110, 210)
        top = rng.randint(330, 460)
        c.rect(x, top, x + bw, 600, hex_color("0e0f22"))
        for wy in range(top + 20, 560, 38):
            for wx in range(x + 14, x + bw - 24, 34):
                if rng.random() < 0.45:
                    warm = rng.choice([hex_color("ffc46b"), hex_color("ffdca0"), hex_color("9fd4ff")])
                    c.rect(wx, wy, wx + 16, wy + 20, mix(warm, (0, 0, 0), rng.uniform(0.1, 0.4)))
        x += bw + rng.randint(8, 30)
    c.rect(0, 600, w, h, hex_color("15121f"))
    c.rect(0, 598, w, 602, hex_color("3a3250"))
    # Street lamps: posts and bright heads (the brightest spots of the picture).
    for lx in (150, 520, 890, 1210):
        c.rect(lx - 4, 420, lx + 4, 600, hex_color("08080f"))
        c.shape((lx - 30, 395, lx + 30, 440), sd_round_box(lx, 418, 22, 10, 6), hex_color("08080f"))
        c.glow(lx, 430, 70, hex_color("ff9a3c"), 0.55)
        c.glow(lx, 432, 14, hex_color("fff0c0"), 1.6)
        c.glow(lx, 640, 90, hex_color("ff9a3c"), 0.18)
    c.save(path)


def riverside_lanterns(path):
    rng = random.Random(11)
    w, h = 1280, 720
    c = Canvas(w, h)
    c.vertical_gradient([
        (0.0, hex_color("0a0a24")),
        (0.45, hex_color("2b1f4a")),
        (0.52, hex_color("4a2c52")),
        (0.53, hex_color("101533")),
        (1.0, hex_color("070a1c")),
    ])
    # Far shore hills.
    for i in range(6):
        cx = i * 260 + rng.randint(-40, 40)
        c.shape((cx - 320, 250, cx + 320, 390), sd_ellipse(cx, 390, 300, 110), hex_color("1a1333"), edge=3.0)
    c.rect(0, 375, w, 382, hex_color("140f2a"))
    # A wooden bridge on the left.
    c.shape((0, 300, 600, 382), sd_ellipse(240, 420, 340, 110), hex_color("0b0916"), edge=2.0)
    c.shape((0, 300, 600, 382), sd_ellipse(240, 440, 300, 95), hex_color("2f2250"), edge=2.0)
    # Floating lanterns on the sky and their reflections in the river.
    for _ in range(26):
        lx = rng.uniform(40, w - 40)
        ly = rng.uniform(60, 330)
        size = rng.uniform(4, 9)
        color = rng.choice([hex_color("ffb45c"), hex_color("ff8a3d"), hex_color("ffd28a")])
        c.glow(lx, ly, size * 3.5, color, 0.35)
        c.shape((lx - size, ly - size * 1.3, lx + size, ly + size * 1.3), sd_round_box(lx, ly, size * 0.7, size, size * 0.4), mix(color, (1, 1, 1), 0.4), edge=1.2)
        ry = 382 + (382 - ly) * 0.9
        if ry < h:
            c.glow(lx, ry, size * 2.2, color, 0.22)
    # Ripples: thin horizontal streaks of light on the water.
    for _ in range(60):
        sx = rng.uniform(0, w)
        sy = rng.uniform(400, 700)
        length = rng.uniform(20, 90)
        c.shape((sx - length, sy - 2, sx + length, sy + 2), sd_round_box(sx, sy, length, 0.8, 0.8), hex_color("ffb870"), edge=1.0, opacity=rng.uniform(0.15, 0.4))
    c.save(path)


def rooftop_dawn(path):
    rng = random.Random(3)
    w, h = 1280, 720
    c = Canvas(w, h)
    c.vertical_gradient([
        (0.0, hex_color("1c2a5a")),
        (0.35, hex_color("6c5a8e")),
        (0.58, hex_color("f2a07a")),
        (0.66, hex_color("ffd8a0")),
        (1.0, hex_color("3a2a3a")),
    ])
    c.glow(820, 470, 160, hex_color("ffcf8a"), 0.45)
    c.glow(820, 470, 40, hex_color("fff4d8"), 1.2)
    for _ in range(8):
        cx = rng.uniform(0, w)
        cy = rng.uniform(90, 280)
        c.shape((cx - 200, cy - 30, cx + 200, cy + 30), sd_ellipse(cx, cy, rng.uniform(110, 200), rng.uniform(10, 22)), hex_color("f6c2a8"), edge=10.0, opacity=0.35)
    # Skyline against the dawn.
    x = -10
    while x < w:
        bw = rng.randint(60, 140)
        top = rng.randint(400, 500)
        c.rect(x, top, x + bw, 560, hex_color("4a3350"))
        x += bw
    # The rooftop: railing and floor.
    c.rect(0, 560, w, h, hex_color("2a1e2e"))
    c.rect(0, 540, w, 548, hex_color("1a1220"))
    for px in range(20, w, 64):
        c.rect(px, 540, px + 6, 600, hex_color("1a1220"))
    c.rect(0, 596, w, 602, hex_color("1a1220"))
    c.save(path)


# ---------------------------------------------------------------- characters


def character(path, hair_long, accent, seed):
    """A standing figure in soft dark shapes with a rim light, a hair ornament and a pendant that glow."""
    rng = random.Random(seed)
    w, h = 400, 600
    c = Canvas(w, h, opaque=False)
    body_dark = hex_color("1a1830")
    rim = hex_color("6d6aa8")

    def shade(x, y):
        # Rim light on the right side, fading towards the middle.
        t = clamp01((x - 200) / 150.0)
        return mix(body_dark, rim, t * t * 0.8)

    cx = 200
    legs = sd_union(sd_round_box(cx - 34, 520, 26, 80, 18), sd_round_box(cx + 34, 520, 26, 80, 18))
    coat = sd_trapezoid(cx, 210, 500, 78, 118 if hair_long else 96, radius=14)
    arms = sd_union(sd_capsule(cx - 72, 238, cx - 98, 420, 21), sd_capsule(cx + 72, 238, cx + 98, 420, 21))
    shoulders = sd_ellipse(cx, 236, 92, 34)
    neck = sd_round_box(cx, 190, 20, 26, 10)
    head = sd_ellipse(cx, 130, 58, 68)
    if hair_long:
        hair = sd_union(sd_ellipse(cx, 118, 70, 74), sd_trapezoid(cx, 120, 300, 66, 84, radius=20))
    else:
        hair = sd_union(sd_ellipse(cx, 110, 68, 62), sd_round_box(cx, 150, 66, 30, 20))
    everything = (0, 40, w, h)
    c.shape(everything, legs, body_dark, edge=3.0, shade=shade)
    c.shape(everything, hair if hair_long else (lambda x, y: 1e9), body_dark, edge=3.0, shade=shade)
    c.shape(everything, arms, body_dark, edge=3.0, shade=shade)
    c.shape(everything, sd_union(coat, shoulders), body_dark, edge=3.0, shade=shade)
    c.shape(everything, neck, hex_color("2b2846"), edge=3.0)
    c.shape(everything, head, hex_color("2f2c4c"), edge=3.0, shade=lambda x, y: mix(hex_color("2f2c4c"), hex_color("8a86c4"), clamp01((x - 215) / 60.0) * 0.6))
    c.shape(everything, sd_union(sd_ellipse(cx, 92, 66, 40), sd_round_box(cx - 30, 110, 34, 16, 12)) if not hair_long else sd_ellipse(cx, 92, 70, 44), body_dark, edge=3.0, shade=shade)
    # Bright spots: a hair ornament and a pendant (they bloom when the sprite's brightness is raised).
    c.glow(cx + 48, 88, 6, accent, 1.4, opaque_only=False)
    c.glow(cx + 48, 88, 16, accent, 0.35, opaque_only=False)
    c.glow(cx, 250, 5, hex_color("ffffff"), 1.2, opaque_only=False)
    c.glow(cx, 250, 14, accent, 0.35, opaque_only=False)
    for _ in range(3):
        c.glow(cx + rng.uniform(-60, 60), rng.uniform(300, 460), 2.5, accent, 0.6, opaque_only=False)
    c.save(path, alpha=True)


def lantern(path):
    """A paper lantern: warm body, bright core, soft halo on a transparent canvas."""
    w, h = 200, 260
    c = Canvas(w, h, opaque=False)
    c.glow(100, 140, 60, hex_color("ff9a3c"), 0.45, opaque_only=False)
    c.shape((40, 70, 160, 210), sd_ellipse(100, 140, 58, 66), hex_color("ff8a3d"), edge=2.0,
            shade=lambda x, y: mix(hex_color("ffe2a8"), hex_color("e0562a"), clamp01(math.hypot(x - 100, y - 140) / 66.0)))
    for stripe in (110, 140, 170):
        c.shape((44, stripe - 2, 156, stripe + 2), sd_round_box(100, stripe, 56 * math.sqrt(max(0.0, 1 - ((stripe - 140) / 66.0) ** 2)), 1.0, 1.0), hex_color("b23a1e"), edge=1.0, opacity=0.6)
    c.shape((70, 62, 130, 82), sd_round_box(100, 72, 26, 8, 3), hex_color("3a2016"), edge=1.2)
    c.shape((70, 200, 130, 220), sd_round_box(100, 210, 26, 8, 3), hex_color("3a2016"), edge=1.2)
    c.shape((96, 10, 104, 66), sd_round_box(100, 38, 1.5, 28, 1.5), hex_color("3a2016"), edge=1.0)
    c.shape((94, 218, 106, 250), sd_round_box(100, 234, 3, 14, 3), hex_color("d04a24"), edge=1.0)
    c.glow(100, 140, 16, hex_color("fff6e0"), 1.0, opaque_only=False)
    c.save(path, alpha=True)


# ---------------------------------------------------------------- lens dirt


def dirt(path, seed, blobs, streaks):
    """Lens dirt: faint specks and smudges on black; bloom multiplies it with the glow."""
    rng = random.Random(seed)
    w, h = 640, 360
    c = Canvas(w, h)
    for _ in range(blobs):
        x, y = rng.uniform(0, w), rng.uniform(0, h)
        r = rng.uniform(4, 30)
        c.glow(x, y, r, (0.8, 0.78, 0.72), rng.uniform(0.08, 0.35))
    for _ in range(streaks):
        x, y = rng.uniform(0, w), rng.uniform(0, h)
        length = rng.uniform(30, 120)
        c.shape((x - length, y - 6, x + length, y + 6), sd_round_box(x, y, length, 2.0, 2.0), (0.6, 0.6, 0.55), edge=6.0, opacity=rng.uniform(0.08, 0.2))
    for _ in range(blobs * 3):
        c.glow(rng.uniform(0, w), rng.uniform(0, h), rng.uniform(0.8, 2.0), (1, 1, 1), rng.uniform(0.2, 0.6))
    c.save(path)


def main():
    root = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content")
    root = os.path.normpath(root)
    night_street(os.path.join(root, "bg", "night_street.png"))
    riverside_lanterns(os.path.join(root, "bg", "riverside_lanterns.png"))
    rooftop_dawn(os.path.join(root, "bg", "rooftop_dawn.png"))
    character(os.path.join(root, "characters", "xiao.png"), True, hex_color("ffd27a"), 21)
    character(os.path.join(root, "characters", "yuan.png"), False, hex_color("9fdcff"), 22)
    lantern(os.path.join(root, "characters", "lantern.png"))
    dirt(os.path.join(root, "textures", "dirt_soft.png"), 5, 40, 6)
    dirt(os.path.join(root, "textures", "dirt_smudge.png"), 9, 18, 22)


if __name__ == "__main__":
    main()
