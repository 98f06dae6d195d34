#version 330
// The single full-resolution pass: lens distortion, chromatic aberration, bloom and dirt, vignette, colour grading
// through the baked look-up table, grain and the dithered 8-bit output. uv (0,0) is the bottom left of the screen.
in vec2 fragTexCoord;
uniform sampler2D texture0;   // scene, linear HDR
uniform sampler2D bloomTex;
uniform sampler2D dirtTex;
uniform sampler2D maskTex;
uniform sampler2D lutTex;     // baked grading table, a strip of size*size by size texels
uniform sampler2D grainTex;   // tiling white noise, 128x128


uniform int distortionOn;
uniform vec4 distortionCenterScale; // centre (uv), 1 / scale, aspect ratio
uniform vec2 distortionAmount;      // radial coefficient along x and y

uniform vec2 screenSize;
uniform int aberrationSamples;      // most samples a pixel takes; 0: off
uniform float aberrationAmount;
uniform vec3 aberrationWeights[21]; // spectral weights for 1..6 samples (table n starts at n(n-1)/2), normalised per channel

uniform int bloomOn;
uniform vec3 bloomTint;             // colour * intensity
uniform int dirtOn;
uniform float dirtIntensity;

uniform int vignetteMode;           // 0 off, 1 classic, 2 masked
uniform vec3 vignetteColor;
uniform vec2 vignetteCenter;
uniform vec4 vignetteShape;         // start radius, 1 / smoothness, exponent, x scale
uniform float vignetteOpacity;

uniform int lutMode;                // 0 none, 1 display-referred input, 2 scene-referred (log) input
uniform float lutSize;

uniform vec4 grainParams;           // intensity, 1 / size, luminance response, coloured
uniform vec2 grainOffset;           // per-frame offset into the noise tile
uniform float ditherOffset;         // per-frame shift of the dither pattern

out vec4 finalColor;

#include "common.glsl"

vec2 distort(vec2 uv)
{
    if (distortionOn == 0)
    {
        return uv;
    }

    vec2 d = uv - distortionCenterScale.xy;
    vec2 p = d * vec2(distortionCenterScale.w, 1.0);
    float r2 = dot(p, p);
    return distortionCenterScale.xy + d * distortionCenterScale.z * (vec2(1.0) + distortionAmount * r2);
}

vec3 sceneAt(vec2 uv)
{
    return sanitize(texture(texture0, uv).rgb);
}

// ARRI LogC (EI 800) encoding: maps scene light 0..~55 onto 0..1 for the scene-referred table.
vec3 logC(vec3 x)
{
    vec3 hi = 0.247190 * log(5.555556 * max(x, vec3(0.0)) + 0.052272) / log(10.0) + 0.385537;
    vec3 lo = 5.367655 * x + 0.092809;
    return mix(lo, hi, vec3(greaterThan(x, vec3(0.010591))));
}

vec3 sampleLut(vec3 c)
{
    vec3 s = clamp(c, 0.0, 1.0) * (lutSize - 1.0);
    float slice = min(floor(s.z), lutSize - 2.0);
    float f = s.z - slice;
    float width = lutSize * lutSize;
    vec2 uv0 = vec2((slice * lutSize + s.x + 0.5) / width, (s.y + 0.5) / lutSize);
    vec2 uv1 = uv0 + vec2(1.0 / lutSize, 0.0);
    return mix(texture(lutTex, uv0).rgb, texture(lutTex, uv1).rgb, f);
}

// Interleaved gradient noise (Jimenez 2014): a cheap, well-spread per-pixel value in 0..1.
float gradientNoise(vec2 p)
{
    return fract(52.9829189 * fract(dot(p, vec2(0.06711056, 0.00583715))));
}

void main()
{
    vec2 screenUv = fragTexCoord;
    vec2 uv = distort(screenUv);

    vec3 color;
    if (aberrationSamples > 0)
    {
        // Samples spread from the pixel towards the centre along a quadratic offset, each weighted by the spectrum.
        // The count follows the fringe's length in pixels (one sample per two pixels), so the calm centre costs one.
        vec2 d = uv - vec2(0.5);
        vec2 offset = d * dot(d, d) * aberrationAmount;
        int n = clamp(int(ceil(length(offset * screenSize) * 0.5)), 1, aberrationSamples);
        int first = n * (n - 1) / 2;
        vec2 stepUv = -offset / float(n);
        vec3 sum = vec3(0.0);
        vec2 p = uv;
        for (int i = 0; i < n; i++)
        {
            sum += sceneAt(p) * aberrationWeights[first + i];
            p += stepUv;
        }
        color = sum;
    }
    else
    {
        color = sceneAt(uv);
    }

    if (bloomOn != 0)
    {
        vec3 bloom = texture(bloomTex, uv).rgb * bloomTint;
        color += bloom;
        if (dirtOn != 0)
        {
            vec3 dirt = texture(dirtTex, vec2(screenUv.x, 1.0 - screenUv.y)).rgb;
            dirt *= dirt; // close enough to the sRGB decoding for a smudge
            color += bloom * dirt * dirtIntensity;
        }
    }

    if (vignetteMode == 1)
    {
        vec2 d = abs(screenUv - vignetteCenter) * vec2(vignetteShape.w, 1.0);
        float e = vignetteShape.z;
        float r = pow(pow(d.x, e) + pow(d.y, e), 1.0 / e);
        float t = clamp((r - vignetteShape.x) * vignetteShape.y, 0.0, 1.0);
        float keep = 1.0 - t * t * (3.0 - 2.0 * t);
        color = mix(vignetteColor, color, keep);
    }
    else if (vignetteMode == 2)
    {
        vec3 m = texture(maskTex, vec2(screenUv.x, 1.0 - screenUv.y)).rgb;
        float keep = mix(1.0, dot(m, vec3(0.2126, 0.7152, 0.0722)), vignetteOpacity);
        color = mix(vignetteColor, color, keep);
    }

    vec3 display;
    if (lutMode == 2)
    {
        display = sampleLut(logC(color));
    }
    else if (lutMode == 1)
    {
        display = sampleLut(linearToSrgb(clamp(color, 0.0, 1.0)));
    }
    else
    {
        display = linearToSrgb(clamp(color, 0.0, 1.0));
    }

    if (grainParams.x > 0.0)
    {
        vec3 noise = texture(grainTex, (gl_FragCoord.xy * grainParams.y + grainOffset) * (1.0 / 128.0)).rgb - vec3(0.5);
        noise = grainParams.w > 0.5 ? noise : noise.rrr;
        float lum = dot(clamp(display, 0.0, 1.0), vec3(0.2126, 0.7152, 0.0722));
        float response = mix(1.0, 1.0 - lum, grainParams.z);
        display += noise * grainParams.x * response;
    }

    // Triangular dither of one 8-bit step hides banding in gradients.
    float dither = gradientNoise(gl_FragCoord.xy + vec2(ditherOffset)) + gradientNoise(gl_FragCoord.yx + vec2(ditherOffset * 1.7 + 31.0)) - 1.0;
    finalColor = vec4(clamp(display + vec3(dither / 255.0), 0.0, 1.0), 1.0);
}
