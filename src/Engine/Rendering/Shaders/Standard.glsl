// Standard: the default lit shader. One directional light (Lambert) plus the ambient colour, or the renderer's
// lightmap, times texture and colour; fogged by the render settings. Draws plain, instanced and skinned meshes.
#pragma property _MainTex texture white
#pragma property _Color color 1 1 1 1
#pragma lit
#pragma instancing
#pragma skinning
#pragma tag RenderType Opaque
#include "Object"
#include "Lighting"
#include "StandardFragment"
