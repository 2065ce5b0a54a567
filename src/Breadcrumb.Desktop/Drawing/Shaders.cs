namespace Breadcrumb.Desktop.Drawing;

/// <summary>
/// The lit shader: one directional light plus ambient, material colour times texture, linear fog
/// by view depth. Light and fog are worked out per vertex, as software GL spends its time on
/// pixels. The light is exact on the flat faces that make up most of a scene; the fog is clamped at
/// the corners, so on a face where it starts or ends it is an approximation, and cutting such a
/// face in pieces changes how the fog falls on it. The light is folded into the colour the vertex
/// stage hands on (the material's colour and an instance's are constant over a triangle, so the
/// product interpolates exactly as the light alone would), which leaves each pixel a texture read,
/// one multiply and the fog. A scene without fog draws with a variant that leaves the fog out
/// altogether. Two vertex stages share the fragment stage: the instanced one carries each
/// instance's colour in the otherwise constant bottom row of its transform (see
/// <see cref="InstanceBatch"/>).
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
        uniform vec4 colDiffuse;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        #ifdef FOG
        out float fragFog;
        #endif
        void shade(vec3 world, vec3 normal, vec4 color)
        {
            vec3 n = normalize(normal);
            float facing = dot(n, -lightDir);
            float diffuse = twoSided > 0.5 ? abs(facing) : max(facing, 0.0);
            // A little light from the sky on upward faces keeps shaded sides from going flat.
            float sky = 0.15 * (n.y * 0.5 + 0.5);
            vec3 light = mix(ambient + sky + lightColor * diffuse, vec3(1.0), unlit);
            vec4 tint = color * colDiffuse;
            fragColor = vec4(tint.rgb * light, tint.a);
        #ifdef FOG
            float depth = dot(world - viewPos, viewDir);
            fragFog = fogRange.y > fogRange.x ? clamp((depth - fogRange.x) / (fogRange.y - fogRange.x), 0.0, 1.0) : 0.0;
        #endif
        }
        """;

    private const string InstancedMain = """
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
            vec4 color = vec4(m[0][3], m[1][3], m[2][3], m[3][3]);
            m[0][3] = 0.0; m[1][3] = 0.0; m[2][3] = 0.0; m[3][3] = 1.0;
            vec4 world = m * vec4(vertexPosition, 1.0);
            // The inverse transpose of rotation x scale is rotation / scale: the columns' squared
            // lengths are the squared scales, so no matrix inverse per vertex is needed.
            vec3 s2 = vec3(dot(m[0].xyz, m[0].xyz), dot(m[1].xyz, m[1].xyz), dot(m[2].xyz, m[2].xyz));
            shade(world.xyz, mat3(m) * (vertexNormal / max(s2, vec3(1e-8))), color);
            fragTexCoord = vertexTexCoord * texScale + texOffset;
            gl_Position = mvp * world;
        }
        """;

    private const string SingleMain = """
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
            shade(vec3(matModel * vec4(vertexPosition, 1.0)), mat3(matNormal) * vertexNormal, vec4(1.0));
            fragTexCoord = vertexTexCoord * texScale + texOffset;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string FragmentMain = """
        in vec2 fragTexCoord;
        in vec4 fragColor;
        #ifdef FOG
        in float fragFog;
        uniform vec3 fogColor;
        #endif
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            vec4 lit = texture(texture0, fragTexCoord) * fragColor;
        #ifdef FOG
            finalColor = vec4(mix(lit.rgb, fogColor, fragFog), lit.a);
        #else
            finalColor = lit;
        #endif
        }
        """;

    /// <summary>The vertex stage of instanced draws, with or without fog.</summary>
    public static string InstancedVertex(bool fog) => Header(fog) + InstancedMain;

    /// <summary>The vertex stage of single draws (see-through pieces, run-time meshes, sprites), with or without fog.</summary>
    public static string SingleVertex(bool fog) => Header(fog) + SingleMain;

    /// <summary>The lit fragment stage, with or without fog.</summary>
    public static string Fragment(bool fog) => Header(fog) + FragmentMain;

    /// <summary>
    /// Blob shadows and glowing particles: texture times colour, no fog (drawn with the vertex stage
    /// without fog, and unlit, so the colour it hands on is the material's and the instance's).
    /// </summary>
    public const string UnlitFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        uniform sampler2D texture0;
        out vec4 finalColor;
        void main()
        {
            finalColor = texture(texture0, fragTexCoord) * fragColor;
        }
        """;

    private static string Header(bool fog) => fog ? "#version 330\n#define FOG\n" : "#version 330\n";
}
