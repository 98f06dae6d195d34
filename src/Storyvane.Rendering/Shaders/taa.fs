#version 330
// Temporal anti-aliasing on the linear HDR scene, first of the chain: the scene is drawn each frame with a
// different sub-pixel jitter, and this pass blends it with the history (the last result) read where the pixel was
// on the last frame (its velocity). The history is clamped to the range of the new frame's neighbourhood, so
// what the new frame cannot contain (a trail, a disocclusion) is dropped at once (the range of the pixel and its four
// direct neighbours: five reads instead of nine). History weight: the stationary
// blending where nothing moves, towards the motion blending as the pixel moves by a pixel or more; after a cut it
// is at most n / (n + 1) on the n-th frame, a plain running mean until the weight is reached.
// The new frame's value at the pixel centre is rebuilt from the five samples of the cross, each weighted by its
// distance from the centre (each was taken at its own pixel's centre less the frame's jitter): a Gaussian fit of a
// Blackman-Harris window 3.3 pixels wide, exp(-2.29 d^2), the weights normalised on the CPU. Over the jitter
// phases the samples then cover the whole pixel and a little beyond, not only the middle of it that the jitter
// spread reaches. That value is sharpened against the mean of the cross by the sharpness; both are linear in the
// five samples, so the CPU folds them into the five weights.
// The neighbours are read at constant offsets from the pixel's texture coordinate through a nearest-texel sampler
// clamped at the edges (the pass binds it): the texel at the pixel plus the offset, kept inside the picture, exactly
// as stored, in one draw over the whole picture, for less than fetches kept inside it by hand.
// STILL: drawn over pixels whose velocity is exactly zero (the scene renderer knows which sprites moved); it reads
// no velocity and gives each pixel what the full pass gives it at velocity zero: the history read where the pixel
// is, inside the picture, at the stationary weight.
in vec2 fragTexCoord;
uniform sampler2D texture0;     // the new frame, linear HDR, jittered
uniform sampler2D historyTex;   // last result
uniform sampler2D velocityTex;  // xy: GL pixels per frame (without the jitter)
uniform vec4 blending;          // stationary weight, motion weight, largest weight this frame
uniform vec4 crossWeights;      // weights of the neighbours at +x, -x, +y, -y (reconstruction and sharpening)
uniform float centreWeight;     // and of the pixel's own sample (the five sum to 1)
out vec4 finalColor;

#include "common.glsl"

#define NEIGHBOUR(offset) textureLodOffset(texture0, fragTexCoord, 0.0, offset)

void main()
{
    ivec2 pixel = ivec2(gl_FragCoord.xy);
    vec3 centre = sanitize(texelFetch(texture0, pixel, 0).rgb);
    vec3 e = sanitize(NEIGHBOUR(ivec2(1, 0)).rgb);
    vec3 w = sanitize(NEIGHBOUR(ivec2(-1, 0)).rgb);
    vec3 n = sanitize(NEIGHBOUR(ivec2(0, 1)).rgb);
    vec3 s = sanitize(NEIGHBOUR(ivec2(0, -1)).rgb);
    vec3 lo = min(min(min(e, w), min(n, s)), centre);
    vec3 hi = max(max(max(e, w), max(n, s)), centre);
    vec3 current = max(centre * centreWeight + e * crossWeights.x + w * crossWeights.y + n * crossWeights.z + s * crossWeights.w, vec3(0.0));
#if defined(STILL)
    vec3 history = clamp(sanitize(textureLod(historyTex, fragTexCoord, 0.0).rgb), lo, hi);
    float weight = min(blending.x, blending.z);
    finalColor = vec4(mix(current, history, weight), 1.0);
    // The velocity stays bound as in the moving variant (asked only its size, which reads no texel): the software
    // renderer's pass takes about 0.3 ms longer when its draws bind different sets of textures. A size is never
    // negative: the alpha stays 1.
    if (textureSize(velocityTex, 0).x < 0)
    {
        finalColor.a = 0.0;
    }
#else
    vec2 velocity = texelFetch(velocityTex, pixel, 0).xy;
    vec2 previous = fragTexCoord - velocity / vec2(textureSize(texture0, 0));
    vec3 history = clamp(sanitize(textureLod(historyTex, previous, 0.0).rgb), lo, hi);
    float weight = mix(blending.x, blending.y, clamp(length(velocity), 0.0, 1.0));
    weight = min(weight, blending.z);
    bool outside = any(lessThan(previous, vec2(0.0))) || any(greaterThan(previous, vec2(1.0)));
    finalColor = vec4(mix(current, history, outside ? 0.0 : weight), 1.0);
#endif
}
