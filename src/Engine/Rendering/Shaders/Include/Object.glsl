// The vertex stage of mesh shaders: the world position and normal of a plain, instanced (INSTANCING) or skinned
// (SKINNING: up to four bones of the palette, which is in world space) vertex, the main texture's uv, the lightmap
// uv from the second texture coordinates, and the clip position (also passed on, for screen-space reads).
#ifdef VERTEX
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in vec2 vertexTexCoord2;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
uniform vec4 _MainTex_ST;
uniform vec4 _LightmapST;
out vec2 uv;
out vec2 lightmapUv;
out vec3 worldNormal;
out vec3 worldPos;
out vec4 clipPos;
#ifdef INSTANCING
in mat4 instanceTransform;
#endif
#ifdef SKINNING
in vec4 vertexBoneIds;
in vec4 vertexBoneWeights;
uniform mat4 _Bones[64];
#endif
void main() {
    uv = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
    lightmapUv = vertexTexCoord2 * _LightmapST.xy + _LightmapST.zw;
    vec4 local = vec4(vertexPosition, 1.0);
#if defined(SKINNING)
    mat4 skin = _Bones[int(vertexBoneIds.x)] * vertexBoneWeights.x + _Bones[int(vertexBoneIds.y)] * vertexBoneWeights.y
              + _Bones[int(vertexBoneIds.z)] * vertexBoneWeights.z + _Bones[int(vertexBoneIds.w)] * vertexBoneWeights.w;
    vec4 world = skin * local;
    worldNormal = mat3(skin) * vertexNormal;
    gl_Position = mvp * world;
#elif defined(INSTANCING)
    vec4 world = instanceTransform * local;
    worldNormal = mat3(instanceTransform) * vertexNormal;
    gl_Position = mvp * world;
#else
    vec4 world = matModel * local;
    worldNormal = mat3(matNormal) * vertexNormal;
    gl_Position = mvp * local;
#endif
#ifdef DEPTH_BIAS
    gl_Position.z -= DEPTH_BIAS * gl_Position.w; // drawn over a surface already in the depth buffer
#endif
    worldPos = world.xyz;
    clipPos = gl_Position;
}
#endif
