#version 330
// Morphological anti-aliasing, step 3 of 3: neighbourhood blending. Each pixel mixes in its four neighbours by the
// weights of the edges between them (its own weights for the edges below and left of it, the neighbours' for the
// edges above and right); a pixel with no weight is copied exactly. It runs only on the pixels the edge pass
// marked; the others have no weight and were copied into the output whole before it.
in vec2 fragTexCoord;
uniform sampler2D texture0;   // display-referred picture
uniform sampler2D weights;    // from the blending-weight step
out vec4 finalColor;

void main()
{
    ivec2 p = ivec2(gl_FragCoord.xy);
    ivec2 last = textureSize(texture0, 0) - 1;
    vec4 own = texelFetch(weights, p, 0);
    float fromAbove = p.y < last.y ? texelFetch(weights, p + ivec2(0, 1), 0).y : 0.0;
    float fromRight = p.x < last.x ? texelFetch(weights, p + ivec2(1, 0), 0).w : 0.0;
    vec4 w = vec4(own.x, fromAbove, own.z, fromRight); // below, above, left, right
    float total = w.x + w.y + w.z + w.w;
    vec4 centre = texelFetch(texture0, p, 0);
    if (total <= 0.0)
    {
        finalColor = centre;
        return;
    }

    // Edges on several sides may together ask for more than the whole pixel: share it out in proportion.
    w /= max(total, 1.0);
    vec4 colour = centre * (1.0 - (w.x + w.y + w.z + w.w));
    colour += w.x * texelFetch(texture0, max(p + ivec2(0, -1), ivec2(0)), 0);
    colour += w.y * texelFetch(texture0, min(p + ivec2(0, 1), last), 0);
    colour += w.z * texelFetch(texture0, max(p + ivec2(-1, 0), ivec2(0)), 0);
    colour += w.w * texelFetch(texture0, min(p + ivec2(1, 0), last), 0);
    finalColor = colour;
}
