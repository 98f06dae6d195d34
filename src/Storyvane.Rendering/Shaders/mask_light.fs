#version 330
// The masked vignette's light factor, baked once per mask and output size into a one-channel target the size of the
// output: the luminance of the mask's linear colour (an sRGB texture, decoded before it is filtered), read at the
// mip level whose texels match the output's pixels, engine textures being stored from the top row. The uber pass
// then reads it with one texel fetch per pixel instead of a filtered read and decode.
in vec2 fragTexCoord;
uniform sampler2D texture0; // the mask
uniform float maskLod;
out vec4 finalColor;

void main()
{
    vec3 m = textureLod(texture0, vec2(fragTexCoord.x, 1.0 - fragTexCoord.y), maskLod).rgb;
    finalColor = vec4(dot(m, vec3(0.2126, 0.7152, 0.0722)), 0.0, 0.0, 1.0);
}
