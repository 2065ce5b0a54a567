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

    [Range(-10_000, 10_000)]
    public Vector2 textureScale = Vector2.One;

    [Range(-10_000, 10_000)]
    public Vector2 textureOffset;

    public bool transparent;

    /// <summary>Drawn at full brightness, whatever the light (fire, flashes).</summary>
    public bool unlit;

    /// <summary>The mesh turns to face the camera when drawn (a quad then always shows its face).</summary>
    public bool faceCamera;

    /// <summary>Whether a soft blob shadow is drawn under the object (dynamic objects only).</summary>
    public bool castShadow = true;

    /// <summary>
    /// How many flat pieces in the same plane this one lies over (a path crossing another, a
    /// stripe on a road): it is drawn that many steps toward the camera, so that where they
    /// overlap it shows steadily rather than the two alternating row by row. Only the drawing
    /// moves; the object stays where it is.
    /// </summary>
    [Range(0, MaxLiesOver)]
    public int liesOver;

    /// <summary>The highest <see cref="liesOver"/>: blob shadows and decals are drawn one step above it.</summary>
    public const int MaxLiesOver = 3;

    /// <summary>When set, drawn in place of <see cref="mesh"/>.</summary>
    public RuntimeMesh? runtimeMesh;

    private Material? material;
    private (Color Color, string Texture, Vector2 Scale, Vector2 Offset, bool Transparent, bool Unlit) synced;

    /// <summary>
    /// This renderer's own material; changing it changes only this renderer. It starts from the
    /// authored fields, and a field changed later (by code) is carried over to it, so both ways of
    /// tinting work; a change made on the material itself stays until the field changes again.
    /// Setting it puts another material in its place (a copy that one component animates).
    /// </summary>
    public Material Material
    {
        get
        {
            // Read for every renderer in every frame: the usual case, nothing changed, is decided without building the comparison.
            if (material is not null && color.R == synced.Color.R && color.G == synced.Color.G && color.B == synced.Color.B && color.A == synced.Color.A
                && ReferenceEquals(texture, synced.Texture) && textureScale == synced.Scale
                && textureOffset == synced.Offset && transparent == synced.Transparent && unlit == synced.Unlit)
            {
                return material;
            }
            var now = Authored;
            if (material is null)
            {
                material = new Material { Color = now.Color, Texture = now.Texture, TextureScale = now.Scale, TextureOffset = now.Offset, Transparent = now.Transparent, Unlit = now.Unlit };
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
                if (now.Unlit != synced.Unlit)
                {
                    material.Unlit = now.Unlit;
                }
            }
            synced = now;
            return material;
        }
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            material = value;
            synced = Authored;
        }
    }

    private (Color Color, string Texture, Vector2 Scale, Vector2 Offset, bool Transparent, bool Unlit) Authored =>
        (color, texture ?? "", textureScale, textureOffset, transparent, unlit);

    /// <summary>Recorded after each physics step, for the blend between the last two.</summary>
    internal PlacementHistory History;

    /// <summary>Where to draw the object, <paramref name="stepFraction"/> (0..1) of a physics step after the last one.</summary>
    public void BlendedPlacement(float stepFraction, out Vector3 position, out Quaternion rotation) =>
        History.Blend(Object, stepFraction, out position, out rotation);

    /// <summary>The position half of <see cref="BlendedPlacement"/>: enough to tell whether the thing is in view at all.</summary>
    public Vector3 BlendedPosition(float stepFraction) => History.BlendPosition(Object, stepFraction);

    /// <summary>The rotation half of <see cref="BlendedPlacement"/>.</summary>
    public Quaternion BlendedRotation(float stepFraction) => History.BlendRotation(Object, stepFraction);

    /// <summary>
    /// True when the object stood still over the last physics step, so that <see cref="BlendedPlacement"/>
    /// gives the same placement for any fraction; <paramref name="recording"/> changes whenever a
    /// recording changes that placement.
    /// </summary>
    public bool StandsStill(out int recording)
    {
        recording = History.Changes;
        return History.IsStill;
    }

    public void Check(ContentCheckContext context)
    {
        if (!TextureNames.IsTexture(texture ?? ""))
        {
            context.Error(context.FieldMark(nameof(texture)), TextureNames.DescribeTexture(texture ?? ""));
        }
    }

    /// <summary>Where the renderer stands in the registry's list of shown renderers, or -1 while it is hidden.</summary>
    internal int ShownIndex { get; set; } = -1;

    protected internal override void OnEnabled() => World.Rendering.Show(this);

    protected internal override void OnDisabled() => World.Rendering.Hide(this);

    internal override void AttachToWorld() => World.Rendering.meshRenderersList.Add(this);

    internal override void DetachFromWorld() => World.Rendering.Leave(this);
}
