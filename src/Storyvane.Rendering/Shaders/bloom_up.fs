#version 330
// Bloom pyramid upsample: blurs the coarser level with a tent of four bilinear taps and mixes it into this level.
in vec2 fragTexCoord;
uniform sampler2D texture0;   // this level (downsampled)
uniform sampler2D coarser;    // the level below, already upsampled
uniform vec2 coarserTexel;
uniform vec2 spread;
uniform float scatter;        // share of the coarser level, from the diffusion
uniform int wide;
out vec4 finalColor;

void main()
{
    vec3 low;
    if (wide != 0)
    {
        vec2 d = coarserTexel * spread * 0.5;
        low = 0.25 * (texture(coarser, fragTexCoord + vec2(-d.x, -d.y)).rgb + texture(coarser, fragTexCoord + vec2(d.x, -d.y)).rgb
            + texture(coarser, fragTexCoord + vec2(-d.x, d.y)).rgb + texture(coarser, fragTexCoord + vec2(d.x, d.y)).rgb);
    }
    else
    {
        low = texture(coarser, fragTexCoord).rgb;
    }

    vec3 high = texture(texture0, fragTexCoord).rgb;
    finalColor = vec4(mix(high, low, scatter), 1.0);
}
