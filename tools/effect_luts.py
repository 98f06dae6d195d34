#!/usr/bin/env python3
"""Generates the look-up textures of the chromatic-aberration and colour-grading effect templates.

    python3 tools/effect_luts.py [content-root]

Writes, under textures/:
- aberration_spectrum.png and aberration_amber.png: 3 x 1 fringe strips (sampled along their width);
- grade_warm.png and grade_cool.png: 16-entry low-range look-up strips (256 x 16: 16 slices side by side, blue
  choosing the slice, red growing to the right and green downwards);
- grade_teal_orange.cube and grade_bleach.cube: 17-entry external look-up tables in the .cube text format.
Only the standard library is used, through the PNG writer of content_generator.py.
"""

import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from content_generator import write_png  # noqa: E402


def clamp(x):
    return min(1.0, max(0.0, x))


def luma(r, g, b):
    return 0.2126 * r + 0.7152 * g + 0.0722 * b


def warm(r, g, b):
    return clamp(r * 1.08 + 0.03), clamp(g * 1.0 + 0.01), clamp(b * 0.86)


def cool(r, g, b):
    return clamp(r * 0.88), clamp(g * 0.98 + 0.01), clamp(b * 1.1 + 0.04)


def teal_orange(r, g, b):
    # Shadows towards teal, highlights towards orange, split by luminance.
    y = luma(r, g, b)
    shadow, light = (0.0, 0.45, 0.5), (1.0, 0.6, 0.3)
    t = y * y * (3.0 - 2.0 * y)
    tone = tuple(shadow[i] * (1.0 - t) + light[i] * t for i in range(3))
    return tuple(clamp(c * 0.7 + tone[i] * y * 0.45) for i, c in enumerate((r, g, b)))


def bleach(r, g, b):
    # Half the saturation, a little more contrast.
    y = luma(r, g, b)
    out = []
    for c in (r, g, b):
        c = y + (c - y) * 0.5
        out.append(clamp((c - 0.5) * 1.2 + 0.5))
    return tuple(out)


def strip(path, size, look):
    width = size * size
    rows = []
    for g in range(size):
        row = bytearray()
        for b in range(size):
            for r in range(size):
                out = look(r / (size - 1), g / (size - 1), b / (size - 1))
                row += bytes(round(c * 255) for c in out) + b"\xff"
        rows.append(bytes(row))
    write_png(path, width, size, rows, alpha=True)


def cube(path, title, size, look):
    lines = [f'TITLE "{title}"', f"LUT_3D_SIZE {size}"]
    for b in range(size):
        for g in range(size):
            for r in range(size):
                out = look(r / (size - 1), g / (size - 1), b / (size - 1))
                lines.append(" ".join(f"{c:.6f}" for c in out))
    with open(path, "w", encoding="ascii", newline="\n") as f:
        f.write("\n".join(lines) + "\n")


def main():
    root = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content")
    textures = os.path.join(root, "textures")
    os.makedirs(textures, exist_ok=True)
    write_png(os.path.join(textures, "aberration_spectrum.png"), 3, 1, [bytes([255, 0, 0, 0, 255, 0, 0, 0, 255])], alpha=False)
    write_png(os.path.join(textures, "aberration_amber.png"), 3, 1, [bytes([255, 140, 0, 255, 255, 255, 0, 120, 255])], alpha=False)
    strip(os.path.join(textures, "grade_warm.png"), 16, warm)
    strip(os.path.join(textures, "grade_cool.png"), 16, cool)
    cube(os.path.join(textures, "grade_teal_orange.cube"), "teal and orange", 17, teal_orange)
    cube(os.path.join(textures, "grade_bleach.cube"), "bleach bypass", 17, bleach)


if __name__ == "__main__":
    main()
