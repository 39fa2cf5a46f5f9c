// Hidden/VertexColor: lines and gizmo-like geometry in their vertex colours.
#pragma queue transparent
#pragma blend alpha
#pragma zwrite off
#pragma cull off
#ifdef VERTEX
in vec3 vertexPosition;
in vec4 vertexColor;
uniform mat4 mvp;
out vec4 tint;
void main() {
    tint = vertexColor;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
#endif
#ifdef FRAGMENT
in vec4 tint;
out vec4 finalColor;
void main() { finalColor = tint; }
#endif
