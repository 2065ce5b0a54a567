using System.Numerics;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Navigation;

/// <summary>
/// Paints the walkable cells inside its box (the object's placement, scaled by <see cref="size"/>)
/// with one navigation area when the walkable area is baked: "Road", "Not Walkable"... Areas are
/// named in the project settings; agents and nearest-point queries filter cells by area mask.
/// </summary>
public sealed class NavArea : Component, IContentCheck
{
    public string area = "Walkable";

    [Range(0, 2 * ContentLimits.WorldExtent)]
    public Vector3 size = Vector3.One;

    /// <summary>The box in world space.</summary>
    public NavBakeShape WorldBox() => NavBakeShape.Box(Object.Position, size * Object.LossyScale, Object.Rotation);

    public void Check(ContentCheckContext context)
    {
        if (World.Settings.NavigationAreaIndex(area) < 0)
        {
            context.Error(context.FieldMark(nameof(area)), $"NavArea on '{Object.Path}': unknown navigation area '{area}' (areas are named in project.yaml)");
        }
    }
}
