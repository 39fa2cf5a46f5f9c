// Particles/Additive: texture times the particle's colour times the tint, added to what lies behind (its alpha
// scales how much), for glows and sparks; tested against the scene's depth but not writing it. Inside a masked
// list the clip rectangle cuts them.
#pragma property _MainTex texture white
#pragma property _TintColor color 1 1 1 1
#pragma property _ClipRect vector 0 0 0 0
#pragma property _UseClipRect float 0
#pragma queue transparent
#pragma blend additive
#pragma zwrite off
#pragma cull off
#define TINT _TintColor
#define CLIP_RECT
#include "ClipRect"
#include "Tinted"
#include "TintedTexture"
