// Unlit/Color: one flat colour.
#pragma property _Color color 1 1 1 1
#pragma instancing
#ifdef VERTEX
in vec3 vertexPosition;
uniform mat4 mvp;
#ifdef INSTANCING
in mat4 instanceTransform;
#endif
void main() {
#ifdef INSTANCING
    gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
#else
    gl_Position = mvp * vec4(vertexPosition, 1.0);
#endif
}
#endif
#ifdef FRAGMENT
uniform vec4 _Color;
out vec4 finalColor;
void main() { finalColor = _Color; }
#endif
