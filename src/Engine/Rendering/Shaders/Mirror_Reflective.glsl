// Mirror/Reflective: a lit, lightmapped and fogged floor that mixes in the planar reflection's image
// ("_CamerafTex", drawn from the mirrored camera) at this pixel's place on the screen, by "_ReflectionStrength".
#pragma property _MainTex texture white
#pragma property _Color color 1 1 1 1
#pragma property _CamerafTex texture black
#pragma property _ReflectionStrength float 0.35
#pragma lit
#pragma tag RenderType Opaque
#include "Object"
#include "Lighting"
#ifdef FRAGMENT
in vec2 uv;
in vec2 lightmapUv;
in vec3 worldNormal;
in vec3 worldPos;
in vec4 clipPos;
uniform sampler2D texture0;
uniform sampler2D _CamerafTex;
uniform vec4 _Color;
uniform float _ReflectionStrength;
out vec4 finalColor;
void main() {
    vec4 albedo = texture(texture0, uv) * _Color;
    vec2 screen = clipPos.xy / clipPos.w * 0.5 + 0.5;
    vec3 reflection = texture(_CamerafTex, screen).rgb;
    vec3 lit = albedo.rgb * lightAt(worldNormal, lightmapUv);
    finalColor = vec4(applyFog(mix(lit, reflection, _ReflectionStrength), worldPos), albedo.a);
}
#endif
