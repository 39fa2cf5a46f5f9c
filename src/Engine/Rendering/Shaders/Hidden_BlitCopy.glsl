// Hidden/BlitCopy: an opaque copy of texture0, alpha included (plain blits between textures).
#pragma property _MainTex texture white
#pragma zwrite off
#pragma ztest off
#pragma cull off
#include "FullScreen"
#ifdef FRAGMENT
in vec2 uv;
uniform sampler2D texture0;
out vec4 finalColor;
void main() { finalColor = texture(texture0, uv); }
#endif
