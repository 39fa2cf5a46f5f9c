// Projector/Shadow: what a shadow projector casts: the shadow texture ("_ShadowTex", the casters' coverage in its
// alpha) read through the projector's matrix, darkening the receiver toward "_ShadowColor" by "_ShadowStrength";
// nothing outside the projector's frustum, and less deep in fog.
#pragma property _ShadowTex texture black
#pragma property _ShadowColor color 0.02 0.02 0.06 1
#pragma property _ShadowStrength float 0.85
#pragma queue transparent
#pragma blend alpha
#pragma zwrite off
#define DEPTH_BIAS 0.0002
#include "Object"
#include "Lighting"
#ifdef FRAGMENT
in vec3 worldPos;
uniform sampler2D _ShadowTex;
uniform mat4 _Projector;
uniform vec4 _ShadowColor;
uniform float _ShadowStrength;
out vec4 finalColor;
void main() {
    vec4 p = _Projector * vec4(worldPos, 1.0);
    vec3 ndc = p.xyz / p.w;
    if (p.w <= 0.0 || any(greaterThan(abs(ndc), vec3(1.0)))) discard;
    float a = texture(_ShadowTex, ndc.xy * 0.5 + 0.5).a * _ShadowStrength * fogFactor(worldPos);
    finalColor = vec4(_ShadowColor.rgb, a);
}
#endif
