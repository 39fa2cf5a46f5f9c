// Unlit/Color: one flat colour, fogged.
#pragma property _Color color 1 1 1 1
#pragma instancing
#pragma skinning
#pragma tag RenderType Opaque
#include "Object"
#include "Lighting"
#ifdef FRAGMENT
in vec3 worldPos;
uniform vec4 _Color;
out vec4 finalColor;
void main() { finalColor = vec4(applyFog(_Color.rgb, worldPos), _Color.a); }
#endif
