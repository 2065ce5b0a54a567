/*
 * Compiles a vertex and fragment source pair into a shader, looks up its uniforms once, and keeps
 * a raylib material bound to it. SetScene uploads the light, camera and fog values, which stay in
 * the shader until set again. SetDraw then sets what one draw needs, partly as uniforms and partly
 * in the material's albedo map, so it has to run before the draw that uses Material. Dispose
 * releases the shader, after which neither it nor the material may be used.
 */
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;
using RMaterial = Raylib_cs.Material;

namespace Breadcrumb.Desktop.Drawing;

/// <summary>One compiled variant of the lit shader, its uniform places and a raylib material that uses it.</summary>
internal sealed unsafe class LitShader : IDisposable
{
    /// <summary>
    /// Uniform locations, found by name in the constructor. A name the shader does not use yields
    /// -1, and setting that location has no effect.
    /// </summary>
    private readonly int lightDir;
    private readonly int lightColor;
    private readonly int ambient;
    private readonly int viewPos;
    private readonly int viewDir;
    private readonly int fogColor;
    private readonly int fogRange;
    private readonly int unlit;
    private readonly int twoSided;
    private readonly int texScale;
    private readonly int texOffset;
    private RMaterial material;

    public LitShader(string vertex, bool instanced, string fragment)
    {
        Shader = LoadShaderFromMemory(vertex, fragment);
        // Checked before anything is written through Shader.Locs, because an invalid shader may
        // have no location array.
        if (!IsShaderValid(Shader))
        {
            throw new InvalidOperationException("the lit shader did not compile (OpenGL 3.3 is needed)");
        }
        if (instanced)
        {
            // raylib's instanced mesh drawing reads this slot to find the attribute that receives
            // the per-instance matrices. Locs is a pointer, so the write reaches the shared array
            // even though the Shader property returns a struct copy.
            Shader.Locs[(int)ShaderLocationIndex.MatrixModel] = GetShaderLocationAttrib(Shader, "instanceTransform");
        }
        lightDir = GetShaderLocation(Shader, "lightDir");
        lightColor = GetShaderLocation(Shader, "lightColor");
        ambient = GetShaderLocation(Shader, "ambient");
        viewPos = GetShaderLocation(Shader, "viewPos");
        viewDir = GetShaderLocation(Shader, "viewDir");
        fogColor = GetShaderLocation(Shader, "fogColor");
        fogRange = GetShaderLocation(Shader, "fogRange");
        unlit = GetShaderLocation(Shader, "unlit");
        twoSided = GetShaderLocation(Shader, "twoSided");
        texScale = GetShaderLocation(Shader, "texScale");
        texOffset = GetShaderLocation(Shader, "texOffset");
        material = LoadMaterialDefault();
        material.Shader = Shader;
    }

    public Shader Shader { get; }

    /// <summary>
    /// Returns a struct copy whose Maps pointer is shared, so a copy taken earlier still sees the
    /// texture and colour of the latest SetDraw.
    /// </summary>
    public RMaterial Material => material;

    public void SetScene(Vector3 light, Vector3 lightRgb, Vector3 ambientRgb, Vector3 eye, Vector3 forward, Vector3 fogRgb, Vector2 fog)
    {
        SetShaderValue(Shader, lightDir, light, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, lightColor, lightRgb, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, ambient, ambientRgb, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, viewPos, eye, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, viewDir, forward, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, fogColor, fogRgb, ShaderUniformDataType.Vec3);
        SetShaderValue(Shader, fogRange, fog, ShaderUniformDataType.Vec2);
    }

    /// <summary>Sets what varies per draw call: texture, its tiling, colour (single draws), lighting switches.</summary>
    public void SetDraw(Texture2D texture, Vector2 scale, Vector2 offset, Vector4 color, bool isUnlit, bool isTwoSided)
    {
        // Texture and colour travel in the albedo map, which raylib binds and uploads when it
        // draws with the material. Channels are clamped before the byte cast, which truncates: 0.5
        // becomes 127.
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = texture;
        material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(
            (byte)(Math.Clamp(color.X, 0f, 1f) * 255f),
            (byte)(Math.Clamp(color.Y, 0f, 1f) * 255f),
            (byte)(Math.Clamp(color.Z, 0f, 1f) * 255f),
            (byte)(Math.Clamp(color.W, 0f, 1f) * 255f));
        SetShaderValue(Shader, texScale, scale, ShaderUniformDataType.Vec2);
        SetShaderValue(Shader, texOffset, offset, ShaderUniformDataType.Vec2);
        SetShaderValue(Shader, unlit, isUnlit ? 1f : 0f, ShaderUniformDataType.Float);
        SetShaderValue(Shader, twoSided, isTwoSided ? 1f : 0f, ShaderUniformDataType.Float);
    }

    public void Dispose()
    {
        // The texture came from SetDraw's caller, so it is only dropped from the slot here and not
        // unloaded.
        material.Maps[(int)MaterialMapIndex.Albedo].Texture = default;
        UnloadShader(Shader);
    }
}
