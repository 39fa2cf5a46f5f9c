// Particles/Default: texture times the particle's colour times the tint; blended over the scene, tested against
// its depth but not writing it, so particles hide behind geometry and not behind each other.
#pragma property _MainTex texture white
#pragma property _TintColor color 1 1 1 1
#pragma queue transparent
#pragma blend alpha
#pragma zwrite off
#pragma cull off
#define TINT _TintColor
#include "Tinted"
#include "TintedTexture"
