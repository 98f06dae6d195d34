#version 330
#extension GL_ARB_gpu_shader5 : enable
// Fast approximate anti-aliasing on the display-referred picture, after the uber pass: the luminance-edge filter
// (local contrast test, sub-pixel aliasing amount, edge orientation, a search along the edge in both directions for
// its ends, then one bilinear read moved across the edge by the share of the edge this pixel lies on).
// FAST: 4 search steps instead of 10, and a higher contrast threshold. KEEP_ALPHA: each tap's luma is computed from
// its colour and the picture's alpha is kept; otherwise the uber pass left the luma in alpha and the output is opaque.
// Reads: with the luma in alpha, two gathers of alpha around the pixel's lower-left and upper-right corners give the
// centre and its four neighbours (and two diagonals), so a pixel off an edge costs those and its own colour; an edge
// pixel fetches the other two diagonals.
// MARK: the first of two passes. It writes the pixels off an edge (their own colour, as the filter would) and
// discards the edge pixels; the pipeline marks the written pixels in the stencil and runs the full filter in a second
// pass only on the unmarked ones, so blocks of pixels without an edge never run the search.
in vec2 fragTexCoord;
uniform sampler2D texture0;   // display-referred picture, 0..1
uniform vec2 texel;           // 1 / size
out vec4 finalColor;

#if defined(FAST)
#define STEPS 4
#define EDGE_THRESHOLD 0.25
#define EDGE_THRESHOLD_MIN 0.0625
const float stepSizes[STEPS] = float[STEPS](1.0, 1.5, 4.0, 12.0);
#else
#define STEPS 10
#define EDGE_THRESHOLD 0.125
#define EDGE_THRESHOLD_MIN 0.0312
const float stepSizes[STEPS] = float[STEPS](1.0, 1.0, 1.0, 1.0, 1.5, 2.0, 2.0, 2.0, 4.0, 8.0);
#endif
#define SUBPIXEL_QUALITY 0.75

float luma(vec4 c)
{
#if defined(KEEP_ALPHA)
    return dot(c.rgb, vec3(0.299, 0.587, 0.114));
#else
    return c.a;
#endif
}

float lumaAt(vec2 uv)
{
    return luma(textureLod(texture0, uv, 0.0));
}

float lumaOffset(ivec2 pixel, ivec2 offset, ivec2 last)
{
    return luma(texelFetch(texture0, clamp(pixel + offset, ivec2(0), last), 0));
}

vec4 result(vec4 c)
{
#if defined(KEEP_ALPHA)
    return c;
#else
    return vec4(c.rgb, 1.0);
#endif
}

#if !defined(KEEP_ALPHA) && defined(GL_ARB_gpu_shader5)
#define GATHER
#endif

