// UI/DefaultGray: the UI default shader drawn in grey (luminance of texture times vertex colour). The built-in
// resources have it too; this copy is the one the resource manager finds by name (UIImageGray asks it).
#pragma property _MainTex texture white
#pragma property _Color color 1 1 1 1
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
uniform vec4 _Color;
out vec4 finalColor;
void main()
{
    vec4 c = texture(texture0, uv) * tint * _Color;
    float g = dot(c.rgb, vec3(0.299, 0.587, 0.114));
    finalColor = vec4(g, g, g, c.a);
}
#endif
