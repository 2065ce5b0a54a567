namespace Breadcrumb.Engine.Scene;

/// <summary>
/// The one test for "is this still there": false for null, for anything that the end of a frame
/// has removed and for an object set aside (and what it carries). A destroyed object still exists
/// until the end of the frame in which it was destroyed.
/// </summary>
public static class ExistenceExtensions
{
    public static bool Exists([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this SceneObject? o) => o is not null && !o.IsDestroyed && !o.IsSetAside;

    public static bool Exists([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this Component? c) => c is not null && !c.IsDestroyed && c.Object.Exists();
}
