#version 330
// Last bloom step, at quarter resolution: mixes the quarter level (texture0) with the blurred 1/16 level and, when
// WIDE, the blurred 1/64 level, then applies the tint and gain, the lens dirt (DIRT) and stores the masked
// vignette's keep factor in alpha (MASK), so that the full-resolution pass reads all of it with one tap.
// DISTORTION: the levels are read at the distorted point, as the scene is. WIDE reads each coarse level through a
// tent of four bilinear taps half a texel apart; otherwise with one bilinear tap (fast mode).
in vec2 fragTexCoord;
uniform sampler2D texture0;   // 1/4 level
uniform sampler2D level16;    // 1/16 level
uniform float scatter;        // share of the coarser levels, from the diffusion
uniform vec3 bloomTint;       // colour * gain
#if defined(WIDE)
uniform sampler2D level64;    // 1/64 level
uniform vec2 texel16;         // texel size of the 1/16 level times the anamorphic spread
uniform vec2 texel64;         // the same for the 1/64 level
#endif
#if defined(DISTORTION)
uniform vec4 distortionCenterScale;
uniform vec2 distortionAmount;
#endif
#if defined(DIRT)
uniform sampler2D dirtTex;
uniform float dirtIntensity;
#endif
#if defined(MASK)
uniform sampler2D maskTex;
uniform float vignetteOpacity;
#endif
out vec4 finalColor;

#include "common.glsl"

vec3 tent(sampler2D level, vec2 uv, vec2 d)
{
    return 0.25 * (texture(level, uv + vec2(-d.x, -d.y)).rgb + texture(level, uv + vec2(d.x, -d.y)).rgb
        + texture(level, uv + vec2(-d.x, d.y)).rgb + texture(level, uv + vec2(d.x, d.y)).rgb);
}

void main()
{
#if defined(DISTORTION)
    vec2 uv = distortAt(fragTexCoord, distortionCenterScale, distortionAmount);
#else
    vec2 uv = fragTexCoord;
#endif

    // Weights 1 - s, s - s^3 and s^3: what a pyramid of halving steps mixing each coarser level in by s gives
    // its finest level, the 1/8 and 1/16 levels together and the coarser ones together.
#if defined(WIDE)
    vec3 coarse = mix(tent(level16, uv, 0.5 * texel16), tent(level64, uv, 0.5 * texel64), scatter * scatter);
#else
    vec3 coarse = texture(level16, uv).rgb;
#endif
    vec3 c = mix(texture(texture0, uv).rgb, coarse, scatter) * bloomTint;

    vec2 screen = vec2(fragTexCoord.x, 1.0 - fragTexCoord.y); // engine textures are stored from the top row
#if defined(DIRT)
    vec3 dirt = texture(dirtTex, screen).rgb;
    c += c * (dirt * dirt) * dirtIntensity; // dirt squared: close enough to the sRGB decoding for a smudge
#endif
#if defined(MASK)
    float keep = mix(1.0, dot(texture(maskTex, screen).rgb, vec3(0.2126, 0.7152, 0.0722)), vignetteOpacity);
#else
    float keep = 1.0;
#endif
    finalColor = vec4(c, keep);
}
