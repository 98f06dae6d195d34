#version 330
// Scene sprites: the texture is an sRGB texture, so reads give linear light (decoded before filtering); applies the linear tint (brightness folded in) and
// writes the sprite's depth to the second colour attachment. VELOCITY: also its motion since the previous frame, in
// GL pixels per frame, and its depth again (z) to the third, so that one read gives both (motion blur), and the
// motion alone to the fourth (two floats: temporal anti-aliasing reads nothing else); the pass writes those of the
// attachments that are asked for. CACHED: the texel comes from a
// 32-bit float target holding the sprite's texels at the picture's pixels (the same values the read gives).
in vec2 fragTexCoord;
uniform sampler2D texture0;
uniform vec4 tint;
uniform float depth;
layout(location = 0) out vec4 finalColor;
layout(location = 1) out vec4 depthOut;
#if defined(VELOCITY)
uniform vec4 motion;  // where this point of the sprite was: fragment position * xy + zw (GL pixels)
layout(location = 2) out vec4 velocityOut;
layout(location = 3) out vec4 velocityAloneOut;
#endif

#include "common.glsl"

void main()
{
#if defined(CACHED)
    // texture0 holds the texel this pixel's filtered read gave when the sprite was drawn here before.
    vec4 texel = texelFetch(texture0, ivec2(gl_FragCoord.xy), 0);
#else
    vec4 texel = texture(texture0, fragTexCoord);
#endif
    // The tint is finite, at least 0 and at most 65504 (alpha 0..1), kept so on the CPU, and texels are 0..1: the
    // product needs no guard against non-finite or negative light.
    finalColor = texel * tint;
    depthOut = vec4(depth, 0.0, 0.0, finalColor.a);
#if defined(VELOCITY)
    vec2 velocity = gl_FragCoord.xy - (gl_FragCoord.xy * motion.xy + motion.zw);
    velocityOut = vec4(velocity, depth, finalColor.a);
    // blended by the same alpha as the rest: the attachment keeps x and y
    velocityAloneOut = vec4(velocity, 0.0, finalColor.a);
#endif
}
