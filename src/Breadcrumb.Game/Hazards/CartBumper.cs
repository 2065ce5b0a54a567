using System.Numerics;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Hero;
using Breadcrumb.Game.Rescue;

namespace Breadcrumb.Game.Hazards;

/// <summary>
/// What makes a moving vehicle dangerous (the patrol cart, a shuttle van): the hero it runs into
/// is struck as by a zombie (one heart, frozen for 0.2 s, pushed away), and a rescued person it
/// runs into dies. A cart stunned by a bullet is harmless. After a strike the vehicle needs
/// <see cref="rearmSeconds"/> before it can strike again, so pushing through the hero costs him
/// one heart, not one a step.
/// </summary>
public sealed class CartBumper : Component, IContentCheck
{
    internal const float StrikeFreeze = 0.2f;

    /// <summary>The patrol cart whose body bumps: it hurts only while the cart drives (not stunned).</summary>
    public golfcar? cart;

    /// <summary>The moving body that bumps when there is no cart (a shuttle van); with a cart, its body.</summary>
    public SceneObject? body;

    /// <summary>How far from the middle of the cart's body a bump reaches.</summary>
    [Range(0, ContentLimits.MaxSize)]
    public float radius = 1.4f;

    /// <summary>The layers of what the cart can hurt (the hero's and the rescued people's).</summary>
    public LayerMask layers;

    /// <summary>Seconds after a strike on the hero before the cart can strike him again.</summary>
    [Range(0, ContentLimits.MaxTime)]
    public float rearmSeconds = 1f;

    /// <summary>How hard a struck hero is pushed away from the cart.</summary>
    [Range(0, ContentLimits.MaxSpeed)]
    public float push = 3f;

    internal float rearm;
    private readonly List<Collider> touching = [];

    protected override void FixedUpdate()
    {
        if (rearm > 0f)
        {
            rearm -= Time.DeltaTime;
        }
        SceneObject? bumper = cart is not null ? cart.car : body;
        if (!bumper.Exists() || (cart is not null && !cart.IsDriving))
        {
            return;
        }
        int count = World.Physics.OverlapSphere(bumper.Position, radius, touching, layers);
        for (int i = 0; i < count; i++)
        {
            SceneObject other = touching[i].Object;
            // A collider may sit on a child of the hero or the person: the tagged object is found upward.
            SceneObject? tagged = TaggedSelfOrParent(other);
            if (tagged is null)
            {
                continue;
            }
            if (tagged.Tag == "Player" && rearm <= 0f)
            {
                Strike(tagged, bumper.Position);
            }
            else if (tagged.Tag == "People")
            {
                tagged.GetComponent<People>()?.DestroyGO();
            }
        }
    }

    private static SceneObject? TaggedSelfOrParent(SceneObject o)
    {
        for (SceneObject? s = o; s is not null; s = s.Parent)
        {
            if (s.Tag is "Player" or "People")
            {
                return s;
            }
        }
        return null;
    }

    private void Strike(SceneObject hero, Vector3 from)
    {
        HeroLife? life = hero.GetComponent<HeroLife>();
        if (life is null)
        {
            return;
        }
        rearm = rearmSeconds;
        HeroController? controller = hero.GetComponent<HeroController>();
        if (controller is not null)
        {
            controller.disableTimer = MathF.Max(controller.disableTimer, StrikeFreeze);
        }
        life.Reduction(1);
        Vector3 away = hero.Position - from;
        away.Y = 0f;
        if (away.LengthSquared() > 1e-8f)
        {
            hero.GetComponent<Rigidbody>()?.AddImpulse(Vector3.Normalize(away) * push);
        }
    }

    void IContentCheck.Check(ContentCheckContext context)
    {
        if (cart is null && body is null)
        {
            context.Error(context.ComponentMark, "CartBumper needs the cart it rides on, 'cart', or the moving 'body' that bumps");
        }
    }
}
