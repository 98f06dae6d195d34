#version 330
// Motion blur, tile maximum in two steps, so that the first runs over many fragments: ROWS: each texel covers
// tileSize pixels of every other row and keeps the longest velocity among them (every other pixel is read), and the
// first and last column read that moves; then each texel covers the rows of a tile and keeps the longest, as a blur
// half-vector (velocity x shutter / 720, kept to maxRadius pixels), and in its second attachment the box of the
// pixels read that move (GL pixels: first column, first row, last column, last row; the last before the first when
// nothing moves). The neighbour maximum is taken from these tiles by the full-resolution pass's vertex stage (tiles.vs).
in vec2 fragTexCoord;
uniform sampler2D texture0;  // ROWS: velocity (xy, GL pixels per frame); then the row maxima
uniform vec4 tileParams;     // tile size, velocity scale (shutter / 720), max radius, unused
layout(location = 0) out vec4 finalColor;
#if !defined(ROWS)
layout(location = 1) out vec4 motionBox;
#endif

#define NONE 65536.0

vec2 longest(vec2 a, vec2 b)
{
    return dot(b, b) > dot(a, a) ? b : a;
}

void main()
{
    ivec2 size = textureSize(texture0, 0);
    ivec2 tile = ivec2(gl_FragCoord.xy);
    vec2 best = vec2(0.0);
    int n = int(tileParams.x);
#if defined(ROWS)
    ivec2 origin = ivec2(tile.x * n, tile.y * 2);
    float first = NONE, last = -1.0;
    for (int x = 0; x < n; x += 2)
    {
        ivec2 at = min(origin + ivec2(x, 0), size - 1);
        vec2 v = texelFetch(texture0, at, 0).xy;
        best = longest(best, v);
        bool moves = dot(v, v) > 0.0;
        first = moves ? min(first, float(at.x)) : first;
        last = moves ? max(last, float(at.x)) : last;
    }

    finalColor = vec4(best, first, last);
#else
    // the row maxima hold every other row (rows 0, 2, 4...): those of this tile's rows tile.y*n .. tile.y*n+n-1
    int first = (tile.y * n + 1) / 2;
    int end = (tile.y * n + n + 1) / 2;
    vec4 box = vec4(NONE, NONE, -1.0, -1.0);
    for (int y = first; y < end; y++)
    {
        vec4 row = texelFetch(texture0, ivec2(tile.x, min(y, size.y - 1)), 0);
        best = longest(best, row.xy);
        bool moves = row.w >= 0.0;
        float pixelRow = float(2 * min(y, size.y - 1));
        box = moves ? vec4(min(box.x, row.z), min(box.y, pixelRow), max(box.z, row.w), max(box.w, pixelRow)) : box;
    }

    best *= tileParams.y;
    float len = length(best);
    best *= len > tileParams.z ? tileParams.z / len : 1.0;
    finalColor = vec4(best, 0.0, 1.0);
    motionBox = box;
#endif
}
