using Breadcrumb.Engine.Animation;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Game.LevelFlow;

/// <summary>
/// A menu that starts scenes from an authored list, in order, when the object named "Play" is
/// tapped; its camera opens with the "PlayPosition" move on the first visit of the run and with
/// "StarPosition" afterwards.
/// </summary>
public sealed class MenuScript : Component
{
    /// <summary>The object a tap must hit to start the next scene.</summary>
    internal const string PlayButton = "Play";

    public Camera? cam;

    public Animator? cameraAnimation;

    public List<string> scenes = [];

    protected override void Start() =>
        cameraAnimation?.Play(GlobalParams.startGame ? "PlayPosition" : "StarPosition");

    protected override void Update()
    {
        if (!World.Input.PointerPressed || cam is null)
        {
            return;
        }
        Ray ray = cam.ScreenPointToRay(World.Input.PointerPosition);
        if (!World.Physics.Raycast(ray.Origin, ray.Direction, out RaycastHit hit) || hit.Object.Name != PlayButton)
        {
            return;
        }
        string? next = TakeNextScene(scenes);
        if (next is not null)
        {
            World.LoadScene(next);
        }
    }

    /// <summary>
    /// The scene at the counter's place in the list, and the counter moved on (back to 0 after the
    /// last entry). A counter beyond the list (a level menu leaves it at up to 4) wraps into it;
    /// an empty list starts nothing and leaves the counter alone.
    /// </summary>
    internal static string? TakeNextScene(IReadOnlyList<string> scenes)
    {
        int n = scenes.Count;
        if (n == 0)
        {
            return null;
        }
        int index = ((GlobalParams.level % n) + n) % n;
        GlobalParams.level = index + 1;
        if (GlobalParams.level >= n)
        {
            GlobalParams.level = 0;
        }
        return scenes[index];
    }
}
