#!/usr/bin/env python3
"""Generates the area table of the morphological anti-aliasing filter (SMAA mode).

    python3 tools/smaa_area.py [content-root]

Writes textures/smaa_area.png. An edge run is a row of pixels that all have an edge on the same side (for a
horizontal run: between each pixel and the pixel below it). The filter finds, for a pixel on the run, the distances
d1 and d2 (in pixels, 0..MAX_DISTANCE) to the run's two ends and, at each end, which way the crossing edge goes:

    0  no crossing edge (or a run longer than the search: the end is not known)
    1  the crossing edge lies on the negative side (the row below / column to the left): the outline steps down there
    2  the crossing edge lies on the positive side (the row above / column to the right): the outline steps up there
    3  both sides: no slope can be told

The outline the staircase stands for is rebuilt as two straight halves: from each end, at height +1/2 (pattern 2),
-1/2 (pattern 1) or 0 (patterns 0 and 3) above the edge line, to the run's centre at height 0. Two opposite ends
give one straight line through the run (a Z), equal ends a roof (a U), one end an L that reaches the centre. For the
pixel on the run, the area between that outline and the edge line above the line is the share of the pixel on the
positive side that belongs to the negative side's colour, and the area below it the share of the negative side's
pixel that belongs to the positive side's colour.

Layout: 4 x 4 tiles of (MAX_DISTANCE + 1)^2 texels; tile column = pattern at the d1 end, tile row (from the top) =
pattern at the d2 end; inside a tile, x = d1 and y (from the top) = d2. Red = positive side's area, green = negative
side's area, both 0..1 in 8 bits; blue 0, opaque. Only the standard library is used, through the PNG writer of
content_generator.py.
"""

import os
import sys

sys.path.insert(0, os.path.dirname(os.path.abspath(__file__)))
from content_generator import write_png  # noqa: E402

MAX_DISTANCE = 16
CELLS = MAX_DISTANCE + 1
SIZE = 4 * CELLS
SAMPLES = 256  # midpoint samples across the pixel: the outline is piecewise linear, so this is exact to < 1e-5


def end_height(pattern):
    return {1: -0.5, 2: 0.5}.get(pattern, 0.0)


def outline(x, d1, d2, e1, e2):
    """Height of the rebuilt outline above the edge line at x, in the pixel's frame (the pixel spans 0..1)."""
    left, right = -float(d1), float(d2) + 1.0
    centre = 0.5 * (left + right)
    if x < centre:
        return end_height(e1) * (centre - x) / (centre - left)
    return end_height(e2) * (x - centre) / (right - centre)


def areas(d1, d2, e1, e2):
    above = below = 0.0
    for i in range(SAMPLES):
        h = outline((i + 0.5) / SAMPLES, d1, d2, e1, e2)
        above += max(h, 0.0)
        below += max(-h, 0.0)
    return above / SAMPLES, below / SAMPLES


def rows():
    out = []
    for y in range(SIZE):
        e2, d2 = divmod(y, CELLS)
        row = bytearray()
        for x in range(SIZE):
            e1, d1 = divmod(x, CELLS)
            above, below = areas(d1, d2, e1, e2)
            row += bytes((int(round(255 * above)), int(round(255 * below)), 0, 255))
        out.append(bytes(row))
    return out


def main():
    root = sys.argv[1] if len(sys.argv) > 1 else os.path.join(os.path.dirname(os.path.abspath(__file__)), "..", "content")
    path = os.path.join(root, "textures", "smaa_area.png")
    write_png(path, SIZE, SIZE, rows(), alpha=True)
    print(f"wrote {path} ({SIZE}x{SIZE})")


if __name__ == "__main__":
    main()
