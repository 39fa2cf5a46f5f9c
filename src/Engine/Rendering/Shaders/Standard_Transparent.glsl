// Standard/Transparent: the standard shader blended over what is behind by its alpha; both sides drawn.
#pragma property _MainTex texture white
#pragma property _Color color 1 1 1 1
#pragma lit
#pragma skinning
#pragma queue transparent
#pragma blend alpha
#pragma zwrite off
#pragma cull off
#pragma tag RenderType Transparent
#include "Object"
#include "Lighting"
#include "StandardFragment"
