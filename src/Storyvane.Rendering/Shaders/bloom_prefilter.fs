#version 330
#extension GL_ARB_gpu_shader5 : enable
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
// (b - threshold + knee)^2 / (4 knee). One gather per channel reads the 2x2 texels around uv (four texel reads where
// the driver has no gather of a chosen channel).
vec4 contribution(vec4 r, vec4 g, vec4 b)
{
    vec4 brightest = max(r, max(g, b));
    vec4 soft = clamp(brightest - vec4(thresholdCurve.y), vec4(0.0), vec4(thresholdCurve.z));
    soft = soft * soft * thresholdCurve.w;
    return max(soft, brightest - vec4(thresholdCurve.x)) / max(brightest, vec4(1e-5));
}

vec3 bright(vec2 uv)
{
#if defined(EXPOSURE)
    float scale = exposure;
#else
    float scale = 1.0;
#endif
#if defined(GL_ARB_gpu_shader5)
    vec4 r = textureGather(texture0, uv, 0);
    vec4 g = textureGather(texture0, uv, 1);
    vec4 b = textureGather(texture0, uv, 2);
#else
    ivec2 p = ivec2(uv / sceneTexel - vec2(1.0));
    vec3 t0 = texelFetch(texture0, p + ivec2(0, 1), 0).rgb, t1 = texelFetch(texture0, p + ivec2(1, 1), 0).rgb;
    vec3 t2 = texelFetch(texture0, p + ivec2(1, 0), 0).rgb, t3 = texelFetch(texture0, p, 0).rgb;
    vec4 r = vec4(t0.r, t1.r, t2.r, t3.r), g = vec4(t0.g, t1.g, t2.g, t3.g), b = vec4(t0.b, t1.b, t2.b, t3.b);
#endif
    r = clamp(r * scale, vec4(0.0), vec4(clampValue));
    g = clamp(g * scale, vec4(0.0), vec4(clampValue));
    b = clamp(b * scale, vec4(0.0), vec4(clampValue));
    vec4 k = contribution(r, g, b);
    return vec3(dot(r, k), dot(g, k), dot(b, k));
}

void main()
{
    // The block's 4x4 pixels as four 2x2 groups, each read around the corner its four texels share.
    vec2 base = floor(gl_FragCoord.xy) * 4.0;
    vec3 sum = bright((base + vec2(1.0, 1.0)) * sceneTexel) + bright((base + vec2(3.0, 1.0)) * sceneTexel)
        + bright((base + vec2(1.0, 3.0)) * sceneTexel) + bright((base + vec2(3.0, 3.0)) * sceneTexel);
    finalColor = vec4(sanitize(sum * (1.0 / 16.0)), 1.0);
}
