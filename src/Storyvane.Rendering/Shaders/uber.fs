#version 330
#extension GL_ARB_gpu_shader5 : enable
// The single full-resolution pass: lens distortion, chromatic aberration, bloom (with its dirt), vignette, colour
// grading through the baked look-up table, grain and the dithered 8-bit output. uv (0,0) is the bottom left.
// Compiled as variants: each effect's code exists only when its define is set (DISTORTION, ABERRATION, BLOOM,
// DISTORTION_EDGE, VIGNETTE_MASK, VIGNETTE_CLASSIC, LUT_DISPLAY, LUT_LOG, GRAIN, GRAIN_COLORED, GRAIN_SMOOTH,
// ABERRATION_FAST, VIGNETTE_ROUND, EXPOSURE, LUMA_IN_ALPHA, LUT_ROOT, VIGNETTE_IN_BLOOM, ABERRATION_CHANNELS, GRADE_EXACT
// and its GRADE_* options, see grading_exact.glsl); with none the pass is one scene read, the sRGB encoding and the dither.
in vec2 fragTexCoord;
uniform sampler2D texture0;   // scene, linear HDR, the size of the output
out vec4 finalColor;

#include "common.glsl"

#if defined(EXPOSURE)
flat in float exposure;             // auto exposure, from exposure.vs
#endif

#if defined(DISTORTION)
uniform vec4 distortionCenterScale; // centre (uv), 1 / scale, aspect ratio
uniform vec2 distortionAmount;      // radial coefficient along x and y
#if defined(DISTORTION_EDGE)
uniform vec2 distortionEdge;        // scene size in texels

// What lies outside the scene is black: 1 inside, 0 outside, blended over one texel at the border, so a lens that
// reads beyond the picture shows a clean black edge instead of the border pixels smeared outwards.
float insideScene(vec2 uv)
{
    vec2 e = clamp(min(uv, vec2(1.0) - uv) * distortionEdge + vec2(0.5), 0.0, 1.0);
    return e.x * e.y;
}
#endif

#endif

#if defined(ABERRATION)
#if defined(ABERRATION_FAST)
#define ABERRATION_TAPS 2
#else
#define ABERRATION_TAPS 3
#endif
#if defined(ABERRATION_CHANNELS) && !defined(ABERRATION_FAST) && defined(GL_ARB_gpu_shader5)
#define ABERRATION_GATHER 1 // one gather of its own channel a tap (without gathers, the general taps)
#endif
uniform vec2 aberrationStep;        // -intensity / taps, in scene pixels: tap i is i * step * |d|^2 * d away
uniform vec4 aberrationClamp;       // uv limits: half a texel in from each edge (x, y min; x, y max)
uniform vec2 sceneSize;             // scene size in texels
uniform vec3 aberrationWeights[ABERRATION_TAPS]; // spectral weights, normalised per channel

#if defined(ABERRATION_GATHER)
// The corner shared by the 2x2 texels a bilinear read at uv blends (xy, in uv) and the blend's fractions (zw).
vec4 footprint(vec2 uv)
{
    vec2 p = uv * sceneSize - vec2(0.5);
    vec2 i = floor(p);
    return vec4((i + vec2(1.0)) / sceneSize, p - i);
}

// The bilinear blend by the fractions f of a gather's four texels, which come as (0, 1), (1, 1), (1, 0), (0, 0).
float bilinear(vec4 n, vec2 f)
{
    return mix(mix(n.w, n.z, f.x), mix(n.x, n.y, f.x), f.y);
}
#endif
#endif

#if defined(BLOOM)
uniform sampler2D bloomTex;         // bloom x tint x (1 + dirt)
#endif

#if defined(VIGNETTE_MASK) || defined(VIGNETTE_CLASSIC) || (defined(VIGNETTE_IN_BLOOM) && defined(BLOOM))
uniform vec3 vignetteColor;
#endif
#if defined(VIGNETTE_MASK)
uniform sampler2D maskTex;          // the mask's light factor at the output's size, one 32-bit float channel (mask_light.fs)
uniform float vignetteOpacity;
#endif
#if defined(VIGNETTE_CLASSIC)
uniform vec2 vignetteCenter;
uniform vec4 vignetteShape;         // start radius, 1 / smoothness, exponent, x scale
#endif

#if defined(LUT_DISPLAY) || defined(LUT_LOG) || defined(LUT_ROOT)
uniform sampler3D lutTex;           // baked grading table, one trilinear read
uniform vec3 lutScale;              // per axis: the table's input domain onto its first to last texel centre,
uniform vec3 lutOffset;             // moved by the bake's index shift

