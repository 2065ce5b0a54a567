using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Common;

namespace Breadcrumb.Game.Hero;

/// <summary>
/// The hero's lives, shown as hearts. Every harm goes through <see cref="Reduction"/>: the hero
/// flashes red, and at zero lives he freezes, his model vanishes, his parts fly apart and the
/// zone starts again from the beginning one second later.
/// </summary>
public sealed class HeroLife : Component, IContentCheck
{
    /// <summary>Seconds between the death and the reload of the zone.</summary>
    internal const float ReloadDelay = 1f;

    /// <summary>How long the hero stays frozen at death: past any reload.</summary>
    internal const float DeathFreeze = 1000f;

    [Range(0, ContentLimits.MaxCount)]
    public int life = 3;

    /// <summary>The renderer whose colour flashes red when the hero is hurt.</summary>
    public MeshRenderer? material;

    /// <summary>The pieces thrown when the hero dies.</summary>
    public List<Template> parts = [];

    /// <summary>The visible model, hidden at death.</summary>
    public SceneObject? body;

    /// <summary>The hearts in display order: heart i shows while <see cref="life"/> is above i.</summary>
    public List<UIImage> heard = [];

    /// <summary>True from the blow that takes the last life until the zone reloads.</summary>
    public bool IsDead => life <= 0;

    /// <summary>
    /// The hero is hurt by <paramref name="power"/> lives. A dead hero is past hurting: a blow that
    /// lands after his death (a zombie still swinging, a kill volume he drops through) neither
    /// flashes the hidden model nor bursts him a second time.
    /// </summary>
    public void Reduction(int power)
    {
        if (IsDead)
        {
            return;
        }
        if (material is not null)
        {
            HitFlash.Play(material, Color.Red);
        }
        life -= power;
        if (IsDead)
        {
            HeroController? controller = GetComponent<HeroController>();
            if (controller is not null)
            {
                controller.disableTimer = DeathFreeze;
            }
            body?.SetActive(false);
            Rigidbody? rb = GetComponent<Rigidbody>();
            if (rb is not null)
            {
                rb.IsKinematic = true;
            }
            SphereCollider? sphere = GetComponent<SphereCollider>();
            if (sphere is not null)
            {
                sphere.Enabled = false;
            }
            CreatePart();
        }
        for (int i = 0; i < heard.Count; i++)
        {
            heard[i].Enabled = false;
        }
        for (int i = 0; i < heard.Count && i < life; i++)
        {
            heard[i].Enabled = true;
        }
    }

    /// <summary>The death burst: every part flies off from one unit above the hero; the zone reloads a second later.</summary>
    public void CreatePart()
    {
        FlyingParts.Throw(World, parts, Object.Position);
        Invoke(nameof(LoadScene), ReloadDelay);
    }

    /// <summary>Loads the active zone again from its start.</summary>
    public void LoadScene() => World.LoadScene(World.ActiveSceneName);

    void IContentCheck.Check(ContentCheckContext context)
    {
        if (material is null || body is null)
        {
            context.Error(context.ComponentMark, "HeroLife needs 'material' and 'body'");
        }
        if (life < 1)
        {
            context.Error(context.FieldMark(nameof(life)), $"HeroLife.life of '{Object.Path}' is {life}: the hero needs at least one life to start the zone with");
        }
    }
}
