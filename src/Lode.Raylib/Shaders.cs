namespace Lode.Raylib
{
    /// <summary>
    /// GLSL 330 sources. Plain and instanced drawing need separate vertex shaders: the instanced
    /// one reads its model matrix from the <c>instanceTransform</c> attribute, and the default
    /// shader must never be used for instancing. Both share one fragment shader that lights
    /// (directional + ambient) and fogs, or passes the colour through when <c>lit</c> is 0.
    /// </summary>
    internal static class Shaders
    {
        public const string PlainVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
uniform mat4 mvp;
uniform mat4 matModel;
uniform mat4 matNormal;
out vec3 fragPosition;
out vec2 fragTexCoord;
out vec3 fragNormal;
void main()
{
    fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
    fragTexCoord = vertexTexCoord;
    fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
    gl_Position = mvp * vec4(vertexPosition, 1.0);
}
";

        public const string InstancedVertex = @"#version 330
in vec3 vertexPosition;
in vec2 vertexTexCoord;
in vec3 vertexNormal;
in mat4 instanceTransform;
uniform mat4 mvp;
out vec3 fragPosition;
out vec2 fragTexCoord;
out vec3 fragNormal;
void main()
{
    vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
    fragPosition = world.xyz;
    fragTexCoord = vertexTexCoord;
    // The cofactor matrix is the inverse transpose times the determinant: three cross products
    // per vertex instead of an inverse; the determinant's sign keeps a mirrored normal outward.
    mat3 m = mat3(instanceTransform);
    mat3 cofactor = mat3(cross(m[1], m[2]), cross(m[2], m[0]), cross(m[0], m[1]));
    fragNormal = normalize(cofactor * vertexNormal) * sign(dot(m[0], cofactor[0]));
    gl_Position = mvp * world;
}
";

        public const string Fragment = @"#version 330
in vec3 fragPosition;
in vec2 fragTexCoord;
in vec3 fragNormal;
uniform sampler2D texture0;
uniform vec4 colDiffuse;
uniform int textured;
uniform int lit;
uniform vec3 lightDir;
uniform vec3 lightColor;
uniform vec3 ambient;
uniform vec3 viewPos;
uniform int fogOn;
uniform vec3 fogColor;
uniform vec2 fogRange;
out vec4 finalColor;
void main()
{
    // A software rasteriser pays for every texture fetch: plain colours skip it.
    vec4 base = textured == 1 ? texture(texture0, fragTexCoord) * colDiffuse : colDiffuse;
    vec3 rgb = base.rgb;
    if (lit == 1)
    {
        vec3 n = normalize(fragNormal);
        float diffuse = max(dot(n, -lightDir), 0.0);
        rgb = base.rgb * (ambient + lightColor * diffuse);
        if (fogOn == 1)
        {
            float d = length(fragPosition - viewPos);
            float f = clamp((d - fogRange.x) / max(fogRange.y - fogRange.x, 0.001), 0.0, 1.0);
            rgb = mix(rgb, fogColor, f);
        }
    }
    finalColor = vec4(min(rgb, vec3(1.0)), base.a);
}
";
    }
}
