#version 330
// Motion blur, tile maximum in one step: each fragment covers one tile (tileSize pixels square) and keeps the
// longest velocity among every other pixel of every other row of it, as a blur half-vector (velocity x shutter /
// 720, kept to maxRadius pixels), and in z and w the box of the pixels read that move, first and last column in z,
// first and last row in w, each as (first + 1) * 4096 + last + 1 from the tile's corner (exact in a float for
// tiles under 4000 pixels; -1 when nothing moves). The tiles are
// laid out sixteen to a 4x4 block, the first 64 blocks each in a 64x64 bin of its own (see tileTexel in tiles.vs),
// so that the software renderer shares them among all of its threads; the neighbour maximum is taken from them by
// the full-resolution pass's vertex stage (tiles.vs).
in vec2 fragTexCoord;
uniform sampler2D texture0;  // velocity (xy, GL pixels per frame)
uniform vec4 tileParams;     // tile size, velocity scale (shutter / 720), max radius, tile columns
out vec4 finalColor;

#define NONE 65536.0
#define PACK 4096.0

vec2 longest(vec2 a, vec2 b)
{
    return dot(b, b) > dot(a, a) ? b : a;
}

void main()
{
    ivec2 size = textureSize(texture0, 0);
    ivec2 p = ivec2(gl_FragCoord.xy);
    int slot = (p.y / 4) * 16 + (p.x % 64) / 4;
    int index = (slot * 64 + p.x / 64) * 16 + (p.y % 4) * 4 + (p.x % 4);
    int columns = int(tileParams.w);
    ivec2 tile = ivec2(index % columns, index / columns);
    int n = int(tileParams.x);

    // rows 0, 2, 4... of the picture: those among this tile's rows tile.y*n .. tile.y*n+n-1, the last kept inside
    int first = (tile.y * n + 1) / 2;
    int end = (tile.y * n + n + 1) / 2;
    int lastRow = (size.y + 1) / 2 - 1;
    vec2 best = vec2(0.0);
    vec4 box = vec4(NONE, NONE, -1.0, -1.0);
    for (int r = first; r < end; r++)
    {
        int y = 2 * min(r, lastRow);
        for (int x = 0; x < n; x += 2)
        {
            ivec2 at = min(ivec2(tile.x * n + x, y), size - 1);
            vec2 v = texelFetch(texture0, at, 0).xy;
            best = longest(best, v);
            box = dot(v, v) > 0.0 ? vec4(min(box.xy, vec2(at)), max(box.zw, vec2(at))) : box;
        }
    }

    best *= tileParams.y;
    float len = length(best);
    best *= len > tileParams.z ? tileParams.z / len : 1.0;
    // the corner's own row may hold no row read (a last tile of one row, below which the picture ends): -1 from it
    vec4 local = box - vec2(tile * n).xyxy + 1.0;
    vec2 folded = box.z >= box.x ? local.xy * PACK + local.zw : vec2(-1.0);
    finalColor = vec4(best, folded);
}
