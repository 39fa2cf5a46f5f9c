// Unlit/Texture: texture times colour, no lighting.
#pragma property _MainTex texture white
#pragma property _Color color 1 1 1 1
#pragma instancing
#ifdef VERTEX
in vec3 vertexPosition;
in vec2 vertexTexCoord;
uniform mat4 mvp;
uniform vec4 _MainTex_ST;
out vec2 uv;
#ifdef INSTANCING
in mat4 instanceTransform;
#endif
void main() {
    uv = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
#ifdef INSTANCING
    gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
#else
    gl_Position = mvp * vec4(vertexPosition, 1.0);
#endif
}
#endif
#ifdef FRAGMENT
in vec2 uv;
uniform sampler2D texture0;
uniform vec4 _Color;
out vec4 finalColor;
void main() { finalColor = texture(texture0, uv) * _Color; }
#endif
