// Standard: the default lit shader. One directional light (Lambert) plus the ambient colour, or the renderer's
// lightmap, times texture and colour; fogged by the render settings. Draws plain, instanced and skinned meshes.
#pragma property _MainTex texture white
#pragma property _Color color 1 1 1 1
#pragma lit
#pragma instancing
#pragma skinning
#pragma tag RenderType Opaque
#include "Object"
#include "Lighting"
#ifdef FRAGMENT
in vec2 uv;
in vec2 lightmapUv;
in vec3 worldNormal;
in vec3 worldPos;
uniform sampler2D texture0;
uniform vec4 _Color;
out vec4 finalColor;
void main() {
    vec4 albedo = texture(texture0, uv) * _Color;
    finalColor = vec4(applyFog(albedo.rgb * lightAt(worldNormal, lightmapUv), worldPos), albedo.a);
}
#endif
