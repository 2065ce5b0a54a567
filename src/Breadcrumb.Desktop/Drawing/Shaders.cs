namespace Breadcrumb.Desktop.Drawing;

/// <summary>
/// The lit shader: one directional light plus ambient, material colour times texture, linear fog
/// by view depth. Light and fog are worked out per vertex: exact on the flat faces that make up
/// most of a scene, and software GL spends its time on pixels. Two vertex stages share the
/// fragment stage: the instanced one carries each instance's colour in the otherwise constant
/// bottom row of its transform (see <see cref="InstanceBatch"/>).
/// </summary>
internal static class Shaders
{
    private const string Lighting = """
        uniform vec3 lightDir;
        uniform vec3 lightColor;
        uniform vec3 ambient;
        uniform vec3 viewPos;
        uniform vec3 viewDir;
        uniform vec2 fogRange;
        uniform float unlit;
        uniform float twoSided;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragLight;
        out float fragFog;
        void shade(vec3 world, vec3 normal)
        {
            vec3 n = normalize(normal);
            float facing = dot(n, -lightDir);
            float diffuse = twoSided > 0.5 ? abs(facing) : max(facing, 0.0);
            // A little light from the sky on upward faces keeps shaded sides from going flat.
            float sky = 0.15 * (n.y * 0.5 + 0.5);
            fragLight = mix(ambient + sky + lightColor * diffuse, vec3(1.0), unlit);
            float depth = dot(world - viewPos, viewDir);
            fragFog = fogRange.y > fogRange.x ? clamp((depth - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0) : 0.0;
        }
        """;

    public const string InstancedVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec2 texScale;
        uniform vec2 texOffset;
        """ + Lighting + """

        void main()
        {
            mat4 m = instanceTransform;
            fragColor = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            // The inverse transpose of rotation x scale is rotation / scale: the columns' squared
            // lengths are the squared scales, so no matrix inverse per vertex is needed.
            vec3 s2 = vec3(dot(m[0].xyz, m[0].xyz), dot(m[1].xyz, m[1].xyz), dot(m[2].xyz, m[2].xyz));
            shade(world.xyz, mat3(m) * (vertexNormal / max(s2, vec3(1e-8))));
            fragTexCoord = vertexTexCoord * texScale + texOffset;
            gl_Position = mvp * world;
        }
        """;

    public const string SingleVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec2 texScale;
        uniform vec2 texOffset;
        """ + Lighting + """

        void main()
        {
            shade(vec3(matModel * vec4(vertexPosition, 1.0)), mat3(matNormal) * vertexNormal);
            fragTexCoord = vertexTexCoord * texScale + texOffset;
            fragColor = vec4(1.0);
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string Fragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragLight;
        in float fragFog;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            finalColor = vec4(mix(base.rgb * fragLight, fogColor, fragFog), base.a);
        }
        """;

    /// <summary>Blob shadows and glowing particles: texture times colour, no light, no fog.</summary>
    public const string UnlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
        }
        """;
}
