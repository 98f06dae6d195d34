// Helpers shared by the post-processing stages.

// Replaces not-a-number and infinite components so that one bad pixel cannot spread through the blur.
vec3 sanitize(vec3 c)
{
    bvec3 bad = bvec3(isnan(c.r) || isinf(c.r), isnan(c.g) || isinf(c.g), isnan(c.b) || isinf(c.b));
    return max(mix(c, vec3(0.0), bvec3(bad)), vec3(0.0));
}

// IEC 61966-2-1 transfer functions; linearToSrgb expects 0..1.
vec3 linearToSrgb(vec3 c)
{
    vec3 lo = c * 12.92;
    vec3 hi = 1.055 * pow(c, vec3(1.0 / 2.4)) - 0.055;
    return mix(hi, lo, vec3(lessThanEqual(c, vec3(0.0031308))));
}

vec3 srgbToLinear(vec3 c)
{
    vec3 lo = c / 12.92;
    vec3 hi = pow((c + 0.055) / 1.055, vec3(2.4));
    return mix(hi, lo, vec3(lessThanEqual(c, vec3(0.04045))));
}

// Integer hash (a PCG step) giving well-spread 32-bit values.
uint hashUint(uint v)
{
    uint state = v * 747796405u + 2891336453u;
    uint word = ((state >> ((state >> 28u) + 4u)) ^ state) * 277803737u;
    return (word >> 22u) ^ word;
}

float hash01(uvec3 p)
{
    return float(hashUint(p.x ^ hashUint(p.y ^ hashUint(p.z)))) * (1.0 / 4294967295.0);
}

// Lens distortion: a point at offset d from the centre (x scaled by the aspect ratio for the radius r) moves to
// centre + d / scale * (1 + k r^2), with k per axis. centerScale: centre (uv), 1 / scale, aspect ratio squared;
// kOverScale: k / scale per axis.
vec2 distortAt(vec2 uv, vec4 centerScale, vec2 kOverScale)
{
    vec2 d = uv - centerScale.xy;
    float r2 = d.x * d.x * centerScale.w + d.y * d.y;
    return centerScale.xy + d * (vec2(centerScale.z) + kOverScale * r2);
}