// Coordinates outside 0..1 need no clamp: they land beyond the first or last texel centre, where the sampler's
// clamp to edge gives the edge texel, the value at 0 or 1.
vec3 sampleLut(vec3 c)
{
    // The table holds display values from -0.25 to 1.25 stored as 0..1, unclipped: the clip to 0..1 after the read
    // is exact where a grading pushes a colour past white or black inside a texel.
    return clamp(textureLod(lutTex, c * lutScale + lutOffset, 0.0).rgb * 1.5 - vec3(0.25), 0.0, 1.0);
}
#endif

#if defined(GRADE_EXACT) || defined(GRADE_STRIP)
#include "grading_exact.glsl"
#endif

#if defined(LUT_LOG)
// The logarithmic curve of ARRI LogC (EI 800) down to zero light: maps scene light 0..~55 onto 0.07..1 for the
// scene-referred table (the baker inverts the same curve).
vec3 logC(vec3 x)
{
    return 0.247190 * 0.30103 * log2(5.555556 * max(x, vec3(0.0)) + 0.052272) + 0.385537;
}
#endif

#if defined(GRAIN)
uniform vec4 grainParams;           // width at intensity, 1 / size, luminance response, 1 / largest |noise|
uniform uint grainSeed;             // changes every frame

// White noise of one grain cell, -0.5..0.5 per channel (grey: the same in all three).
vec3 grainCell(vec2 cell)
{
    uvec2 c = uvec2(ivec2(cell) + ivec2(8192));
    uint h = hashUint((c.x * 73856093u) ^ (c.y * 19349663u) ^ grainSeed); // one hash step per cell
#if defined(GRAIN_COLORED)
    return vec3(uvec3(h, h >> 10u, h >> 20u) & uvec3(1023u)) * (1.0 / 1023.0) - vec3(0.5);
#else
    return vec3(float(h & 1023u) * (1.0 / 1023.0) - 0.5);
#endif
}
#endif

uniform float ditherOffset;         // per-frame shift of the dither pattern

// Interleaved gradient noise (Jimenez 2014): a cheap, well-spread per-pixel value in 0..1.
float gradientNoise(vec2 p)
{
    return fract(52.9829189 * fract(dot(p, vec2(0.06711056, 0.00583715))));
}

vec3 sceneAt(vec2 uv)
{
    return sanitize(textureLod(texture0, uv, 0.0).rgb);
}

