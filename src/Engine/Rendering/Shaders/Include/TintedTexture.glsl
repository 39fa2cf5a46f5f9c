// The fragment stage of tinted geometry: texture0 times the vertex tint times a colour property, whose name the
// includer defines as TINT before the include. With CLIP_RECT defined (and "ClipRect" included) it honours the clip
// rectangle; with ALPHA_CLIP it drops transparent fragments, so a stencil mask marks only its visible shape.
#ifdef FRAGMENT
in vec2 uv;
in vec4 tint;
in vec3 worldPos;
uniform sampler2D texture0;
uniform vec4 TINT;
out vec4 finalColor;
void main() {
#ifdef CLIP_RECT
    clipRect(worldPos.xy);
#endif
    finalColor = texture(texture0, uv) * tint * TINT;
#ifdef ALPHA_CLIP
    if (finalColor.a <= 0.001) discard;
#endif
}
#endif
