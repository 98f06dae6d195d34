#version 330
// Bloom pyramid downsample: four bilinear taps (a 4x4 box) or one tap in fast mode.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec2 texelSize;
uniform vec2 spread;
uniform int wide;
out vec4 finalColor;

void main()
{
    vec3 c;
    if (wide != 0)
    {
        vec2 d = texelSize * spread;
        c = 0.25 * (texture(texture0, fragTexCoord + vec2(-d.x, -d.y)).rgb + texture(texture0, fragTexCoord + vec2(d.x, -d.y)).rgb
            + texture(texture0, fragTexCoord + vec2(-d.x, d.y)).rgb + texture(texture0, fragTexCoord + vec2(d.x, d.y)).rgb);
    }
    else
    {
        c = texture(texture0, fragTexCoord).rgb;
    }

    finalColor = vec4(c, 1.0);
}
