// Hidden/Plain: the fallback when a shader is missing or fails to compile: texture times colour times vertex colour.
#pragma property _MainTex texture white
#pragma property _Color color 1 1 1 1
#pragma instancing
#pragma cull off
#ifdef VERTEX
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
out vec2 uv;
out vec4 tint;
#ifdef INSTANCING
in mat4 instanceTransform;
#endif
void main() {
    uv = vertexTexCoord;
    tint = vertexColor;
#ifdef INSTANCING
    gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
#else
    gl_Position = mvp * vec4(vertexPosition, 1.0);
#endif
}
#endif
#ifdef FRAGMENT
in vec2 uv;
in vec4 tint;
uniform sampler2D texture0;
uniform vec4 _Color;
out vec4 finalColor;
void main() { finalColor = texture(texture0, uv) * tint * _Color; }
#endif
