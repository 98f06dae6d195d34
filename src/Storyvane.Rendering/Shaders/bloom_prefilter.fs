#version 330
// First bloom level: half-resolution downsample with the brightness threshold folded in.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec2 texelSize;      // source texel size
uniform vec2 spread;         // anamorphic stretch of the taps
uniform vec4 thresholdCurve; // threshold, threshold - knee, 2 * knee, 0.25 / knee
uniform float clampValue;
uniform int wide;            // 1: four taps over a 4x4 block, 0: one tap over 2x2
out vec4 finalColor;

#include "common.glsl"

vec3 fetch(vec2 uv)
{
    return min(sanitize(texture(texture0, uv).rgb), vec3(clampValue));
}

void main()
{
    vec3 c;
    if (wide != 0)
    {
        vec2 d = texelSize * spread;
        c = 0.25 * (fetch(fragTexCoord + vec2(-d.x, -d.y)) + fetch(fragTexCoord + vec2(d.x, -d.y))
            + fetch(fragTexCoord + vec2(-d.x, d.y)) + fetch(fragTexCoord + vec2(d.x, d.y)));
    }
    else
    {
        c = fetch(fragTexCoord);
    }

    // Quadratic soft knee: brightness b below threshold - knee gives nothing, above threshold + knee passes
    // b - threshold, in between the quadratic (b - threshold + knee)^2 / (4 knee).
    float b = max(c.r, max(c.g, c.b));
    float soft = clamp(b - thresholdCurve.y, 0.0, thresholdCurve.z);
    soft = soft * soft * thresholdCurve.w;
    float contribution = max(soft, b - thresholdCurve.x) / max(b, 1e-5);
    finalColor = vec4(c * contribution, 1.0);
}
