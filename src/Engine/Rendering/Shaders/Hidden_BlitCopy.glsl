// Hidden/BlitCopy: an opaque copy of texture0, alpha included (plain blits between textures).
#pragma property _MainTex texture white
#pragma zwrite off
#pragma ztest off
#pragma cull off
#ifdef VERTEX
in vec3 vertexPosition;
in vec2 vertexTexCoord;
uniform mat4 mvp;
out vec2 uv;
void main() {
    uv = vertexTexCoord;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
#endif
#ifdef FRAGMENT
in vec2 uv;
uniform sampler2D texture0;
out vec4 finalColor;
void main() { finalColor = texture(texture0, uv); }
#endif
