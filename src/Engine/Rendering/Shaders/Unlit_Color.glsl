// Unlit/Color: one flat colour, fogged; the clip rectangle cuts it inside a masked list.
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
in vec3 worldPos;
uniform vec4 _Color;
out vec4 finalColor;
void main() {
    clipRect(worldPos.xy);
    finalColor = vec4(applyFog(_Color.rgb, worldPos), _Color.a);
}
#endif
