// Hidden/CameraFade: an image (or a flat colour) over the screen that gives way to what lies below as "_Progress"
// goes from 0 to 1, in one of the transitions by "_Transition": 0 crossfade, 1 venetian blinds ("_Param0" blinds),
// 2 doors, 3 iris box, 4 iris round, 5 none (a cut), 6 iris shape and 7 shape wipe (both from "_ShapeTex"), 8 linear
// wipe ("_Param0" degrees from left to right), 9 radial wipe and 10 wedge wipe (both from the top). "_Reversed"
// runs a transition the other way; "_Aspect" (width / height) keeps irises round and square.
#pragma property _MainTex texture white
#pragma property _ShapeTex texture white
#pragma property _Color color 1 1 1 1
#pragma property _Progress float 0
#pragma property _Transition float 0
#pragma property _Reversed float 0
#pragma property _Param0 float 0
#pragma property _Aspect float 1
#pragma queue transparent
#pragma blend alpha
#pragma zwrite off
#pragma ztest off
#pragma cull off
#include "Tinted"
#ifdef FRAGMENT
in vec2 uv;
in vec4 tint;
uniform sampler2D texture0;
uniform sampler2D _ShapeTex;
uniform vec4 _Color;
uniform float _Progress;
uniform float _Transition;
uniform float _Reversed;
uniform float _Param0;
uniform float _Aspect;
out vec4 finalColor;

const float PI = 3.14159265;

// 1 where the image still shows, 0 where it has given way.
float shows(vec2 p, float t, int kind, bool reversed) {
    vec2 c = p - vec2(0.5);
    c.x *= _Aspect;
    float corner = length(vec2(0.5 * _Aspect, 0.5));
    if (kind == 1) {
        float blinds = _Param0 > 0.0 ? _Param0 : 10.0;
        float f = fract((reversed ? p.x : p.y) * blinds);
        return step(t, f);
    }
    if (kind == 2) {
        float open = abs(p.x - 0.5) * 2.0;
        return reversed ? step(open, 1.0 - t) : step(t, open);
    }
    if (kind == 3 || kind == 4 || kind == 6) {
        float d;
        if (kind == 3) d = max(abs(c.x) / (0.5 * _Aspect), abs(c.y) / 0.5);
        else if (kind == 4) d = length(c) / corner;
        else {
            // The shape grows from the centre until it covers the screen at four times its size.
            float size = max(t * 4.0, 1e-4);
            vec2 s = vec2(c.x / _Aspect, c.y) / size + vec2(0.5);
            bool inside = all(greaterThanEqual(s, vec2(0.0))) && all(lessThanEqual(s, vec2(1.0))) && texture(_ShapeTex, s).a > 0.5;
            return reversed ? (inside ? 1.0 : 0.0) : (inside ? 0.0 : 1.0);
        }
        return reversed ? step(d, 1.0 - t) : step(t, d);
    }
    if (kind == 5) return step(t, 0.0);
    if (kind == 7) {
        float g = texture(_ShapeTex, p).r;
        return reversed ? step(t, 1.0 - g) : step(t, g);
    }
    if (kind == 8) {
        float a = radians(_Param0);
        vec2 dir = vec2(cos(a), sin(a));
        float d = dot(p - vec2(0.5), dir) / (abs(dir.x) + abs(dir.y)) + 0.5;
        return reversed ? step(d, 1.0 - t) : step(t, d);
    }
    if (kind == 9 || kind == 10) {
        float angle = atan(c.x, c.y);
        float share = kind == 9 ? fract((reversed ? -angle : angle) / (2.0 * PI) + 1.0) : abs(angle) / PI;
        return step(t, share);
    }
    return 1.0 - t;
}

void main() {
    vec4 colour = texture(texture0, uv) * tint * _Color;
    float t = clamp(_Progress, 0.0, 1.0);
    float m = shows(uv, t, int(_Transition + 0.5), _Reversed > 0.5);
    finalColor = vec4(colour.rgb, colour.a * m);
}
#endif
