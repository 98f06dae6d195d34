#version 330
// Bloom pyramid step down by four in each direction. WIDE: four bilinear taps, the 4x4 box a texel covers
// (anamorphic spread stretches it); otherwise one tap (fast mode). The composite reads these levels through a
// cubic B-spline, which hides the box's blockiness.
in vec2 fragTexCoord;
uniform sampler2D texture0;
#if defined(WIDE)
uniform vec2 texelSize;
uniform vec2 spread;
#endif
out vec4 finalColor;

void main()
{
#if defined(WIDE)
    vec2 d = texelSize * spread;
    vec3 c = 0.25 * (texture(texture0, fragTexCoord + vec2(-d.x, -d.y)).rgb + texture(texture0, fragTexCoord + vec2(d.x, -d.y)).rgb
        + texture(texture0, fragTexCoord + vec2(-d.x, d.y)).rgb + texture(texture0, fragTexCoord + vec2(d.x, d.y)).rgb);
#else
    vec3 c = texture(texture0, fragTexCoord).rgb;
#endif
    finalColor = vec4(c, 1.0);
}
