using System.Diagnostics.CodeAnalysis;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Game.LevelFlow;

/// <summary>
/// The level menu. Each time its scene starts it moves the level counter on and shows the zones
/// completed in this cycle; it turns a gun model for show; a tap on anything in the main camera's
/// view starts the zone that the counter names.
/// </summary>
[SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case", Justification = "The authored field 'start' keeps its content name beside the start handler.")]
public sealed class Menu : Component
{
    /// <summary>The scene the game opens on and the escape car returns to.</summary>
    public const string MenuScene = "Menu_level";

    /// <summary>Degrees the gun model turns about its own up axis every physics step.</summary>
    internal const float GunTurn = 2f;

    /// <summary>Not read by the code; kept for authored content.</summary>
    public bool start;

    /// <summary>The zone chosen by the last tap.</summary>
    internal string levelName = "";

    /// <summary>Shows the number of zones completed in the current cycle.</summary>
    public TextLabel? level_txt;

    public SceneObject? gun;

    /// <summary>The zone scene for a counter value of 1 to 4; null for any other value.</summary>
    internal static string? ZoneFor(int level) => level is >= 1 and <= 4 ? "Zone_" + level : null;

    protected override void Start()
    {
        string? shown = GlobalParams.AdvanceForMenu();
        if (shown is not null && level_txt is not null)
        {
            level_txt.text = shown;
        }
    }

    protected override void FixedUpdate()
    {
        if (gun.Exists())
        {
            gun.Rotate(0f, GunTurn, 0f);
        }
    }

    protected override void Update()
    {
        // On a desktop, Enter (or a gamepad's A) starts the zone as a tap on the scene does.
        if (World.Input.SubmitPressed)
        {
            PresPlayBtn();
            return;
        }
        if (!World.Input.PointerPressed)
        {
            return;
        }
        Camera? cam = World.Rendering.MainCamera;
        if (cam is null)
        {
            return;
        }
        Ray ray = cam.ScreenPointToRay(World.Input.PointerPosition);
        if (World.Physics.Raycast(ray.Origin, ray.Direction, out RaycastHit _))
        {
            PresPlayBtn();
        }
    }

    /// <summary>Loads the zone that the counter names. A counter outside 1 to 4 (left by a scene-list menu) starts nothing.</summary>
    public void PresPlayBtn()
    {
        string? zone = ZoneFor(GlobalParams.level);
        if (zone is null)
        {
            return;
        }
        levelName = zone;
        World.LoadScene(levelName);
    }
}
