#version 330
// Depth of field, half resolution: each 2x2 block's signed circle of confusion radius in half-resolution pixels
// (far positive, near negative) from the thin lens at each of its four depths, and its colour. Where something in
// the block is in front (a near blur over a pixel), the block takes the nearest value, so that the near blur
// spreads from it; otherwise the largest far value. The colour is the mean of the block's pixels whose blur is
// within a pixel of the block's, so a block that straddles a sharp sprite's edge carries only the background's
// colour into the background's blur (the sprite itself stays sharp in the full-resolution composite).
in vec2 fragTexCoord;
uniform sampler2D texture0;   // scene, linear HDR
uniform sampler2D depthTex;   // depth, scene units (metres)
uniform vec4 lens;            // focus distance, CoC scale (full-resolution px), max radius (full px), unused
out vec4 finalColor;

#include "common.glsl"

float coc(float z)
{
    z = max(z, 1e-4);
    return clamp(lens.y * (z - lens.x) / z, -lens.z, lens.z);
}

void main()
{
    ivec2 p = ivec2(gl_FragCoord.xy) * 2;
    ivec2 last = textureSize(depthTex, 0) - 1;
    ivec2 at[4] = ivec2[4](p, min(p + ivec2(1, 0), last), min(p + ivec2(0, 1), last), min(p + ivec2(1, 1), last));
    float cocs[4];
    float lowest = 1e9;
    float highest = -1e9;
    for (int i = 0; i < 4; i++)
    {
        cocs[i] = coc(texelFetch(depthTex, at[i], 0).r);
        lowest = min(lowest, cocs[i]);
        highest = max(highest, cocs[i]);
    }

    float c = lowest < -1.0 ? lowest : highest;
    vec4 sum = vec4(0.0);
    for (int i = 0; i < 4; i++)
    {
        float w = abs(cocs[i] - c) <= 2.0 ? 1.0 : 0.0;
        sum += vec4(sanitize(texelFetch(texture0, at[i], 0).rgb), 1.0) * w;
    }

    finalColor = vec4(sum.rgb / max(sum.a, 1.0), c * 0.5);
}
