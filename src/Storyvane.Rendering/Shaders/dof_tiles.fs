#version 330
#extension GL_ARB_gpu_shader5 : enable
// Depth of field, the largest near-field circle of confusion (in front of the focus) around each tile of the
// half-resolution picture, so that the gather takes only the rings of taps whose near blur can count there (the far
// field needs no tiles: a tap's far blur counts only up to the gathering pixel's own).
// ROWS: drawn beside the picture in the prefilter's target, in the same pass (on a software renderer each pass
// waits for all its rasteriser threads): for each tile column and row of blocks, the near radius at the nearest depth
// of the tile's span of 2x2 blocks. The radius grows with the depth, so that is at least as near as each block's own
// signed value; the gather's rings beyond what the blocks' values need add exactly nothing, so the bound changes no
// pixel.
// Then each tile (kept in bands, see below) keeps the largest of the row maxima of itself and its eight neighbours (a tap reaches at most one
// tile away), reading the three columns over the three tiles' rows.
in vec2 fragTexCoord;
uniform sampler2D texture0;  // the prefilter's target, the row maxima from column tileParams.y on
uniform vec4 tileParams;     // tile size (half-resolution texels), where the row maxima start, tile columns, rows
out vec4 finalColor;

#if defined(ROWS)
uniform sampler2D depthTex;  // depth, scene units (metres)
uniform vec4 lens;           // as the prefilter's
#include "dof_lens.glsl"

void main()
{
    ivec2 at = ivec2(gl_FragCoord.xy);
    int n = int(tileParams.x);
    int width = int(tileParams.y);
    float nearest = 1e30;
    for (int k = 0; k < n; k++)
    {
        float zs[4];
        depthsOf(ivec2(min((at.x - width) * n + k, width - 1), at.y) * 2, zs);
        nearest = min(nearest, min(min(zs[0], zs[1]), min(zs[2], zs[3])));
    }

    finalColor = vec4(max(-(coc(nearest) * 0.5), 0.0), 0.0, 0.0, 1.0);
}
#else
uniform vec2 tileBands;      // bands, tile columns: tile (x, y) is kept at (x + columns * (y % bands), y / bands)

void main()
{
    // the rows of tiles laid side by side in bands, so that the tiles spread over many of the renderer's bins (and
    // threads) instead of the one a target of one texel per tile fills
    ivec2 at = ivec2(gl_FragCoord.xy);
    int bands = int(tileBands.x);
    int columns = int(tileBands.y);
    ivec2 tile = ivec2(at.x % columns, at.y * bands + at.x / columns);
    int n = int(tileParams.x);
    int first = int(tileParams.y);
    int top = int(tileParams.w) - 1;
    float largest = 0.0;
    for (int x = -1; x <= 1; x++)
    {
        int column = first + clamp(tile.x + x, 0, columns - 1);
        for (int y = -n; y < 2 * n; y++)
        {
            largest = max(largest, texelFetch(texture0, ivec2(column, clamp(tile.y * n + y, 0, top)), 0).r);
        }
    }

    finalColor = vec4(largest, 0.0, 0.0, 1.0);
}
#endif
