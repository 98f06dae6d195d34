#version 330
// Motion blur, reconstruction at full resolution, drawn tile by tile over a copy of the scene (tiles.vs): a tile
// whose neighbourhood's longest blur is under half a pixel is not drawn, nor the part of a tile out of reach of
// anything moving, so the scene stays exactly as it is there.
// In the others sampleCount taps spread over +-1 of that half-vector (shifted per pixel by interleaved gradient
// noise) each stand for one part of the shutter time. A tap shows its own colour when its object's blur reaches this
// pixel and it is in front (or at the same depth), or when it lies behind this pixel's object and this pixel's own
// blur reaches it (what a moving object uncovers); otherwise the pixel's own colour. The mean over the taps is, for
// one object moving over a still background, the picture convolved with a box of the blur's length along the motion.
in vec2 fragTexCoord;
uniform sampler2D texture0;    // scene, linear HDR
uniform sampler2D velocityTex; // xy velocity (GL pixels per frame)
uniform sampler2D depthTex;    // the scene's depth
flat in vec2 tileBlur;          // longest half-vector around this pixel's tile (tiles.vs)
uniform vec4 blurParams;       // velocity scale (shutter / 720), max radius, unused, sample count
out vec4 finalColor;

#define DEPTH_MARGIN 0.25

float gradientNoise(vec2 p)
{
    return fract(52.9829189 * fract(dot(p, vec2(0.06711056, 0.00583715))));
}

vec2 halfVector(vec2 velocity)
{
    vec2 h = velocity * blurParams.x;
    float len = length(h);
    return len > blurParams.y ? h * (blurParams.y / len) : h;
}

void main()
{
    vec2 vn = tileBlur;
    ivec2 pixel = ivec2(gl_FragCoord.xy);
    vec4 centre = texelFetch(texture0, pixel, 0);
    ivec2 size = textureSize(texture0, 0);
    float reachX = length(halfVector(texelFetch(velocityTex, pixel, 0).xy));
    float zX = texelFetch(depthTex, pixel, 0).r;
    float lengthN = length(vn);
    int samples = int(blurParams.w);
    float shift = gradientNoise(gl_FragCoord.xy) - 0.5;
    vec3 sum = vec3(0.0);
    for (int i = 0; i < samples; i++)
    {
        float t = (float(i) + 0.5 + shift) / float(samples) * 2.0 - 1.0;
        ivec2 at = clamp(ivec2(gl_FragCoord.xy + vn * t), ivec2(0), size - 1);
        vec3 colorY = texelFetch(texture0, at, 0).rgb;
        vec2 v = texelFetch(velocityTex, at, 0).xy;
        float zY = texelFetch(depthTex, at, 0).r;
        float distance = abs(t) * lengthN;
        float front = clamp((zX - zY) / DEPTH_MARGIN + 1.0, 0.0, 1.0);
        float behind = clamp((zY - zX) / DEPTH_MARGIN, 0.0, 1.0);
        float reachesHere = clamp(length(halfVector(v)) - distance + 0.5, 0.0, 1.0);
        float uncovered = clamp(reachX - distance + 0.5, 0.0, 1.0);
        float a = clamp(front * reachesHere + behind * uncovered, 0.0, 1.0);
        sum += mix(centre.rgb, colorY, a);
    }

    finalColor = vec4(sum / float(samples), centre.a);
}
