#version 330
// Scene sprites: the texture is an sRGB texture, so reads give linear light (decoded before filtering); applies the linear tint (brightness folded in) and
// writes the sprite's depth to the second colour attachment.
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec4 tint;
uniform float depth;
layout(location = 0) out vec4 finalColor;
layout(location = 1) out vec4 depthOut;

#include "common.glsl"

void main()
{
    vec4 texel = texture(texture0, fragTexCoord);
    vec4 c = texel * tint;
    finalColor = vec4(sanitize(c.rgb), clamp(c.a, 0.0, 1.0));
    depthOut = vec4(depth, 0.0, 0.0, finalColor.a);
}
