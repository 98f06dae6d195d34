#version 330
// First bloom level, a quarter of the picture each way: each texel is the mean of the 4x4 scene pixels it covers,
// and each of those pixels is clamped and passed through the soft-knee threshold on its own before the mean; a
// non-finite pixel spoils its block's sum, which is then cleared once. A threshold after an average would make a
// small bright sprite glow more or less depending on how it straddles the blocks; per pixel, the level's light does
// not depend on where it sits. EXPOSURE: the auto exposure multiplies the scene before the clamp and the threshold.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec2 sceneTexel;     // 1 / the scene's size
uniform vec4 thresholdCurve; // threshold, threshold - knee, 2 * knee, 0.25 / knee
uniform float clampValue;
out vec4 finalColor;
#if defined(EXPOSURE)
flat in float exposure;
#endif

#include "common.glsl"

// Four texels of the scene, each clamped and passed through the soft-knee threshold on its own: brightness b below
// threshold - knee gives nothing, above threshold + knee passes b - threshold, in between the quadratic
// (b - threshold + knee)^2 / (4 knee).
vec4 contribution(vec4 r, vec4 g, vec4 b)
{
    vec4 brightest = max(r, max(g, b));
    vec4 soft = clamp(brightest - vec4(thresholdCurve.y), vec4(0.0), vec4(thresholdCurve.z));
    soft = soft * soft * thresholdCurve.w;
    return max(soft, brightest - vec4(thresholdCurve.x)) / max(brightest, vec4(1e-5));
}

// The scene texel at (x, y) texels from uv, a texel centre: read through the nearest-texel sampler clamped at the
// edges that the pass binds, the texel itself (kept inside the picture) for less than a fetch or a gather.
#define TEXEL(x, y) textureLodOffset(texture0, uv, 0.0, ivec2(x, y)).rgb

// Four texels, each clamped and thresholded on its own, as their weighted sum; they come as (0, 1), (1, 1), (1, 0),
// (0, 0) of their 2x2 group.
vec3 bright(vec3 t0, vec3 t1, vec3 t2, vec3 t3)
{
#if defined(EXPOSURE)
    float scale = exposure;
#else
    float scale = 1.0;
#endif
    vec4 r = vec4(t0.r, t1.r, t2.r, t3.r), g = vec4(t0.g, t1.g, t2.g, t3.g), b = vec4(t0.b, t1.b, t2.b, t3.b);
    r = clamp(r * scale, vec4(0.0), vec4(clampValue));
    g = clamp(g * scale, vec4(0.0), vec4(clampValue));
    b = clamp(b * scale, vec4(0.0), vec4(clampValue));
    vec4 k = contribution(r, g, b);
    return vec3(dot(r, k), dot(g, k), dot(b, k));
}

void main()
{
    // The block's 4x4 pixels as four 2x2 groups, from the centre of its first texel.
    vec2 uv = (floor(gl_FragCoord.xy) * 4.0 + vec2(0.5)) * sceneTexel;
    vec3 sum = bright(TEXEL(0, 1), TEXEL(1, 1), TEXEL(1, 0), TEXEL(0, 0)) + bright(TEXEL(2, 1), TEXEL(3, 1), TEXEL(3, 0), TEXEL(2, 0))
        + bright(TEXEL(0, 3), TEXEL(1, 3), TEXEL(1, 2), TEXEL(0, 2)) + bright(TEXEL(2, 3), TEXEL(3, 3), TEXEL(3, 2), TEXEL(2, 2));
    finalColor = vec4(sanitize(sum * (1.0 / 16.0)), 1.0);
}
