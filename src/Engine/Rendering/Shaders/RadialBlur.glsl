// RadialBlur: blurs outward from the centre ("_offsetX", "_offsetY" in 0..1) with ten taps along the line to it,
// "_fSampleDist" apart, mixed in more strongly away from the centre ("_fSampleStrength").
#pragma property _MainTex texture white
#pragma property _fSampleDist float 0.2
#pragma property _fSampleStrength float 3.6
#pragma property _offsetX float 0.5
#pragma property _offsetY float 0.5
#pragma zwrite off
#pragma ztest off
#pragma cull off
#include "FullScreen"
#ifdef FRAGMENT
in vec2 uv;
uniform sampler2D texture0;
uniform float _fSampleDist;
uniform float _fSampleStrength;
uniform float _offsetX;
uniform float _offsetY;
out vec4 finalColor;
void main() {
    const float taps[10] = float[](-0.08, -0.05, -0.03, -0.02, -0.01, 0.01, 0.02, 0.03, 0.05, 0.08);
    vec2 dir = vec2(_offsetX, _offsetY) - uv;
    float dist = length(dir);
    dir = dist > 0.0 ? dir / dist : vec2(0.0);
    vec4 colour = texture(texture0, uv);
    vec4 sum = colour;
    for (int i = 0; i < 10; i++) sum += texture(texture0, uv + dir * taps[i] * _fSampleDist);
    sum /= 11.0;
    finalColor = mix(colour, sum, clamp(dist * _fSampleStrength, 0.0, 1.0));
}
#endif
