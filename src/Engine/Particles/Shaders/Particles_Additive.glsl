// Particles/Additive: texture times the particle's colour times the tint, added to what lies behind (its alpha
// scales how much), for glows and sparks; tested against the scene's depth but not writing it.
#pragma property _MainTex texture white
#pragma property _TintColor color 1 1 1 1
#pragma queue transparent
#pragma blend additive
#pragma zwrite off
#pragma cull off
#define TINT _TintColor
#include "Tinted"
#include "TintedTexture"
