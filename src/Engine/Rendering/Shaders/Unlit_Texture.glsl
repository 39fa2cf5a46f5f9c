// Unlit/Texture: texture times colour, no lighting, fogged; the clip rectangle cuts it inside a masked list.
#pragma property _MainTex texture white
#pragma property _Color color 1 1 1 1
#pragma property _ClipRect vector 0 0 0 0
#pragma property _UseClipRect float 0
#pragma instancing
#pragma skinning
#pragma tag RenderType Opaque
#include "Object"
#include "Lighting"
#include "ClipRect"
#ifdef FRAGMENT
in vec2 uv;
in vec3 worldPos;
uniform sampler2D texture0;
uniform vec4 _Color;
out vec4 finalColor;
void main() {
    clipRect(worldPos.xy);
    vec4 c = texture(texture0, uv) * _Color;
    finalColor = vec4(applyFog(c.rgb, worldPos), c.a);
}
#endif
