// Depth of field: the thin lens's signed blur radius at a depth, and the four depths of a 2x2 block of the
// full-resolution picture. The including file declares lens (focus distance, CoC scale in full-resolution px, max
// radius in full px) and depthTex (the scene's depths, metres), and enables GL_ARB_gpu_shader5 where it can.

float coc(float z)
{
    z = max(z, 1e-4);
    return clamp(lens.y * (z - lens.x) / z, -lens.z, lens.z);
}

#if defined(GL_ARB_gpu_shader5)
// gathers around the block's shared corner return (x, y+1), (x+1, y+1), (x+1, y), (x, y): one read for the four
// depths (and one per colour channel) instead of four reads each; at the last column or row the texture's clamp to
// its edge gives what the clamped fetches below give
vec2 cornerOf(ivec2 p)
{
    return (vec2(p) + 1.0) / vec2(textureSize(depthTex, 0));
}

void depthsOf(ivec2 p, out float zs[4])
{
    vec4 z4 = textureGather(depthTex, cornerOf(p));
    zs = float[4](z4.w, z4.z, z4.x, z4.y);
}
#else
ivec2 texelOf(ivec2 p, int i)
{
    return min(p + ivec2(i & 1, i >> 1), textureSize(depthTex, 0) - 1);
}

void depthsOf(ivec2 p, out float zs[4])
{
    for (int i = 0; i < 4; i++)
    {
        zs[i] = texelFetch(depthTex, texelOf(p, i), 0).r;
    }
}
#endif
