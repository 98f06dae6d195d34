#version 330
// Depth of field, full resolution: the sharp scene where this pixel's far blur is under about a pixel, the blurred
// half-resolution picture where it is larger, and the near field over both by its coverage. Where a sharp texel
// is among the four the bilinear read mixes, a blurred pixel takes its own half-resolution texel alone, so a sharp
// sprite does not leak into the blur beside it.
in vec2 fragTexCoord;
uniform sampler2D texture0;   // scene, linear HDR
uniform sampler2D depthTex;   // depth
uniform sampler2D blurTex;    // dof_bokeh.fs output
uniform vec4 lens;            // focus distance, CoC scale (full px), max radius (full px), unused
out vec4 finalColor;

void main()
{
    ivec2 pixel = ivec2(gl_FragCoord.xy);
    vec4 sharp = texelFetch(texture0, pixel, 0);
    float z = max(texelFetch(depthTex, pixel, 0).r, 1e-4);
    float coc = clamp(lens.y * (z - lens.x) / z, -lens.z, lens.z);
    vec4 blurred = textureLod(blurTex, fragTexCoord, 0.0);
    if (blurred.a < 0.0 && coc >= 1.0)
    {
        blurred = texelFetch(blurTex, pixel / 2, 0);
    }

    float amount = max(smoothstep(0.5, 2.0, coc), max(blurred.a, 0.0));
    finalColor = vec4(mix(sharp.rgb, blurred.rgb, amount), sharp.a);
}
