#!/usr/bin/env python3
"""Generates the vignette effect's mask textures: white keeps the picture, black takes the vignette colour.

    python3 tools/vignette_masks.py [content-root]

Writes textures/vignette_oval.png (a soft oval that darkens towards the edges and corners) and
textures/vignette_letterbox.png (black bars at the top and bottom with a short soft edge). Only the standard
library is used, through the PNG writer of content_generator.py.
"""

import math
import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from content_generator import write_png  # noqa: E402

WIDTH, HEIGHT = 640, 360


def smoothstep(edge0, edge1, x):
    t = min(1.0, max(0.0, (x - edge0) / (edge1 - edge0)))
    return t * t * (3.0 - 2.0 * t)


def grey_rows(value_at):
    rows = []
    for y in range(HEIGHT):
        row = bytearray()
        for x in range(WIDTH):
            v = int(round(255 * min(1.0, max(0.0, value_at((x + 0.5) / WIDTH, (y + 0.5) / HEIGHT)))))
            row += bytes((v, v, v))
        rows.append(bytes(row))
    return rows


def oval(u, v):
    """1 inside an ellipse filling most of the frame, falling smoothly to 0 at the corners."""
    d = math.hypot((u - 0.5) / 0.5, (v - 0.5) / 0.5)
    return 1.0 - smoothstep(0.55, 1.35, d)


def letterbox(u, v):
    """Bars of 12% of the height at the top and bottom, with a soft edge of 2%."""
    edge = min(v, 1.0 - v)
    return smoothstep(0.11, 0.13, edge)


def main():
    root = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content")
    root = os.path.normpath(root)
    write_png(os.path.join(root, "textures", "vignette_oval.png"), WIDTH, HEIGHT, grey_rows(oval), alpha=False)
    write_png(os.path.join(root, "textures", "vignette_letterbox.png"), WIDTH, HEIGHT, grey_rows(letterbox), alpha=False)


if __name__ == "__main__":
    main()
