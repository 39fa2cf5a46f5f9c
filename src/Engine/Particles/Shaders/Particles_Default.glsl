// Particles/Default: texture times the particle's colour times the tint; blended over the scene, tested against
// its depth but not writing it, so particles hide behind geometry and not behind each other.
#pragma property _MainTex texture white
#pragma property _TintColor color 1 1 1 1
#pragma queue transparent
#pragma blend alpha
#pragma zwrite off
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
uniform vec4 _TintColor;
out vec4 finalColor;
void main() { finalColor = texture(texture0, uv) * tint * _TintColor; }
#endif
