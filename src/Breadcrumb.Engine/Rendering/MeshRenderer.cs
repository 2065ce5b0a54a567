using Breadcrumb.Engine.Content;
using System.Numerics;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Rendering;

/// <summary>
/// Draws a built-in mesh (or <see cref="runtimeMesh"/> when set) at its object's placement. The
/// authored fields describe the material; <see cref="Material"/> is this renderer's own copy,
/// made from them the first time it is needed, and from then on it is what is drawn.
/// <see cref="Component.Enabled"/> switches the drawing.
/// </summary>
public sealed class MeshRenderer : Component, IContentCheck
{
    public BuiltinMesh mesh = BuiltinMesh.Box;

    public Color color = Color.White;

    public string texture = "";

    public Vector2 textureScale = Vector2.One;

    public Vector2 textureOffset;

    public bool transparent;

    /// <summary>Whether a soft blob shadow is drawn under the object (dynamic objects only).</summary>
    public bool castShadow = true;

    /// <summary>When set, drawn in place of <see cref="mesh"/>.</summary>
    public RuntimeMesh? runtimeMesh;

    private Material? material;

    /// <summary>This renderer's own material; changing it changes only this renderer.</summary>
    public Material Material => material ??= new Material
    {
        Color = color,
        Texture = texture ?? "",
        TextureScale = textureScale,
        TextureOffset = textureOffset,
        Transparent = transparent,
    };

    /// <summary>Kept by the window to blend placements between physics steps.</summary>
    internal PlacementHistory History;

    public void Check(ContentCheckContext context)
    {
        if (!TextureNames.IsTexture(texture ?? ""))
        {
            context.Error(context.ComponentMark, TextureNames.DescribeTexture(texture ?? ""));
        }
    }

    internal override void AttachToWorld()
    {
        _ = Material;
        World.Rendering.MeshRenderers.Add(this);
    }

    internal override void DetachFromWorld() => World.Rendering.MeshRenderers.Remove(this);
}
