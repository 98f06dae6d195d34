#version 330
// Vertex stage of a pass drawn as one quad per tile (see TileQuads): each vertex carries its tile's index in its
// texture coordinate; the tile's longest blur half-vector is read from the neighbour maximum and handed to every
// fragment. A tile with no blur under half a pixel collapses to a point, so its pixels are not shaded at all and
// keep what the target already holds.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
uniform sampler2D neighbourTex;
out vec2 fragTexCoord;
out vec4 fragColor;
flat out vec2 tileBlur;

void main()
{
    tileBlur = texelFetch(neighbourTex, ivec2(vertexTexCoord), 0).xy;
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    gl_Position = dot(tileBlur, tileBlur) < 0.25 ? vec4(0.0, 0.0, 0.0, 1.0) : mvp * vec4(vertexPosition, 1.0);
}
