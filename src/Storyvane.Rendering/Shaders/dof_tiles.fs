#version 330
// Depth of field, the largest circle of confusion around each tile of the half-resolution picture, so that the
// gather takes only the rings of taps that can count there. ROWS: each texel covers tileSize texels of one row and
// keeps the largest |CoC| (alpha of the prefilter's output); then each texel covers tileSize of those rows;
// NEIGHBOURS: the largest among a tile and its eight neighbours (a tap reaches at most one tile away).
in vec2 fragTexCoord;
uniform sampler2D texture0;  // ROWS: the prefiltered picture; then the row maxima; NEIGHBOURS: the tile maxima
uniform vec4 tileParams;     // tile size (half-resolution texels), unused...
out vec4 finalColor;

void main()
{
    ivec2 size = textureSize(texture0, 0);
    ivec2 tile = ivec2(gl_FragCoord.xy);
    float largest = 0.0;
#if defined(NEIGHBOURS)
    for (int y = -1; y <= 1; y++)
    {
        for (int x = -1; x <= 1; x++)
        {
            largest = max(largest, texelFetch(texture0, clamp(tile + ivec2(x, y), ivec2(0), size - 1), 0).r);
        }
    }
#elif defined(ROWS)
    int n = int(tileParams.x);
    for (int x = 0; x < n; x++)
    {
        largest = max(largest, abs(texelFetch(texture0, ivec2(min(tile.x * n + x, size.x - 1), tile.y), 0).a));
    }
#else
    int n = int(tileParams.x);
    for (int y = 0; y < n; y++)
    {
        largest = max(largest, texelFetch(texture0, ivec2(tile.x, min(tile.y * n + y, size.y - 1)), 0).r);
    }
#endif
    finalColor = vec4(largest, 0.0, 0.0, 1.0);
}
