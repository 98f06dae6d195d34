// The colour grading evaluated per pixel, step by step, by the formulas the baker uses for its tables
// (GradingLutBaker): for gradings a table cannot hold within a few levels, because they bend sharply inside a texel
// (a channel mixer's or a saturation's clip at black, the edges of the hue sectors, powers steep near black).
// GRADE_CONTRAST, GRADE_MIXER, GRADE_LIFT, GRADE_GAMMA, GRADE_HUE: those steps are on (a channel mixer and colour
// filter that only scale the channels, and a gain without lift, are folded into the matrix before them); GRADE_ACES, GRADE_NEUTRAL, GRADE_CUSTOM: the high-range
// tonemapper. GRADE_STRIP (with the per-pixel grading or the low-range table): the low-range look-up strip, held as a
// table of its own size, mixed in by its contribution (mixStrip).
#if defined(GRADE_STRIP)
uniform sampler3D stripTex;         // the strip: display values in and out, one trilinear read (its own interpolation)
uniform vec3 stripScale;            // per axis: 0..1 onto its first to last texel centre
uniform vec3 stripOffset;
uniform float gradeStrip;           // the strip's contribution

vec3 mixStrip(vec3 display)
{
    vec3 strip = clamp(textureLod(stripTex, display * stripScale + stripOffset, 0.0).rgb * 1.5 - vec3(0.25), 0.0, 1.0);
    return mix(display, strip, gradeStrip);
}
#endif

#if defined(GRADE_EXACT)
uniform vec3 gradeBalance[3];       // rows of the white balance, times the post-exposure in high range
uniform float gradeLimit;           // the brightest input light: 1 in low range (its clamp), the largest half-float in high
#if defined(GRADE_CONTRAST)
uniform float gradeContrast;        // contrast: the power around mid grey
#endif
#if defined(GRADE_MIXER)
uniform vec3 gradeMixer[3];         // rows of the channel mixer, times the colour filter (and the gain without lift)
#endif
#if defined(GRADE_LIFT)
uniform vec3 gradeLift;             // lift - 1 + its w
uniform vec3 gradeGain;             // gain x (1 + its w)
#endif
#if defined(GRADE_GAMMA)
uniform vec3 gradeInverseGamma;     // 1 / (gamma x (1 + its w))
#endif
uniform vec2 gradeHueSaturation;    // hue shift in turns, saturation factor
#if defined(GRADE_CUSTOM)
uniform vec4 gradeCurveA;           // custom tone curve: x0, y0, x1, y1 (x over the white point)
uniform vec4 gradeCurveB;           // slope, toe power, shoulder power, 1 / white point
uniform vec4 gradeCurveC;           // 1 + overshoot x, 1 + overshoot y, scale, 1 / gamma
#endif

#if defined(GRADE_HUE)
// A rotation of the hue through HSV by 'turns' of the circle; a grey stays as it is.
vec3 rotateHue(vec3 c, float turns)
{
    float top = max(c.r, max(c.g, c.b));
    float delta = top - min(c.r, min(c.g, c.b));
    // The hue in sixths: the sector of the largest channel plus the difference of the other two over delta (one
    // division); then turned and brought back to 0..6.
    vec2 sector = top == c.r ? vec2(0.0, c.g - c.b) : (top == c.g ? vec2(2.0, c.b - c.r) : vec2(4.0, c.r - c.g));
    float h = fract((sector.x + sector.y / delta) * (1.0 / 6.0) + turns) * 6.0;
    vec3 t = vec3(5.0, 3.0, 1.0) + vec3(h);
    t -= 6.0 * step(6.0, t); // 1..11 back to 0..6
    vec3 rotated = vec3(top) - delta * clamp(min(t, vec3(4.0) - t), 0.0, 1.0);
    return delta <= 1e-7 ? c : rotated;
}
#endif

#if defined(GRADE_ACES)
// The ACES filmic curve in Krzysztof Narkowicz's fit.
vec3 tonemap(vec3 x)
{
    return clamp(x * (2.51 * x + 0.03) / (x * (2.43 * x + 0.59) + 0.14), 0.0, 1.0);
}
#elif defined(GRADE_NEUTRAL)
// John Hable's filmic operator (A 0.15, B 0.50, C 0.10, D 0.20, E 0.02, F 0.30) over its value at white 11.2.
vec3 hable(vec3 x)
{
    return (x * (0.15 * x + 0.05) + 0.004) / (x * (0.15 * x + 0.5) + 0.06) - 0.02 / 0.3;
}

