// UI/Default: texture times vertex colour (the canvas group's alpha is already in the vertex colour); transparent
// fragments are dropped, so a stencil mask marks only what it shows.
#pragma property _MainTex texture white
#pragma property _Color color 1 1 1 1
#pragma queue transparent
#pragma blend alpha
#pragma zwrite off
#pragma ztest off
#pragma cull off
#define TINT _Color
#define ALPHA_CLIP
#include "Tinted"
#include "TintedTexture"
