#version 330
// Depth of field, the largest near-field circle of confusion (in front of the focus) around each tile of the
// half-resolution picture, so that the gather takes only the rings of taps whose near blur can count there (the far
// field needs no tiles: a tap's far blur counts only up to the gathering pixel's own). ROWS: each texel covers
// tileSize texels of one row and keeps the largest near radius (minus the prefilter's alpha, where it is negative);
// then each tile keeps the largest of the row maxima of itself and its eight neighbours (a tap reaches at most one
// tile away), reading the three columns over the three tiles' rows.
in vec2 fragTexCoord;
uniform sampler2D texture0;  // ROWS: the prefiltered picture; then the row maxima
uniform vec4 tileParams;     // tile size (half-resolution texels), unused...
out vec4 finalColor;

void main()
{
    ivec2 size = textureSize(texture0, 0);
    ivec2 tile = ivec2(gl_FragCoord.xy);
    int n = int(tileParams.x);
    float largest = 0.0;
#if defined(ROWS)
    for (int x = 0; x < n; x++)
    {
        largest = max(largest, -texelFetch(texture0, ivec2(min(tile.x * n + x, size.x - 1), tile.y), 0).a);
    }
#else
    int top = size.y - 1;
    for (int x = -1; x <= 1; x++)
    {
        int column = clamp(tile.x + x, 0, size.x - 1);
        for (int y = -n; y < 2 * n; y++)
        {
            largest = max(largest, texelFetch(texture0, ivec2(column, clamp(tile.y * n + y, 0, top)), 0).r);
        }
    }
#endif
    finalColor = vec4(largest, 0.0, 0.0, 1.0);
}
