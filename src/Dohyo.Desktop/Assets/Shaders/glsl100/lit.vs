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
    // For a rotation times an axis scale, M * S^-2 equals the inverse transpose, at the cost of three dot
    // products instead of a matrix inverse per vertex (which the software renderer feels).
    mat3 m = mat3(instanceTransform);
    vec3 scale2 = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
    fragNormal = normalize(m * (vertexNormal / max(scale2, vec3(1e-8))));
    gl_Position = mvp * world;
#else
    vec4 world = matModel * vec4(vertexPosition, 1.0);
    fragNormal = normalize(mat3(matNormal) * vertexNormal);
    gl_Position = mvp * vec4(vertexPosition, 1.0);
#endif
    fragPosition = world.xyz;
}
