// Standard/DoubleSided: the standard shader drawing both sides of every face.
#pragma property _MainTex texture white
#pragma property _Color color 1 1 1 1
#pragma lit
#pragma instancing
#pragma skinning
#pragma cull off
#pragma tag RenderType Opaque
#include "Object"
#include "Lighting"
#include "StandardFragment"
