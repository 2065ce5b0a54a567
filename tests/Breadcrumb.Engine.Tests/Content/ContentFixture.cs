/*
 * Gives content tests a temporary folder to fill and a Sample component to bind. A test writes its
 * files, calls Open to read them into a library, and disposes the fixture to delete the folder.
 */
using System.Numerics;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Tests.Content;

/// <summary>A throwaway content folder with a project file, written per test.</summary>
internal sealed class ContentFixture : IDisposable
{
    public ContentFixture()
    {
        // The random part keeps tests that run side by side out of each other's folders.
        Root = Path.Combine(Path.GetTempPath(), "breadcrumb-content-" + Guid.NewGuid().ToString("n"));
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "templates"));
        // A default that tests replace by writing project.yaml again before Open.
        Write("project.yaml", "tags: [enemy]\nlayers: { 9: enemy }\n");
    }

    public string Root { get; }

    /// <summary>
    /// Replaces a file that exists, but does not create folders: anything outside scenes and
    /// templates needs its directory made first. Returns the fixture so that writes can be chained.
    /// </summary>
    public ContentFixture Write(string relative, string text)
    {
        File.WriteAllText(Path.Combine(Root, relative), text);
        return this;
    }

    /// <summary>
    /// Hands over the test assembly, where component types such as Sample are declared, so content
    /// can name them.
    /// </summary>
    public ContentLibrary Open() => ContentLibrary.Open(Root, typeof(ContentFixture).Assembly);

    public void Dispose() => Directory.Delete(Root, recursive: true);
}

public enum Mood
{
    Calm,
    Angry,
}

/// <summary>A component with one field of each authorable kind.</summary>
public sealed class Sample : Component
{
    public float speed;
    public int count;
    public bool flag;
    public string label = "";
    public Mood mood;
    public Vector3 offset;
    public Color tint = Color.White;
    public LayerMask mask;
    public SceneObject? target;
    public Sample? other;
    public Template? spawn;
    public List<float> numbers = [];
    public List<SceneObject> targets = [];
    public EventList onHit = new();
    /// <summary>
    /// Stays -1 until OnCreated copies speed into it, which reveals whether the fields were bound
    /// by then.
    /// </summary>
    public float seenAtCreation = -1;
    public int pokes;

    protected internal override void OnCreated() => seenAtCreation = speed;

    public void Poke() => pokes++;
}