void main()
{
    ivec2 pixel = ivec2(gl_FragCoord.xy);
    ivec2 last = textureSize(texture0, 0) - 1;
    vec4 centre = texelFetch(texture0, pixel, 0);
    float m = luma(centre);
#if defined(GATHER)
    // Gather order: (i0, j1), (i1, j1), (i1, j0), (i0, j0) of the 2x2 texels around the corner; the sampler clamps
    // to the edge, as the fetches below do by hand.
    vec4 lowerLeft = textureGather(texture0, vec2(pixel) * texel, 3);
    vec4 upperRight = textureGather(texture0, vec2(pixel + 1) * texel, 3);
    float w = lowerLeft.x;
    float s = lowerLeft.z;
    float sw = lowerLeft.w;
    float n = upperRight.x;
    float ne = upperRight.y;
    float e = upperRight.z;
#else
    float n = lumaOffset(pixel, ivec2(0, 1), last);
    float s = lumaOffset(pixel, ivec2(0, -1), last);
    float e = lumaOffset(pixel, ivec2(1, 0), last);
    float w = lumaOffset(pixel, ivec2(-1, 0), last);
#endif
    float highest = max(max(max(n, s), max(e, w)), m);
    float lowest = min(min(min(n, s), min(e, w)), m);
    float range = highest - lowest;
    if (range < max(EDGE_THRESHOLD_MIN, highest * EDGE_THRESHOLD))
    {
        finalColor = result(centre);
        return;
    }

#if defined(MARK)
    discard;
#else
    float nw = lumaOffset(pixel, ivec2(-1, 1), last);
    float se = lumaOffset(pixel, ivec2(1, -1), last);
#if !defined(GATHER)
    float ne = lumaOffset(pixel, ivec2(1, 1), last);
    float sw = lumaOffset(pixel, ivec2(-1, -1), last);
#endif

    // Sub-pixel aliasing: how far the centre stands out from the mean of its neighbours.
    float neighbours = (2.0 * (n + s + e + w) + (nw + ne + sw + se)) / 12.0;
    float standsOut = clamp(abs(neighbours - m) / range, 0.0, 1.0);
    float subpixel = (-2.0 * standsOut + 3.0) * standsOut * standsOut;
    subpixel = subpixel * subpixel * SUBPIXEL_QUALITY;

    float horizontal = abs(nw + sw - 2.0 * w) + 2.0 * abs(n + s - 2.0 * m) + abs(ne + se - 2.0 * e);
    float vertical = abs(nw + ne - 2.0 * n) + 2.0 * abs(w + e - 2.0 * m) + abs(sw + se - 2.0 * s);
    bool isHorizontal = horizontal >= vertical;

    // The side of the edge with the steeper gradient, and the luma half way across it.
    float luma1 = isHorizontal ? s : w;
    float luma2 = isHorizontal ? n : e;
    float gradient1 = luma1 - m;
    float gradient2 = luma2 - m;
    bool steepest1 = abs(gradient1) >= abs(gradient2);
    float gradientScaled = 0.25 * max(abs(gradient1), abs(gradient2));
    float stepLength = isHorizontal ? texel.y : texel.x;
    float edgeLuma;
    if (steepest1)
    {
        stepLength = -stepLength;
        edgeLuma = 0.5 * (luma1 + m);
    }
    else
    {
        edgeLuma = 0.5 * (luma2 + m);
    }

    vec2 uv = (vec2(pixel) + 0.5) * texel;
    vec2 onEdge = uv + (isHorizontal ? vec2(0.0, stepLength * 0.5) : vec2(stepLength * 0.5, 0.0));
    vec2 along = isHorizontal ? vec2(texel.x, 0.0) : vec2(0.0, texel.y);

    // Walk both ways until the luma on the edge line leaves the edge's.
    vec2 uv1 = onEdge;
    vec2 uv2 = onEdge;
    float end1 = 0.0;
    float end2 = 0.0;
    bool reached1 = false;
    bool reached2 = false;
    for (int i = 0; i < STEPS; i++)
    {
        if (!reached1)
        {
            uv1 -= along * stepSizes[i];
            end1 = lumaAt(uv1) - edgeLuma;
            reached1 = abs(end1) >= gradientScaled;
        }

        if (!reached2)
        {
            uv2 += along * stepSizes[i];
            end2 = lumaAt(uv2) - edgeLuma;
            reached2 = abs(end2) >= gradientScaled;
        }

        if (reached1 && reached2)
        {
            break;
        }
    }

    float distance1 = isHorizontal ? uv.x - uv1.x : uv.y - uv1.y;
    float distance2 = isHorizontal ? uv2.x - uv.x : uv2.y - uv.y;
    bool nearer1 = distance1 < distance2;
    float nearest = min(distance1, distance2);
    float pixelOffset = 0.5 - nearest / (distance1 + distance2);

    // Move only when the nearer end's luma changes the way the centre's does.
    bool centreDarker = m < edgeLuma;
    bool rightWay = ((nearer1 ? end1 : end2) < 0.0) != centreDarker;
    float offset = max(rightWay ? pixelOffset : 0.0, subpixel);
    vec2 finalUv = uv + (isHorizontal ? vec2(0.0, offset * stepLength) : vec2(offset * stepLength, 0.0));
    finalColor = result(textureLod(texture0, finalUv, 0.0));
#endif
}
