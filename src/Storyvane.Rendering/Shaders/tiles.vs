#version 330
// Vertex stage of the motion blur's reconstruction, drawn as one quad per tile (see TileQuads): each vertex carries
// its tile's index in its texture coordinate, takes the neighbour maximum (the longest blur half-vector among the
// tile maxima of its tile and the eight around it) and hands it to every fragment.
// A tile whose neighbour maximum is under half a pixel collapses to a point, so its pixels are not shaded and keep
// what the target holds (the scene). Any other tile's quad shrinks to the part of it that a blur can reach: every tap
// of a pixel lies within the neighbour maximum's length (plus the rounding to a pixel, 0.71) of it, and a tap changes
// the pixel only where something moves, which is within a pixel of a tile whose maximum is not zero (the maxima read
// every other pixel of every other row). Pixels farther than that from every moving tile would come out as the scene
// itself, so they are left out with the still tiles.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
uniform sampler2D tileMaxTex;
uniform vec4 tileGrid;        // tile size, picture width and height (pixels), unused
out vec2 fragTexCoord;
out vec4 fragColor;
flat out vec2 tileBlur;

// how far beyond the neighbour maximum's length a moving tile is reached: 0.71 for the tap's pixel, 1 for a moving
// pixel next to the sampled ones, and more than a pixel to spare
#define REACH_MARGIN 3.0

vec2 longest(vec2 a, vec2 b)
{
    return dot(b, b) > dot(a, a) ? b : a;
}

void main()
{
    ivec2 tile = ivec2(vertexTexCoord);
    ivec2 last = textureSize(tileMaxTex, 0) - 1;
    vec2 blur[9];
    vec2 best = vec2(0.0);
    for (int y = -1; y <= 1; y++)
    {
        for (int x = -1; x <= 1; x++)
        {
            vec2 v = texelFetch(tileMaxTex, clamp(tile + ivec2(x, y), ivec2(0), last), 0).xy;
            blur[(y + 1) * 3 + x + 1] = v;
            best = longest(best, v);
        }
    }

    // this tile's rectangle (GL pixels, y up) and the part of it within reach of a moving tile
    float size = tileGrid.x;
    vec2 picture = tileGrid.yz;
    vec2 lo = vec2(tile) * size;
    vec2 hi = min(lo + size, picture);
    vec2 reachLo = hi, reachHi = lo;
    float reach = length(best) + REACH_MARGIN;
    for (int y = -1; y <= 1; y++)
    {
        for (int x = -1; x <= 1; x++)
        {
            vec2 v = blur[(y + 1) * 3 + x + 1];
            if (dot(v, v) > 0.0)
            {
                vec2 otherLo = vec2(clamp(tile + ivec2(x, y), ivec2(0), last)) * size;
                vec2 otherHi = min(otherLo + size, picture);
                reachLo = min(reachLo, max(lo, otherLo - reach));
                reachHi = max(reachHi, min(hi, otherHi + reach));
            }
        }
    }

    // the vertex stays on its corner of the tile, moved onto the same corner of the reached part (whole pixels)
    vec2 corner = vec2(vertexPosition.x, picture.y - vertexPosition.y);
    vec2 at = mix(floor(reachLo), ceil(reachHi), greaterThan(corner, (lo + hi) * 0.5));
    tileBlur = best;
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    gl_Position = dot(best, best) < 0.25 ? vec4(0.0, 0.0, 0.0, 1.0) : mvp * vec4(at.x, picture.y - at.y, 0.0, 1.0);
}
