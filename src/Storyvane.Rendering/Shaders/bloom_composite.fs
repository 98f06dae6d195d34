#version 330
// Last bloom step, at quarter resolution: mixes the quarter level (texture0) with the 1/16 level and, with DEEP
// (full mode, when the 1/64 level is at least 4 texels each way), the 1/64 level, then applies the tint and gain and
// the lens dirt (DIRT), and with MASK the masked vignette's keep factor in alpha, so that the full-resolution pass
// reads all of it with one tap. DISTORTION: the levels are
// read at the distorted point, as the scene is. Every level is read through a cubic B-spline (four bilinear taps),
// a smooth, nearly round kernel that keeps the light of the level wherever it sits.
in vec2 fragTexCoord;
uniform sampler2D texture0;   // 1/4 level
uniform vec2 size4;           // size of the 1/4 level in texels
uniform sampler2D level16;    // 1/16 level
uniform float scatter;        // share of the coarser levels, from the diffusion
uniform vec3 bloomTint;       // colour * gain
uniform vec2 size16;          // size of the 1/16 level in texels
#if defined(DEEP)
uniform sampler2D level64;    // 1/64 level
uniform vec2 size64;          // size of the 1/64 level in texels
#endif
#if defined(DISTORTION)
uniform vec4 distortionCenterScale;
uniform vec2 distortionAmount;
#endif
#if defined(DIRT) || defined(MASK)
uniform sampler2D lensTex;    // at this pass's size (bloom_lens.fs): the dirt's linear colour, the mask's light in alpha
#endif
#if defined(MASK)
uniform float vignetteOpacity; // the mask is smooth enough for this resolution
#endif
#if defined(DIRT)
uniform float dirtIntensity;
#endif
out vec4 finalColor;

#include "common.glsl"

// Cubic B-spline reconstruction of a level from four bilinear taps: each tap sits between two texels where the
// bilinear weights equal the ratio of the two B-spline weights, so the sum is the smooth 4x4-texel filter.
vec3 bspline(sampler2D level, vec2 uv, vec2 size)
{
    vec2 p = uv * size - vec2(0.5);
    vec2 i = floor(p);
    vec2 f = p - i;
    vec2 f2 = f * f;
    vec2 f3 = f2 * f;
    vec2 w0 = (1.0 - 3.0 * f + 3.0 * f2 - f3) / 6.0;
    vec2 w1 = (4.0 - 6.0 * f2 + 3.0 * f3) / 6.0;
    vec2 w2 = (1.0 + 3.0 * f + 3.0 * f2 - 3.0 * f3) / 6.0;
    vec2 w3 = f3 / 6.0;
    vec2 g0 = w0 + w1;
    vec2 g1 = w2 + w3;
    vec2 t0 = (i - vec2(0.5) + w1 / g0) / size;
    vec2 t1 = (i + vec2(1.5) + w3 / g1) / size;
    return g0.y * (g0.x * texture(level, vec2(t0.x, t0.y)).rgb + g1.x * texture(level, vec2(t1.x, t0.y)).rgb)
        + g1.y * (g0.x * texture(level, vec2(t0.x, t1.y)).rgb + g1.x * texture(level, vec2(t1.x, t1.y)).rgb);
}

void main()
{
#if defined(DISTORTION)
    vec2 uv = distortAt(fragTexCoord, distortionCenterScale, distortionAmount);
#else
    vec2 uv = fragTexCoord;
#endif

    // Weights 1 - s, s - s^3 and s^3: what a pyramid of halving steps mixing each coarser level in by s gives
    // its finest level, the 1/8 and 1/16 levels together and the coarser ones together.
#if defined(DEEP)
    vec3 coarse = mix(bspline(level16, uv, size16), bspline(level64, uv, size64), scatter * scatter);
#else
    vec3 coarse = bspline(level16, uv, size16);
#endif
    vec3 c = mix(bspline(texture0, uv, size4), coarse, scatter) * bloomTint;
#if defined(DISTORTION)
    // Outside the scene is black, as in the uber pass: no glow is smeared beyond the picture's border.
    vec2 e = clamp(min(uv, vec2(1.0) - uv) * size4 + vec2(0.5), 0.0, 1.0);
    c *= e.x * e.y;
#endif

#if defined(DIRT) || defined(MASK)
    vec4 lens = textureLod(lensTex, fragTexCoord, 0.0); // baked once per dirt, mask and size; nearest texel
#endif
#if defined(DIRT)
    c += c * lens.rgb * dirtIntensity; // the dirt's linear colour
#endif
#if defined(MASK)
    // The masked vignette's keep factor, for the full-resolution pass to read with the bloom.
    float keep = mix(1.0, lens.a, vignetteOpacity);
#else
    float keep = 1.0;
#endif
    finalColor = vec4(c, keep);
}
