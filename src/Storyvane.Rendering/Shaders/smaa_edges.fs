#version 330
// Morphological anti-aliasing, step 1 of 3: luma edges of the display-referred picture. Red = an edge between this
// pixel and the one to its left, green = between it and the one below (GL's y up). An edge needs a luma step of at
// least the threshold, and at least half the largest step around it (local contrast adaptation: a faint step next
// to a much stronger one is the stronger edge's shading, not an edge of its own).
// A pixel whose luma steps by less than the threshold to each of its four neighbours is discarded: the target was
// cleared to no edges, and the pixels drawn are the ones the pipeline marks in the stencil. Only marked pixels can
// have an edge (left, below) or share one with the neighbour above or to the right, so the weight and blending
// passes run only on them.
in vec2 fragTexCoord;
uniform sampler2D texture0;   // display-referred picture, 0..1
uniform float threshold;      // smallest luma step that is an edge
out vec4 finalColor;

float lumaAt(ivec2 p, ivec2 last)
{
    return dot(texelFetch(texture0, clamp(p, ivec2(0), last), 0).rgb, vec3(0.299, 0.587, 0.114));
}

void main()
{
    ivec2 p = ivec2(gl_FragCoord.xy);
    ivec2 last = textureSize(texture0, 0) - 1;
    float l = lumaAt(p, last);
    float left = lumaAt(p + ivec2(-1, 0), last);
    float below = lumaAt(p + ivec2(0, -1), last);
    float right = lumaAt(p + ivec2(1, 0), last);
    float above = lumaAt(p + ivec2(0, 1), last);
    vec2 delta = abs(vec2(l) - vec2(left, below));
    vec2 ahead = abs(vec2(l) - vec2(right, above));
    if (max(max(delta.x, delta.y), max(ahead.x, ahead.y)) < threshold)
    {
        discard;
    }

    vec2 edges = step(vec2(threshold), delta);
    float leftLeft = lumaAt(p + ivec2(-2, 0), last);
    float belowBelow = lumaAt(p + ivec2(0, -2), last);
    vec2 around = max(ahead, abs(vec2(left, below) - vec2(leftLeft, belowBelow)));
    float largest = max(max(delta.x, delta.y), max(around.x, around.y));
    edges *= step(vec2(largest), 2.0 * delta);
    finalColor = vec4(edges, 0.0, 1.0);
}
