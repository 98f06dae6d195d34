#version 330
// First bloom level (quarter resolution) with the clamp, the non-finite stop and the soft-knee threshold folded in.
// WIDE: four bilinear taps over the 4x4 block a texel covers; otherwise one tap (fast mode). EXPOSURE: the auto
// exposure multiplies the scene before the clamp and the threshold.
in vec2 fragTexCoord;
uniform sampler2D texture0;
#if defined(WIDE)
uniform vec2 texelSize;      // source texel size
uniform vec2 spread;         // anamorphic stretch of the taps
#endif
uniform vec4 thresholdCurve; // threshold, threshold - knee, 2 * knee, 0.25 / knee
uniform float clampValue;
out vec4 finalColor;
#if defined(EXPOSURE)
flat in float exposure;
#endif

#include "common.glsl"

vec3 fetch(vec2 uv)
{
#if defined(EXPOSURE)
    return min(sanitize(texture(texture0, uv).rgb) * exposure, vec3(clampValue));
#else
    return min(sanitize(texture(texture0, uv).rgb), vec3(clampValue));
#endif
}

void main()
{
#if defined(WIDE)
    vec2 d = texelSize * spread;
    vec3 c = 0.25 * (fetch(fragTexCoord + vec2(-d.x, -d.y)) + fetch(fragTexCoord + vec2(d.x, -d.y))
        + fetch(fragTexCoord + vec2(-d.x, d.y)) + fetch(fragTexCoord + vec2(d.x, d.y)));
#else
    vec3 c = fetch(fragTexCoord);
#endif

    // Quadratic soft knee: brightness b below threshold - knee gives nothing, above threshold + knee passes
    // b - threshold, in between the quadratic (b - threshold + knee)^2 / (4 knee).
    float b = max(c.r, max(c.g, c.b));
    float soft = clamp(b - thresholdCurve.y, 0.0, thresholdCurve.z);
    soft = soft * soft * thresholdCurve.w;
    float contribution = max(soft, b - thresholdCurve.x) / max(b, 1e-5);
    finalColor = vec4(c * contribution, 1.0);
}
