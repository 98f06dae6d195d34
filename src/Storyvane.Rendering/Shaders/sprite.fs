#version 330
// Scene sprites: decodes the sRGB texture to linear light, applies the linear tint (brightness folded in) and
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
    vec4 c = vec4(srgbToLinear(texel.rgb), texel.a) * tint;
    finalColor = vec4(sanitize(c.rgb), clamp(c.a, 0.0, 1.0));
    depthOut = vec4(depth, 0.0, 0.0, finalColor.a);
}
