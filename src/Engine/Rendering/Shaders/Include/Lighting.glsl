// Fragment-stage lighting of mesh shaders: one directional light and the ambient colour, or the renderer's baked
// lightmap in their place (stored at half its value, so 1.0 in the texture is twice the albedo); and the render
// settings' fog by distance from the camera (mode 0 off, 1 linear, 2 exponential, 3 exponential squared).
#ifdef FRAGMENT
uniform vec3 _LightDir;    // direction the light travels
uniform vec3 _LightColor;  // colour times intensity
uniform vec3 _Ambient;
uniform sampler2D _Lightmap;
uniform float _LightmapOn;
uniform vec4 _FogColor;
uniform vec4 _FogParams;   // mode, start, end, density
uniform vec3 _CameraPos;

vec3 lightAt(vec3 normal, vec2 lightmapUv) {
    if (_LightmapOn > 0.5) return texture(_Lightmap, lightmapUv).rgb * 2.0;
    float ndl = max(dot(normalize(normal), -_LightDir), 0.0);
    return _Ambient + _LightColor * ndl;
}

// How much of a surface's own colour is left at this distance: 1 near, toward 0 deep in the fog.
float fogFactor(vec3 worldPos) {
    int mode = int(_FogParams.x + 0.5);
    if (mode == 0) return 1.0;
    float d = distance(worldPos, _CameraPos);
    float f;
    if (mode == 1) f = (_FogParams.z - d) / max(_FogParams.z - _FogParams.y, 1e-4);
    else if (mode == 2) f = exp(-_FogParams.w * d);
    else f = exp(-(_FogParams.w * d) * (_FogParams.w * d));
    return clamp(f, 0.0, 1.0);
}

vec3 applyFog(vec3 colour, vec3 worldPos) { return mix(_FogColor.rgb, colour, fogFactor(worldPos)); }
#endif
