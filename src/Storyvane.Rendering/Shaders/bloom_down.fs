#version 330
// Bloom pyramid step down by four in each direction. WIDE: four bilinear taps, the 4x4 box a texel covers
// (anamorphic spread stretches it), or with SMOOTH (the coarsest level) a smooth 8x8 kernel of 16 taps; otherwise
// one tap (fast mode). The composite reads these levels through a cubic B-spline, which hides the box's blockiness.
in vec2 fragTexCoord;
uniform sampler2D texture0;
#if defined(WIDE)
uniform vec2 texelSize;
uniform vec2 spread;
#endif
out vec4 finalColor;

void main()
{
#if defined(WIDE) && defined(SMOOTH)
    // 16 taps 1 and 3 source texels either side, weighted 1-3-3-1 per axis: a smooth 8x8 kernel for the
    // coarsest level, whose texels are few enough for it to cost nothing.
    vec2 d = texelSize * spread;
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
#elif defined(WIDE)
    vec2 d = texelSize * spread;
    vec3 c = 0.25 * (texture(texture0, fragTexCoord + vec2(-d.x, -d.y)).rgb + texture(texture0, fragTexCoord + vec2(d.x, -d.y)).rgb
        + texture(texture0, fragTexCoord + vec2(-d.x, d.y)).rgb + texture(texture0, fragTexCoord + vec2(d.x, d.y)).rgb);
#else
    vec3 c = texture(texture0, fragTexCoord).rgb;
#endif
    finalColor = vec4(c, 1.0);
}
