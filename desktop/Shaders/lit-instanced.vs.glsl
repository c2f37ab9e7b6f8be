#version 330

// The lit shader's vertex stage for many copies of one mesh in one call: each copy's model matrix comes
// per instance, and mvp is the view and projection alone.
in vec3 vertexPosition;
#ifdef TEXTURED
in vec2 vertexTexCoord;
#endif
in vec3 vertexNormal;
in mat4 instanceTransform;

uniform mat4 mvp;

out vec3 fragPosition;
out vec3 fragNormal;
#ifdef TEXTURED
out vec2 fragTexCoord;
#endif

void main()
{
    vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
    fragPosition = world.xyz;

    // The model is a turn times a scale along the mesh's own axes, so dividing by each axis's squared
    // length turns the normal as the inverse transpose would, without inverting a matrix per vertex.
    mat3 m = mat3(instanceTransform);
    vec3 squared = vec3(dot(m[0], m[0]), dot(m[1], m[1]), dot(m[2], m[2]));
    fragNormal = normalize(m * (vertexNormal / squared));
#ifdef TEXTURED
    fragTexCoord = vertexTexCoord;
#endif
    gl_Position = mvp * world;
}
