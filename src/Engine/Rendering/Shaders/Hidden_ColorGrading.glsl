// Hidden/ColorGrading: post-exposure in EV ("_PostExposure") then saturation ("_Saturation", 0 grey, 1 as is).
#pragma property _MainTex texture white
#pragma property _PostExposure float 0
#pragma property _Saturation float 1
#pragma zwrite off
#pragma ztest off
#pragma cull off
#include "FullScreen"
#ifdef FRAGMENT
in vec2 uv;
uniform sampler2D texture0;
uniform float _PostExposure;
uniform float _Saturation;
out vec4 finalColor;
void main() {
    vec4 c = texture(texture0, uv);
    vec3 rgb = c.rgb * exp2(_PostExposure);
    float luma = dot(rgb, vec3(0.2126, 0.7152, 0.0722));
    finalColor = vec4(mix(vec3(luma), rgb, _Saturation), c.a);
}
#endif