void main()
{
    vec2 screenUv = fragTexCoord;
#if defined(DISTORTION)
    vec2 uv = distortAt(screenUv, distortionCenterScale, distortionAmount);
#else
    vec2 uv = screenUv;
#endif

#if defined(ABERRATION)
    // ABERRATION_TAPS samples spread from the pixel towards the centre along a cubic offset, each weighted by its
    // part of the spectrum (a fixed count: the loop unrolls, the weights are constants). The point is first kept
    // half a texel inside the picture; the taps then move towards the centre and never leave it.
    vec2 inside = clamp(uv, aberrationClamp.xy, aberrationClamp.zw);
    vec2 d = inside - vec2(0.5);
    vec2 stepPx = d * (dot(d, d) * aberrationStep);
    // Every tap filters: the fringe then moves smoothly with the offset, with no stair-steps along curves (taps at
    // the nearest texel moved in whole-pixel jumps). The taps are taken everywhere, the picture's middle included:
    // skipping them where the fringe is tiny saved nothing on the software renderer (it runs both sides of a
    // per-pixel branch) and left a small step in the fringe where the skip began.
    vec2 stepUv = stepPx / sceneSize;
#if defined(ABERRATION_GATHER)
    // Each tap gives one channel alone (red, green, blue: the built-in spectrum at three taps; its weight there is 1),
    // so each is one gather of its channel, filtered here as the bilinear read would be: the 2x2 texels are picked
    // from the same floor and read at the corner they share, so the footprint cannot differ from the fractions.
    vec4 f0 = footprint(inside), f1 = footprint(inside + stepUv), f2 = footprint(inside + 2.0 * stepUv);
    vec3 color = vec3(bilinear(textureGather(texture0, f0.xy, 0), f0.zw), bilinear(textureGather(texture0, f1.xy, 1), f1.zw),
        bilinear(textureGather(texture0, f2.xy, 2), f2.zw)) * vec3(aberrationWeights[0].r, aberrationWeights[1].g, aberrationWeights[2].b);
#else
    vec3 color = textureLod(texture0, inside, 0.0).rgb * aberrationWeights[0];
    for (int i = 1; i < ABERRATION_TAPS; i++)
    {
        color += textureLod(texture0, inside + stepUv * float(i), 0.0).rgb * aberrationWeights[i];
    }
#endif

    color = sanitize(color); // a non-finite tap spoils the sum, which is stopped here once
#elif defined(DISTORTION)
    vec3 color = sceneAt(uv);
#else
    vec3 color = sanitize(textureLod(texture0, screenUv, 0.0).rgb); // the pixel's own texel: a nearest-texel sampler is bound
#endif

#if defined(DISTORTION) && defined(DISTORTION_EDGE)
    color *= insideScene(uv);
#endif

#if defined(EXPOSURE)
    color *= exposure;
#endif

#if defined(BLOOM)
    vec4 bloom = textureLod(bloomTex, screenUv, 0.0);
    color += bloom.rgb;
#endif

#if defined(VIGNETTE_IN_BLOOM) && defined(BLOOM)
    color = mix(vignetteColor, color, bloom.a); // a smooth mask, taken with the bloom
#elif defined(VIGNETTE_MASK)
    float light = textureLod(maskTex, screenUv, 0.0).r; // baked once per mask and size, read at the nearest texel
    color = mix(vignetteColor, color, mix(1.0, light, vignetteOpacity));
#elif defined(VIGNETTE_CLASSIC)
    vec2 vd = abs(screenUv - vignetteCenter) * vec2(vignetteShape.w, 1.0);
#if defined(VIGNETTE_ROUND)
    float r = length(vd); // exponent 2: the superellipse is a circle (or an ellipse when not rounded)
#else
    float e = vignetteShape.z;
    float r = pow(pow(vd.x, e) + pow(vd.y, e), 1.0 / e);
#endif
    float t = clamp((r - vignetteShape.x) * vignetteShape.y, 0.0, 1.0);
    color = mix(vignetteColor, color, 1.0 - t * t * (3.0 - 2.0 * t));
#endif

#if defined(GRADE_EXACT)
    vec3 display = gradeExact(color);
#elif defined(LUT_LOG)
    vec3 display = sampleLut(logC(color));
#elif defined(LUT_ROOT)
    vec3 display = sampleLut(sqrt(sqrt(clamp(color, 0.0, 1.0)))); // low range: texels close together near black
#elif defined(LUT_DISPLAY)
    vec3 display = sampleLut(linearToSrgb(clamp(color, 0.0, 1.0)));
#else
    vec3 display = linearToSrgb(clamp(color, 0.0, 1.0));
#endif
#if defined(GRADE_STRIP)
    display = mixStrip(display); // the low-range look-up strip
#endif

#if defined(GRAIN)
    // One noise value per grain cell (size pixels); GRAIN_SMOOTH (grains above 1.25 px) blends the four nearest cells.
    vec2 g = gl_FragCoord.xy * grainParams.y;
#if defined(GRAIN_SMOOTH)
    g -= vec2(0.5);
    vec2 f = fract(g);
    f = f * f * (3.0 - 2.0 * f);
    vec2 c = floor(g);
    vec3 noise = mix(mix(grainCell(c), grainCell(c + vec2(1.0, 0.0)), f.x), mix(grainCell(c + vec2(0.0, 1.0)), grainCell(c + vec2(1.0)), f.x), f.y) * 1.4;
#else
    vec3 noise = grainCell(floor(g));
#endif
    // The noise is symmetric and never wider than the room to black or to white, so nothing is clipped and the
    // local mean stays where it was: blacks stay black, whites stay white, and the grain is strongest in between.
    float lum = dot(display, vec3(0.2126, 0.7152, 0.0722)); // display values are already 0..1
    vec3 width = min(vec3(grainParams.x * mix(1.0, 1.0 - lum, grainParams.z)), min(display, vec3(1.0) - display) * grainParams.w);
    display += noise * width;
#endif

    // Triangular dither of one 8-bit step hides banding in gradients (the grain cannot: it fades to nothing at black
    // and white).
    float dither = gradientNoise(gl_FragCoord.xy + vec2(ditherOffset)) + gradientNoise(gl_FragCoord.yx + vec2(ditherOffset * 1.7 + 31.0)) - 1.0;
    // Never wider than the room to black or white: exact black and white stay exact, and nothing is clipped.
    display += dither * min(vec3(1.0 / 255.0), max(min(display, vec3(1.0) - display), vec3(0.0)));
#if defined(LUMA_IN_ALPHA)
    finalColor = vec4(display, dot(clamp(display, 0.0, 1.0), vec3(0.299, 0.587, 0.114))); // for the edge filter after this pass
#else
    finalColor = vec4(display, 1.0); // the 8-bit target clamps to 0..1
#endif
}
