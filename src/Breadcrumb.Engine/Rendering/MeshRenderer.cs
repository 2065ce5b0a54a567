using Breadcrumb.Engine.Content;
using System.Numerics;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Rendering;

/// <summary>
/// Draws a built-in mesh (or <see cref="runtimeMesh"/> when set) at its object's placement. The
/// authored fields describe the material; <see cref="Material"/> is this renderer's own copy,
/// and it is what is drawn.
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
    private (Color Color, string Texture, Vector2 Scale, Vector2 Offset, bool Transparent) synced;

    /// <summary>
    /// This renderer's own material; changing it changes only this renderer. It starts from the
    /// authored fields, and a field changed later (by code) is carried over to it, so both ways of
    /// tinting work; a change made on the material itself stays until the field changes again.
    /// </summary>
    public Material Material
    {
        get
        {
            (Color Color, string Texture, Vector2 Scale, Vector2 Offset, bool Transparent) now = (color, texture ?? "", textureScale, textureOffset, transparent);
            if (material is null)
            {
                material = new Material { Color = now.Color, Texture = now.Texture, TextureScale = now.Scale, TextureOffset = now.Offset, Transparent = now.Transparent };
            }
            else if (now != synced)
            {
                if (now.Color != synced.Color)
                {
                    material.Color = now.Color;
                }
                if (now.Texture != synced.Texture)
                {
                    material.Texture = now.Texture;
                }
                if (now.Scale != synced.Scale)
                {
                    material.TextureScale = now.Scale;
                }
                if (now.Offset != synced.Offset)
                {
                    material.TextureOffset = now.Offset;
                }
                if (now.Transparent != synced.Transparent)
                {
                    material.Transparent = now.Transparent;
                }
            }
            synced = now;
            return material;
        }
    }

    /// <summary>Kept by the window to blend placements between physics steps.</summary>
    internal PlacementHistory History;

    public void Check(ContentCheckContext context)
    {
        if (!TextureNames.IsTexture(texture ?? ""))
        {
            context.Error(context.ComponentMark, TextureNames.DescribeTexture(texture ?? ""));
        }
    }

    internal override void AttachToWorld() => World.Rendering.MeshRenderers.Add(this);

    internal override void DetachFromWorld() => World.Rendering.MeshRenderers.Remove(this);
}
