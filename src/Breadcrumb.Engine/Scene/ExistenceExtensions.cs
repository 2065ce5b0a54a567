namespace Breadcrumb.Engine.Scene;

/// <summary>
/// The one test for "is this still there": false for null and for anything that the end of a
/// frame has removed. A destroyed object still exists until the end of the frame in which it was destroyed.
/// </summary>
public static class ExistenceExtensions
{
    public static bool Exists([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this SceneObject? o) => o is not null && !o.IsDestroyed;

    public static bool Exists([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this Component? c) => c is not null && !c.IsDestroyed && !c.Object.IsDestroyed;
}
