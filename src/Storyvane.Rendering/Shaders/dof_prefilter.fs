#version 330
#extension GL_ARB_gpu_shader5 : enable
// Depth of field, half resolution: each 2x2 block's signed circle of confusion radius in half-resolution pixels
// (far positive, near negative) from the thin lens at each of its four depths, and its colour. Where something in
// the block is in front (a near blur over a pixel), the block takes the nearest value, so that the near blur
// spreads from it; otherwise the largest far value. The colour is the mean of the block's pixels whose blur is
// within a pixel of the block's, so a block that straddles a sharp sprite's edge carries only the background's
// colour into the background's blur (the sprite itself stays sharp in the full-resolution composite). The target
// is wider than the picture: dof_tiles.fs (ROWS) fills the columns beside it in the same pass.
in vec2 fragTexCoord;
uniform sampler2D texture0;   // scene, linear HDR
uniform sampler2D depthTex;   // depth, scene units (metres)
uniform vec4 lens;            // focus distance, CoC scale (full-resolution px), max radius (full px), unused
out vec4 finalColor;

#include "common.glsl"
#include "dof_lens.glsl"

#if defined(GL_ARB_gpu_shader5)
void coloursOf(ivec2 p, out vec3 colours[4])
{
    vec2 corner = cornerOf(p);
    vec4 r4 = textureGather(texture0, corner, 0);
    vec4 g4 = textureGather(texture0, corner, 1);
    vec4 b4 = textureGather(texture0, corner, 2);
    colours = vec3[4](vec3(r4.w, g4.w, b4.w), vec3(r4.z, g4.z, b4.z), vec3(r4.x, g4.x, b4.x), vec3(r4.y, g4.y, b4.y));
}
#else
void coloursOf(ivec2 p, out vec3 colours[4])
{
    for (int i = 0; i < 4; i++)
    {
        colours[i] = texelFetch(texture0, texelOf(p, i), 0).rgb;
    }
}
#endif

void main()
{
    ivec2 p = ivec2(gl_FragCoord.xy) * 2;
    float zs[4];
    depthsOf(p, zs);
    vec3 colours[4];
    coloursOf(p, colours);
    float cocs[4];
    float lowest = 1e9;
    float highest = -1e9;
    for (int i = 0; i < 4; i++)
    {
        cocs[i] = coc(zs[i]);
        lowest = min(lowest, cocs[i]);
        highest = max(highest, cocs[i]);
    }

    float c = lowest < -1.0 ? lowest : highest;
    vec4 sum = vec4(0.0);
    for (int i = 0; i < 4; i++)
    {
        float w = abs(cocs[i] - c) <= 2.0 ? 1.0 : 0.0;
        sum += vec4(sanitize(colours[i]), 1.0) * w;
    }

    finalColor = vec4(sum.rgb / max(sum.a, 1.0), c * 0.5);
}
