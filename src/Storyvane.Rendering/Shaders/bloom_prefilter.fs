#version 330
// First bloom level, a quarter of the picture each way: each texel is the mean of the 4x4 scene pixels it covers,
// and each of those pixels is clamped and passed through the soft-knee threshold on its own before the mean; a
// non-finite pixel spoils its block's sum, which is then cleared once. A threshold after an average would make a
// small bright sprite glow more or less depending on how it straddles the blocks; per pixel, the level's light does
// not depend on where it sits. EXPOSURE: the auto exposure multiplies the scene before the clamp and the threshold.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec2 lastPixel;      // the scene's last column and row
uniform vec4 thresholdCurve; // threshold, threshold - knee, 2 * knee, 0.25 / knee
uniform float clampValue;
out vec4 finalColor;
#if defined(EXPOSURE)
flat in float exposure;
#endif

#include "common.glsl"

vec3 bright(ivec2 p)
{
#if defined(EXPOSURE)
    vec3 c = clamp(texelFetch(texture0, min(p, ivec2(lastPixel)), 0).rgb * exposure, vec3(0.0), vec3(clampValue));
#else
    vec3 c = clamp(texelFetch(texture0, min(p, ivec2(lastPixel)), 0).rgb, vec3(0.0), vec3(clampValue));
#endif

    // Quadratic soft knee: brightness b below threshold - knee gives nothing, above threshold + knee passes
    // b - threshold, in between the quadratic (b - threshold + knee)^2 / (4 knee).
    float b = max(c.r, max(c.g, c.b));
    float soft = clamp(b - thresholdCurve.y, 0.0, thresholdCurve.z);
    soft = soft * soft * thresholdCurve.w;
    return c * (max(soft, b - thresholdCurve.x) / max(b, 1e-5));
}

void main()
{
    ivec2 base = ivec2(gl_FragCoord.xy) * 4;
    vec3 sum = vec3(0.0);
    for (int j = 0; j < 4; j++)
    {
        for (int i = 0; i < 4; i++)
        {
            sum += bright(base + ivec2(i, j));
        }
    }

    finalColor = vec4(sanitize(sum * (1.0 / 16.0)), 1.0);
}
