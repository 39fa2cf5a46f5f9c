// Standard: the default lit shader. One directional light (Lambert) plus the ambient colour, times texture and colour.
#pragma property _MainTex texture white
#pragma property _Color color 1 1 1 1
#pragma lit
#pragma instancing
#ifdef VERTEX
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
uniform mat4 mvp;
uniform mat4 matNormal;
uniform vec4 _MainTex_ST;
out vec2 uv;
out vec3 worldNormal;
#ifdef INSTANCING
in mat4 instanceTransform;
#endif
void main() {
    uv = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
#ifdef INSTANCING
    worldNormal = mat3(instanceTransform) * vertexNormal;
    gl_Position = mvp * instanceTransform * vec4(vertexPosition, 1.0);
#else
    worldNormal = mat3(matNormal) * vertexNormal;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
#endif
}
#endif
#ifdef FRAGMENT
in vec2 uv;
in vec3 worldNormal;
uniform sampler2D texture0;
uniform vec4 _Color;
uniform vec3 _LightDir;    // direction the light travels
uniform vec3 _LightColor;  // colour times intensity
uniform vec3 _Ambient;
out vec4 finalColor;
void main() {
    vec4 albedo = texture(texture0, uv) * _Color;
    float ndl = max(dot(normalize(worldNormal), -_LightDir), 0.0);
    finalColor = vec4(albedo.rgb * (_Ambient + _LightColor * ndl), albedo.a);
}
#endif
