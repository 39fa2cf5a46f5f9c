// The clip rectangle of effects shown inside a masked list: "_ClipRect" holds the world-space minimum x, minimum
// y, maximum x and maximum y, and "_UseClipRect" 1 turns it on. Fragment stages call clipRect(worldPos.xy), which
// drops the fragment outside the rectangle.
#ifdef FRAGMENT
uniform vec4 _ClipRect;
uniform float _UseClipRect;
void clipRect(vec2 p) {
    if (_UseClipRect > 0.5 && (p.x < _ClipRect.x || p.y < _ClipRect.y || p.x > _ClipRect.z || p.y > _ClipRect.w)) discard;
}
#endif
