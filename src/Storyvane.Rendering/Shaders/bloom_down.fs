#version 330
// Bloom pyramid step down by four in each direction: four bilinear taps, the 4x4 box a texel covers (anamorphic
// spread stretches it), which keeps the light it is given wherever it sits; with SMOOTH (the coarsest level of the
// full mode) a smooth 8x8 kernel of 16 taps. The composite reads these levels through a cubic B-spline, which hides
// the box's blockiness.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec2 texelSize;
uniform vec2 spread;
out vec4 finalColor;

void main()
{
    vec2 d = texelSize * spread;
#if defined(SMOOTH)
    // 16 taps 1 and 3 source texels either side, weighted 1-3-3-1 per axis: a smooth 8x8 kernel for the
    // coarsest level, whose texels are few enough for it to cost nothing.
    const vec4 offsets = vec4(-3.0, -1.0, 1.0, 3.0);
    const vec4 weights = vec4(1.0, 3.0, 3.0, 1.0) / 8.0;
    vec3 c = vec3(0.0);
    for (int j = 0; j < 4; j++)
    {
        vec3 row = vec3(0.0);
        for (int i = 0; i < 4; i++)
        {
            row += weights[i] * texture(texture0, fragTexCoord + vec2(offsets[i], offsets[j]) * d).rgb;
        }

        c += weights[j] * row;
    }
#else
    vec3 c = 0.25 * (texture(texture0, fragTexCoord + vec2(-d.x, -d.y)).rgb + texture(texture0, fragTexCoord + vec2(d.x, -d.y)).rgb
        + texture(texture0, fragTexCoord + vec2(-d.x, d.y)).rgb + texture(texture0, fragTexCoord + vec2(d.x, d.y)).rgb);
#endif
    finalColor = vec4(c, 1.0);
}
