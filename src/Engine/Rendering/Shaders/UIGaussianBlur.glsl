// UIGaussianBlur: a separable Gaussian blur in two passes, 0 vertical and 1 horizontal; "_BlurSize" scales the
// distance between the five taps in texels.
#pragma passes 2
#pragma property _MainTex texture white
#pragma property _BlurSize float 1
#pragma zwrite off
#pragma ztest off
#pragma cull off
#include "FullScreen"
#ifdef FRAGMENT
in vec2 uv;
uniform sampler2D texture0;
uniform vec4 _MainTex_TexelSize;
uniform float _BlurSize;
out vec4 finalColor;
void main() {
#if PASS == 0
    vec2 offs = vec2(0.0, _MainTex_TexelSize.y * _BlurSize);
#else
    vec2 offs = vec2(_MainTex_TexelSize.x * _BlurSize, 0.0);
#endif
    vec4 sum = texture(texture0, uv) * 0.4026;
    sum += texture(texture0, uv + offs) * 0.2442;
    sum += texture(texture0, uv - offs) * 0.2442;
    sum += texture(texture0, uv + 2.0 * offs) * 0.0545;
    sum += texture(texture0, uv - 2.0 * offs) * 0.0545;
    finalColor = sum;
}
#endif
