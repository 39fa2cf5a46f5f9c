// The vertex stage of sky boxes: the unit cube round the camera, turned with the view but not moved with it and
// pushed to the far plane; each pixel's direction from the camera reaches the fragment stage as direction.
#ifdef VERTEX
in vec3 vertexPosition;
uniform mat4 matView;
uniform mat4 matProjection;
out vec3 direction;
void main() {
    direction = vertexPosition;
    vec4 clip = matProjection * mat4(mat3(matView)) * vec4(vertexPosition, 1.0);
    gl_Position = clip.xyww;
}
#endif
