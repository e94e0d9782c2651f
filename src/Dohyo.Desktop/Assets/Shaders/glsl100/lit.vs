// One directional light plus hemisphere ambient, shaded per pixel in lit.fs.
// The host prepends "#version 100" and, for instanced draws, "#define INSTANCED".
attribute vec3 vertexPosition;
attribute vec3 vertexNormal;
#ifdef INSTANCED
attribute mat4 instanceTransform;
#endif

uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;

varying vec3 fragPosition;
varying vec3 fragNormal;

void main()
{
#ifdef INSTANCED
    vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
    // GLSL 100 has no inverse(): exact for rotations and uniform scales, close enough otherwise.
    fragNormal = normalize(mat3(instanceTransform) * vertexNormal);
    gl_Position = mvp * world;
#else
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    fragNormal = normalize(mat3(matNormal) * vertexNormal);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
#endif
    fragPosition = world.xyz;
}
