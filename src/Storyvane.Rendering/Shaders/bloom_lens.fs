#version 330
// What the bloom composite takes from the lens at its own resolution, baked once per dirt texture, mask and size into
// a target the size of the composite, so that the composite reads it with one texel fetch instead of a filtered read
// and decode of each: rgb the lens dirt's linear colour (DIRT; 0 without), alpha the masked vignette's light, the
// luminance of the mask's linear colour (MASK; 1 without). Both are read as the composite read them: engine textures
// are stored from the top row, the dirt at the mip level whose texels match this target's, the mask at level 0.
in vec2 fragTexCoord;
out vec4 finalColor;
#if defined(DIRT)
uniform sampler2D dirtTex;
uniform float dirtLod;
#endif
#if defined(MASK)
uniform sampler2D maskTex;
#endif

void main()
{
    vec2 uv = vec2(fragTexCoord.x, 1.0 - fragTexCoord.y);
#if defined(DIRT)
    vec3 dirt = textureLod(dirtTex, uv, dirtLod).rgb;
#else
    vec3 dirt = vec3(0.0);
#endif
#if defined(MASK)
    float light = dot(textureLod(maskTex, uv, 0.0).rgb, vec3(0.2126, 0.7152, 0.0722));
#else
    float light = 1.0;
#endif
    finalColor = vec4(dirt, light);
}
