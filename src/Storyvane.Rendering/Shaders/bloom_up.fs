#version 330
// Bloom pyramid upsample: blurs the coarser level (WIDE: a tent of four bilinear taps; otherwise one tap) and mixes
// it into this level. COMPOSITE (the last, quarter-resolution step) also applies the tint and gain, the lens
// distortion (DISTORTION: both levels are read at the distorted point), the lens dirt (DIRT) and stores the masked
// vignette's keep factor in alpha (MASK), so that the full-resolution pass reads all of it with one tap.
in vec2 fragTexCoord;
uniform sampler2D texture0;   // this level (downsampled)
uniform sampler2D coarser;    // the level below, already upsampled
uniform float scatter;        // share of the coarser level, from the diffusion
#if defined(WIDE)
uniform vec2 coarserTexel;
uniform vec2 spread;
#endif
#if defined(COMPOSITE)
uniform vec3 bloomTint;       // colour * gain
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

void main()
{
#if defined(DISTORTION)
    vec2 uv = distortAt(fragTexCoord, distortionCenterScale, distortionAmount);
#else
    vec2 uv = fragTexCoord;
#endif

#if defined(WIDE)
    vec2 d = coarserTexel * spread * 0.5;
    vec3 low = 0.25 * (texture(coarser, uv + vec2(-d.x, -d.y)).rgb + texture(coarser, uv + vec2(d.x, -d.y)).rgb
        + texture(coarser, uv + vec2(-d.x, d.y)).rgb + texture(coarser, uv + vec2(d.x, d.y)).rgb);
#else
    vec3 low = texture(coarser, uv).rgb;
#endif
    vec3 c = mix(texture(texture0, uv).rgb, low, scatter);

#if defined(COMPOSITE)
    c *= bloomTint;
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
#else
    finalColor = vec4(c, 1.0);
#endif
}
