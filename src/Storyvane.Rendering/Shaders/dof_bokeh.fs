#version 330
// Depth of field, half resolution: a gather over a disc of rings (TAPS taps spread evenly over the disc of the
// largest radius). Far field: a tap counts when its blur, no larger than this pixel's own, reaches this pixel, so a
// sharp pixel gathers nothing from the blurred background behind it. Near field: a tap counts when its own near
// blur reaches this pixel, weighted by the share of its blur disc one tap stands for; the sum is the near field's
// coverage (alpha), which lets a blurred foreground spread over what lies behind it. A near blur under half a
// pixel (full resolution) counts as none.
// Output: far field mixed under the near field by its coverage; alpha: the coverage, or -1 for a sharp texel (no
// far blur, no near coverage), which the composite must not filter into a blurred pixel beside it.
in vec2 fragTexCoord;
uniform sampler2D texture0;   // prefiltered colour (rgb) and CoC radius (a, half-resolution px)
uniform vec4 kernel;          // largest radius (half px), the area one tap stands for / pi, ring spacing (half px), unused

#if defined(SIZE_1) && defined(SIZE_2)
#define TAPS 71
#elif defined(SIZE_2)
#define TAPS 43
#elif defined(SIZE_1)
#define TAPS 22
#else
#define TAPS 16
#endif
uniform vec3 taps[TAPS];       // each tap's offset in whole half-resolution pixels (xy) and its distance (z), ring by ring from the centre
uniform sampler2D tileTex;     // largest near-field CoC (half px) around each tile (dof_tiles.fs), in bands
uniform vec2 tileBands;        // bands, tile columns: tile (x, y) is kept at (x + columns * (y % bands), y / bands)
uniform vec4 rings;            // ring count, taps on the first ring (ring k has k times as many), tile size, unused
uniform vec2 halfSize;         // the half-resolution picture's size (texture0 is wider: dof_prefilter.fs)
out vec4 finalColor;

vec4 far = vec4(0.0);
vec4 near = vec4(0.0);

// The taps up to the last ring where a blur of the given radius can count: a tap at distance d counts only where a
// blur larger than d - spacing/2 reaches it, so the rings beyond would add exactly nothing.
int tapsWithin(float blur)
{
    int needed = clamp(int(ceil(blur / kernel.z + 0.5 + 1e-3)) - 1, 0, int(rings.x));
    return min(TAPS, 1 + int(rings.y) * needed * (needed + 1) / 2);
}

// a tap stands for the annulus half a ring's spacing either side of it: it counts in full when the blur covers that
// annulus, in part when the blur ends inside it
void addFar(vec4 s, float ownCoc, float d)
{
    float farCoc = max(min(s.a, ownCoc), 0.0);
    float farWeight = clamp((farCoc - d) / kernel.z + 0.5, 0.0, 1.0);
    far += vec4(s.rgb, 1.0) * farWeight;
}

// a near blur under a pixel is no blur; one tap never stands for more than the whole of a small blur disc
void addNear(vec4 s, float d)
{
    float nearCoc = max(-s.a, 0.0);
    float nearWeight = clamp((nearCoc - d) / kernel.z + 0.5, 0.0, 1.0) * smoothstep(0.25, 1.0, nearCoc) * kernel.y / max(nearCoc * nearCoc, kernel.y);
    near += vec4(s.rgb, 1.0) * nearWeight;
}

void main()
{
    ivec2 size = ivec2(halfSize);
    ivec2 pixel = ivec2(gl_FragCoord.xy);
    vec4 centre = texelFetch(texture0, pixel, 0);
    // The far field takes the rings this pixel's own blur reaches; the near field those the largest near blur around
    // the tile reaches, none where it is under half a pixel (every near weight is 0 there). On a software renderer a
    // block of pixels loops as long as any of its pixels does, so each loop stops when no pixel of the block needs
    // another tap; the taps are read once for both fields where both need them.
    int farCount = tapsWithin(max(centre.a, 0.0));
    ivec2 tile = ivec2(gl_FragCoord.xy / rings.z);
    int bands = int(tileBands.x);
    float nearest = texelFetch(tileTex, ivec2(tile.x + int(tileBands.y) * (tile.y % bands), tile.y / bands), 0).r;
    int nearCount = nearest > 0.25 ? tapsWithin(nearest) : 0;
    int both = min(farCount, nearCount);
    // the centre tap (offset 0, distance 0) is the centre itself
    addFar(centre, centre.a, 0.0);
    addNear(centre, 0.0);

    for (int i = 1; i < both; i++)
    {
        vec4 s = texelFetch(texture0, clamp(pixel + ivec2(taps[i].xy), ivec2(0), size - 1), 0);
        addFar(s, centre.a, taps[i].z);
        addNear(s, taps[i].z);
    }

    for (int i = max(both, 1); i < farCount; i++)
    {
        addFar(texelFetch(texture0, clamp(pixel + ivec2(taps[i].xy), ivec2(0), size - 1), 0), centre.a, taps[i].z);
    }

    for (int i = max(both, 1); i < nearCount; i++)
    {
        addNear(texelFetch(texture0, clamp(pixel + ivec2(taps[i].xy), ivec2(0), size - 1), 0), taps[i].z);
    }

    vec3 farColor = far.a > 0.0 ? far.rgb / far.a : centre.rgb;
    vec3 nearColor = near.a > 0.0 ? near.rgb / near.a : farColor;
    float coverage = clamp(near.a, 0.0, 1.0);
    finalColor = vec4(mix(farColor, nearColor, coverage), coverage > 0.0 || centre.a >= 0.5 ? coverage : -1.0);
}
