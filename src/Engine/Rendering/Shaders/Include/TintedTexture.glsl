// The fragment stage of tinted geometry: texture0 times the vertex tint times a colour property, whose name the
// includer defines as TINT before the include.
#ifdef FRAGMENT
in vec2 uv;
in vec4 tint;
uniform sampler2D texture0;
uniform vec4 TINT;
out vec4 finalColor;
void main() { finalColor = texture(texture0, uv) * tint * TINT; }
#endif