vec3 tonemap(vec3 x)
{
    return clamp(hable(x) / hable(vec3(11.2)).x, 0.0, 1.0);
}
#elif defined(GRADE_CUSTOM)
// The custom curve: a power toe, a straight middle and a mirrored power shoulder over x / white, then 1 / gamma.
vec3 tonemap(vec3 light)
{
    vec3 x = light * gradeCurveB.w;
    vec3 toe = gradeCurveA.x > 0.0 ? gradeCurveA.y * pow(x / gradeCurveA.x, vec3(gradeCurveB.y)) : vec3(0.0);
    vec3 middle = gradeCurveA.y + gradeCurveB.x * (x - gradeCurveA.x);
    float u1 = gradeCurveC.x - gradeCurveA.z;
    vec3 u = gradeCurveC.x - x;
    vec3 shoulder = gradeCurveC.y - (gradeCurveC.y - gradeCurveA.w) * pow(max(u, vec3(0.0)) / u1, vec3(gradeCurveB.z));
    shoulder = u1 <= 0.0 ? vec3(gradeCurveC.y) : mix(shoulder, vec3(gradeCurveC.y), lessThanEqual(u, vec3(0.0)));
    vec3 y = mix(mix(shoulder, middle, lessThanEqual(x, vec3(gradeCurveA.z))), toe, lessThan(x, vec3(gradeCurveA.x)));
    return pow(clamp(y * gradeCurveC.z, 0.0, 1.0), vec3(gradeCurveC.w));
}
#endif

// The sRGB encoding of 0..1 without a power: above the straight segment near black, 1.055 x^(1/2.4) - 0.055 is
// matched by a weighted sum of x^(1/2), x^(1/4), x^(1/8) and x (three square roots, which the processor does in one
// step each) within 0.012 of an 8-bit level: the power's logarithm and exponential cost more than the rest of the
// grading together.
vec3 encodeSrgb(vec3 c)
{
    vec3 s1 = sqrt(c);
    vec3 s2 = sqrt(s1);
    vec3 hi = 0.6423778585 * s1 + 0.7120961840 * s2 - 0.3368639459 * sqrt(s2) - 0.0175670644 * c;
    return mix(hi, c * 12.92, lessThanEqual(c, vec3(0.0031308)));
}

// Linear scene colour (low range: 0..1) to the display colour, 0..1 sRGB-encoded.
vec3 gradeExact(vec3 light)
{
    vec3 c = min(light, vec3(gradeLimit));
    c = max(vec3(dot(gradeBalance[0], c), dot(gradeBalance[1], c), dot(gradeBalance[2], c)), vec3(0.0));
#if defined(GRADE_CONTRAST)
    c = mix(0.18 * pow(c * (1.0 / 0.18), vec3(gradeContrast)), vec3(0.0), lessThanEqual(c, vec3(0.0)));
#endif
#if defined(GRADE_MIXER)
    c = max(vec3(dot(gradeMixer[0], c), dot(gradeMixer[1], c), dot(gradeMixer[2], c)), vec3(0.0));
#endif
#if defined(GRADE_LIFT)
    c = max(gradeGain * (c + gradeLift * (vec3(1.0) - min(c, vec3(1.0)))), vec3(0.0));
#endif
#if defined(GRADE_GAMMA)
    c = min(pow(c, gradeInverseGamma), vec3(65504.0)); // a gamma near 0 stays finite
#endif
#if defined(GRADE_HUE)
    c = rotateHue(c, gradeHueSaturation.x);
#endif
    float luma = dot(c, vec3(0.2126, 0.7152, 0.0722));
    c = max(vec3(luma) + (c - vec3(luma)) * gradeHueSaturation.y, vec3(0.0));
#if defined(GRADE_ACES) || defined(GRADE_NEUTRAL) || defined(GRADE_CUSTOM)
    c = tonemap(c);
#endif
    return encodeSrgb(clamp(c, 0.0, 1.0));
}
#endif
