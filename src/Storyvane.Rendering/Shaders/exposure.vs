#version 330
// Vertex stage of the passes that apply auto exposure: as fullscreen.vs, and the exposure is read once per vertex
// from the 1x1 adaptation state (green channel) and handed to every fragment unchanged.
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
uniform sampler2D exposureTex;
out vec2 fragTexCoord;
out vec4 fragColor;
flat out float exposure;

void main()
{
    fragTexCoord = vertexTexCoord;
    fragColor = vertexColor;
    exposure = texelFetch(exposureTex, ivec2(0), 0).g;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
