#version 330
// Vertex stage of the motion blur's reconstruction, drawn as one quad per tile (see TileQuads): each vertex carries
// its tile's index in its texture coordinate, takes the neighbour maximum (the longest blur half-vector among the
// tile maxima of its tile and the eight around it) and hands it to every fragment.
// A tile whose neighbour maximum is under half a pixel collapses to a point, so its pixels are not shaded and keep
// what the target holds (the scene). Any other tile's quad shrinks to the part of it that a blur can reach: every tap
// of a pixel lies within the neighbour maximum's length (plus the rounding to a pixel, 0.71) of it, and a tap changes
// the pixel only where something moves, which is within a pixel of a moving pixel that the tile maxima read (every
// other pixel of every other row; each tile keeps the box of those). Pixels farther than that from the boxes of the
// nine tiles would come out as the scene itself, so they are left out with the still tiles.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
uniform sampler2D tileMaxTex;
uniform vec4 tileGrid;        // tile size, picture width and height (pixels), tile columns
out vec2 fragTexCoord;
out vec4 fragColor;
flat out vec2 tileBlur;

#define PACK 4096.0

// how far beyond the neighbour maximum's length the pixels of a box are reached: 0.71 for the tap's pixel, 1 for a
// moving pixel next to those read, and more than a pixel to spare
#define REACH_MARGIN 3.0

vec2 longest(vec2 a, vec2 b)
{
    return dot(b, b) > dot(a, a) ? b : a;
}

// where motion_tiles.fs keeps a tile: sixteen to a 4x4 block; block k at slot k / 64 of the (k % 64)th 64x64 bin of
// a row, sixteen slots across a bin, then the next four rows
ivec2 tileTexel(ivec2 tile)
{
    int index = tile.y * int(tileGrid.w) + tile.x;
    int block = index / 16, lane = index % 16, slot = block / 64;
    return ivec2((block % 64) * 64 + (slot % 16) * 4 + lane % 4, (slot / 16) * 4 + lane / 4);
}

void main()
{
    ivec2 tile = ivec2(vertexTexCoord);
    int size = int(tileGrid.x);
    ivec2 last = (ivec2(tileGrid.yz) + size - 1) / size - 1;
    vec4 nine[9];
    vec2 best = vec2(0.0);
    for (int y = -1; y <= 1; y++)
    {
        for (int x = -1; x <= 1; x++)
        {
            ivec2 other = clamp(tile + ivec2(x, y), ivec2(0), last);
            vec4 t = texelFetch(tileMaxTex, tileTexel(other), 0);
            nine[(y + 1) * 3 + x + 1] = vec4(t.zw, vec2(other * size));
            best = longest(best, t.xy);
        }
    }

    // this tile's rectangle (GL pixels, y up) and the part of it within reach of what moves around it: each tile's
    // box of moving pixels read (first and last column and row, unpacked from z and w) grown by the reach
    vec2 picture = tileGrid.yz;
    vec2 lo = vec2(tile * size);
    vec2 hi = min(lo + float(size), picture);
    vec2 reachLo = hi, reachHi = lo;
    bool reached = false;
    float reach = length(best) + REACH_MARGIN;
    for (int i = 0; i < 9; i++)
    {
        vec2 folded = nine[i].xy, corner = nine[i].zw;
        vec2 first = floor(folded / PACK);
        vec2 from = max(lo, corner + first - 1.0 - reach);
        vec2 to = min(hi, corner + folded - first * PACK + reach); // one past the last: (last + 1) - 1 + 1
        if (folded.x >= 0.0 && all(lessThan(from, to)))
        {
            reachLo = min(reachLo, from);
            reachHi = max(reachHi, to);
            reached = true;
        }
    }

    // the vertex stays on its corner of the tile, moved onto the same corner of the reached part (whole pixels)
    vec2 corner = vec2(vertexPosition.x, picture.y - vertexPosition.y);
    vec2 at = mix(floor(reachLo), ceil(reachHi), greaterThan(corner, (lo + hi) * 0.5));
    tileBlur = best;
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    gl_Position = dot(best, best) < 0.25 || !reached ? vec4(0.0, 0.0, 0.0, 1.0) : mvp * vec4(at.x, picture.y - at.y, 0.0, 1.0);
}
