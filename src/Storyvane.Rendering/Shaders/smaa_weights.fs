#version 330
// Morphological anti-aliasing, step 2 of 3: blending weights. For each edge of this pixel (below it: a horizontal
// run; left of it: a vertical run) the run is followed both ways, up to the quality's search steps, to its ends; at
// each end the crossing edge tells which way the outline steps (pattern 1: to the negative side, below / left;
// 2: to the positive side, this pixel's row / column; 0: none or not found; 3: both). The area table, built from
// those two distances and two patterns, gives the share of each pixel beside the edge that belongs to the other side.
// Out: x = this pixel takes from below, y = the pixel below takes from this one, z = this pixel takes from the left,
// w = the pixel to the left takes from this one.
in vec2 fragTexCoord;
uniform sampler2D texture0;   // edges: r = left, g = below
uniform sampler2D areaTable;  // 4 x 4 tiles of CELLS x CELLS; tile (pattern at the d1 end, at the d2 end), texel (d1, d2)
uniform int steps;            // longest search each way, in pixels (< CELLS)
out vec4 finalColor;

#define CELLS 17

vec2 edgesAt(ivec2 p, ivec2 last)
{
    // Outside the picture there are no edges, so a run ends at the border without a crossing edge.
    if (any(lessThan(p, ivec2(0))) || any(greaterThan(p, last)))
    {
        return vec2(0.0);
    }

    return texelFetch(texture0, p, 0).rg;
}

// Pixels on the run beyond p, walking by `along`; the run is the edge component `c` of each pixel.
int runLength(ivec2 p, ivec2 along, int c, ivec2 last)
{
    int d = 0;
    while (d < steps && edgesAt(p + (d + 1) * along, last)[c] > 0.5)
    {
        d++;
    }

    return d;
}

// Crossing pattern at the boundary `end` (the first pixel past the run's end, on the positive side), whose
// negative-side neighbour is end - across; the crossing edges are component `c` of those pixels.
int crossing(ivec2 end, ivec2 across, int c, ivec2 last)
{
    int positive = edgesAt(end, last)[c] > 0.5 ? 2 : 0;
    int negative = edgesAt(end - across, last)[c] > 0.5 ? 1 : 0;
    return positive + negative;
}

vec2 area(int d1, int d2, int e1, int e2)
{
    return texelFetch(areaTable, ivec2(e1 * CELLS + d1, e2 * CELLS + d2), 0).rg;
}

void main()
{
    ivec2 p = ivec2(gl_FragCoord.xy);
    ivec2 last = textureSize(texture0, 0) - 1;
    vec2 e = texelFetch(texture0, p, 0).rg;
    vec4 weights = vec4(0.0);
    if (e.g > 0.5)
    {
        // Horizontal run under this row: ends to the left and right, crossing edges are left edges (r) at the ends.
        int d1 = runLength(p, ivec2(-1, 0), 1, last);
        int d2 = runLength(p, ivec2(1, 0), 1, last);
        int e1 = d1 < steps ? crossing(p + ivec2(-d1, 0), ivec2(0, 1), 0, last) : 0;
        int e2 = d2 < steps ? crossing(p + ivec2(d2 + 1, 0), ivec2(0, 1), 0, last) : 0;
        weights.xy = area(d1, d2, e1, e2);
    }

    if (e.r > 0.5)
    {
        // Vertical run left of this column: ends below and above, crossing edges are bottom edges (g) at the ends.
        int d1 = runLength(p, ivec2(0, -1), 0, last);
        int d2 = runLength(p, ivec2(0, 1), 0, last);
        int e1 = d1 < steps ? crossing(p + ivec2(0, -d1), ivec2(1, 0), 1, last) : 0;
        int e2 = d2 < steps ? crossing(p + ivec2(0, d2 + 1), ivec2(1, 0), 1, last) : 0;
        weights.zw = area(d1, d2, e1, e2);
    }

    finalColor = weights;
}
