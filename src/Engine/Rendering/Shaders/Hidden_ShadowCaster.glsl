// Hidden/ShadowCaster: the replacement shader of shadow cameras: every opaque object in one flat colour, its
// coverage in alpha, which the shadow projector reads.
#pragma property _ShadowColor color 0 0 0 1
#pragma skinning
#pragma tag RenderType Opaque
#include "Object"
#ifdef FRAGMENT
uniform vec4 _ShadowColor;
out vec4 finalColor;
void main() { finalColor = _ShadowColor; }
#endif
