// Skybox/Cubemap: the sky round the camera from a cube map ("_Tex", faces as the six-sided sky's), tinted by
// "_Tint". Drawn at the far plane behind everything.
#pragma property _Tint color 1 1 1 1
#pragma property _Tex cube white
#pragma queue background
#pragma zwrite off
#pragma cull off
#include "Sky"
#ifdef FRAGMENT
in vec3 direction;
uniform samplerCube _Tex;
uniform vec4 _Tint;
out vec4 finalColor;
void main() {
    finalColor = vec4(texture(_Tex, direction).rgb * _Tint.rgb, 1.0);
}
#endif
