// UI/Default: texture times vertex colour (the canvas group's alpha is already in the vertex colour).
#pragma property _MainTex texture white
#pragma property _Color color 1 1 1 1
#pragma queue transparent
#pragma blend alpha
#pragma zwrite off
#pragma ztest off
#pragma cull off
#ifdef VERTEX
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec4 vertexColor;
uniform mat4 mvp;
out vec2 uv;
out vec4 tint;
void main() {
    uv = vertexTexCoord;
    tint = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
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
