// Skybox/6 Sided: the sky round the camera from six textures, +z front, -z back, +x left, -x right, +y up, -y down
// (each seen from inside the cube: u to the viewer's right, v up; the up face has -z at its top, the down face +z),
// tinted by "_Tint". Drawn at the far plane behind everything.
#pragma property _Tint color 1 1 1 1
#pragma property _FrontTex texture white
#pragma property _BackTex texture white
#pragma property _LeftTex texture white
#pragma property _RightTex texture white
#pragma property _UpTex texture white
#pragma property _DownTex texture white
#pragma queue background
#pragma zwrite off
#pragma cull off
#include "Sky"
#ifdef FRAGMENT
in vec3 direction;
uniform sampler2D _FrontTex;
uniform sampler2D _BackTex;
uniform sampler2D _LeftTex;
uniform sampler2D _RightTex;
uniform sampler2D _UpTex;
uniform sampler2D _DownTex;
uniform vec4 _Tint;
out vec4 finalColor;
void main() {
    vec3 d = direction;
    vec3 a = abs(d);
    vec4 c;
    if (a.z >= a.x && a.z >= a.y) {
        vec2 st = vec2(d.x * sign(d.z), d.y) / a.z * 0.5 + 0.5;
        c = d.z > 0.0 ? texture(_FrontTex, st) : texture(_BackTex, st);
    } else if (a.x >= a.y) {
        vec2 st = vec2(-d.z * sign(d.x), d.y) / a.x * 0.5 + 0.5;
        c = d.x > 0.0 ? texture(_LeftTex, st) : texture(_RightTex, st);
    } else {
        vec2 st = vec2(d.x, -d.z * sign(d.y)) / a.y * 0.5 + 0.5;
        c = d.y > 0.0 ? texture(_UpTex, st) : texture(_DownTex, st);
    }
    finalColor = vec4(c.rgb * _Tint.rgb, 1.0);
}
#endif
