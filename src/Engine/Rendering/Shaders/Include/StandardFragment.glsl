// The fragment stage of the standard shaders: texture times colour, lit by the light or the lightmap, fogged; with
// CUTOUT defined, pixels whose alpha is below "_Cutoff" are dropped.
#ifdef FRAGMENT
in vec2 uv;
in vec2 lightmapUv;
in vec3 worldNormal;
in vec3 worldPos;
uniform sampler2D texture0;
uniform vec4 _Color;
uniform float _Cutoff;
out vec4 finalColor;
void main() {
    vec4 albedo = texture(texture0, uv) * _Color;
#ifdef CUTOUT
    if (albedo.a < _Cutoff) discard;
#endif
    finalColor = vec4(applyFog(albedo.rgb * lightAt(worldNormal, lightmapUv), worldPos), albedo.a);
}
#endif
