// Standard/Cutout: the standard shader with holes where the alpha is below "_Cutoff"; both sides drawn.
#pragma property _MainTex texture white
#pragma property _Color color 1 1 1 1
#pragma property _Cutoff float 0.5
#pragma lit
#pragma instancing
#pragma skinning
#pragma cull off
#pragma tag RenderType TransparentCutout
#define CUTOUT
#include "Object"
#include "Lighting"
#include "StandardFragment"
