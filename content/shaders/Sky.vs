#version 330
// Hands the dome's own (object) position to Sky.fs: the direction from its centre is the sky's.
in vec3 vertexPosition;
uniform mat4 mvp;
out vec3 fragLocal;
void main()
{
    fragLocal = vertexPosition;
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
