// Hidden/Plain: the fallback when a shader is missing or fails to compile: texture times colour times vertex colour.
#pragma property _MainTex texture white
#pragma property _Color color 1 1 1 1
#pragma instancing
#pragma cull off
#define TINT _Color
#include "Tinted"
#include "TintedTexture"
