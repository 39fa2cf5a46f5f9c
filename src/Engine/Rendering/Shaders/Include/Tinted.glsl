// The vertex stage of geometry coloured per vertex (UI, sprites, particles): uv and the vertex colour as tint, and
// the world position (these draws come in world space) for clipping.
#ifdef VERTEX
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
out vec2 uv;
out vec4 tint;
out vec3 worldPos;
#ifdef INSTANCING
in mat4 instanceTransform;
#endif
void main() {
    uv = vertexTexCoord;
    tint = vertexColor;
#ifdef INSTANCING
    worldPos = (instanceTransform * vec4(vertexPosition, 1.0)).xyz;
    gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
#else
    worldPos = vertexPosition;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
#endif
}
#endif
