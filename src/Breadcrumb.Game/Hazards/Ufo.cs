using System.Numerics;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Hero;
using Breadcrumb.Game.Rescue;

namespace Breadcrumb.Game.Hazards;

/// <summary>
/// The abducting saucer. It glides 0.1 units a physics step from point to point along a closed
/// route and, while its beam is on, shows light rings climbing toward it and looks straight down
/// with a ray 10 units long. A rescued person caught in the ray leaves the queue, rises 3 units and
/// dies; the hero caught in it freezes, rises 3 units and dies, and the ray stays off from then on.
/// A person still waiting to be rescued, or anyone under a roof, is safe.
/// </summary>
public sealed class Ufo : Component, IContentCheck
{
    internal const int RingCount = 4;

    /// <summary>Height between two rings at the start.</summary>
    internal const float RingSpacing = 3f;

    /// <summary>Where a ring starts again, below the saucer, after it reached the top.</summary>
    internal const float RingBottom = -9f;

    /// <summary>How far a ring climbs in a physics step.</summary>
    internal const float RingClimb = 0.3f;

    /// <summary>How much a ring narrows on x and z in a physics step.</summary>
    internal const float RingNarrowing = 0.015f;

    /// <summary>How far the saucer travels in a physics step, whatever the step's length.</summary>
    internal const float Speed = 0.1f;

    /// <summary>Within this distance a route point counts as reached.</summary>
    internal const float Arrival = 1f;

    /// <summary>How far down the beam's ray reaches.</summary>
    internal const float RayLength = 10f;

    /// <summary>How high a caught body is lifted, and in how many seconds.</summary>
    internal const float LiftHeight = 3f;

    internal const float LiftTime = 0.5f;

    /// <summary>How long the caught hero stays frozen: past his death and the reload.</summary>
    internal const float CaptureFreeze = 1000f;

    /// <summary>One light ring of the beam.</summary>
    public Template? ufo_ligth;

    /// <summary>The beam (rings and ray) is on; the game never changes it, the scene does.</summary>
    public bool enableLight;

    /// <summary>Its children, in order, are the route's points.</summary>
    public SceneObject? targetsContainer;

    internal SceneObject? containerLights;
    internal readonly SceneObject?[] lights = new SceneObject?[RingCount];
    internal int currentTarget;

    /// <summary>The ray is cast while this holds; the hero's capture spends it for good.</summary>
    internal bool enableRay = true;

    protected override void Start()
    {
        containerLights = World.CreateObject("UfoLights", Object);
        containerLights.LocalPosition = Vector3.Zero;
        containerLights.LocalRotation = Quaternion.Identity;
        if (ufo_ligth is null)
        {
            return;
        }
        for (int i = 0; i < RingCount; i++)
        {
            SceneObject ring = Instantiate(ufo_ligth, Vector3.Zero, Quaternion.Identity);
            ring.SetParent(containerLights, keepWorldPlacement: true);
            ring.LocalPosition = new Vector3(0f, -RingSpacing * i, 0f);
            lights[i] = ring;
        }
    }

    protected override void FixedUpdate()
    {
        RouteStep();
        if (enableLight)
        {
            if (containerLights.Exists() && !containerLights.ActiveSelf)
            {
                containerLights.SetActive(true);
            }
            ClimbRings();
            if (enableRay)
            {
                CheckRay();
            }
        }
        else if (containerLights.Exists() && containerLights.ActiveSelf)
        {
            containerLights.SetActive(false);
        }
    }

    /// <summary>One step toward the current point; on reaching it, no move this step and the next point of the loop.</summary>
    private void RouteStep()
    {
        // A route without points leaves the saucer hovering where it is.
        if (!targetsContainer.Exists() || targetsContainer.ChildCount == 0)
        {
            return;
        }
        if (currentTarget >= targetsContainer.ChildCount)
        {
            currentTarget = 0; // points removed at run time: start the loop again
        }
        Vector3 point = targetsContainer.GetChild(currentTarget).Position;
        Vector3 position = Object.Position;
        float distance = Vector3.Distance(point, position);
        if (distance > Arrival)
        {
            Object.Position = position - (Speed * ((position - point) / distance));
            return;
        }
        currentTarget = currentTarget < targetsContainer.ChildCount - 1 ? currentTarget + 1 : 0;
    }

    /// <summary>The unit direction the saucer is flying in (zero while it hovers or stands on its point).</summary>
    public Vector3 Heading()
    {
        if (!targetsContainer.Exists() || currentTarget >= targetsContainer.ChildCount)
        {
            return Vector3.Zero;
        }
        Vector3 to = targetsContainer.GetChild(currentTarget).Position - Object.Position;
        return to.Length() > Arrival ? Vector3.Normalize(to) : Vector3.Zero;
    }

    /// <summary>Each ring climbs 0.3 and narrows; one that reached the saucer starts again at the bottom, full width.</summary>
    private void ClimbRings()
    {
        foreach (SceneObject? ring in lights)
        {
            if (!ring.Exists())
            {
                continue;
            }
            if (ring.LocalPosition.Y >= 0f)
            {
                ring.LocalPosition = new Vector3(0f, RingBottom, 0f);
                ring.LocalScale = Vector3.One;
            }
            Vector3 scale = ring.LocalScale;
            ring.LocalPosition = new Vector3(0f, ring.LocalPosition.Y + RingClimb, 0f);
            ring.LocalScale = new Vector3(scale.X - RingNarrowing, 1f, scale.Z - RingNarrowing);
        }
    }

    /// <summary>The beam's ray: the first collider below, within 10 units, on the layers rays see by default.</summary>
    internal void CheckRay()
    {
        Vector3 origin = Object.Position;
        World.Debug.DrawRay(origin, -Vector3.UnitY, Color.Yellow);
        if (!World.Physics.Raycast(origin, -Vector3.UnitY, out RaycastHit hit, RayLength))
        {
            return;
        }
        SceneObject caught = hit.Collider.Object;
        if (caught.Tag == "People")
        {
            // Later rays pass through the rising body, so that the next person under the beam is seen.
            hit.Collider.Enabled = false;
            caught.GetComponent<People>()?.DesablePeople();
            Lift(caught);
        }
        if (caught.Tag == "Player")
        {
            if (caught.GetComponent<HeroController>() is { } controller)
            {
                controller.disableTimer = CaptureFreeze;
            }
            if (caught.GetComponent<Rigidbody>() is { } body)
            {
                body.UseGravity = false;
                body.IsKinematic = true;
            }
            Lift(caught);
            enableRay = false;
        }
    }

    private void Lift(SceneObject caught) =>
        World.Tweens.MoveYTo(caught, caught.Position.Y + LiftHeight, LiftTime).OnComplete(() => DestroyCatch(caught, caught.Tag));

    /// <summary>The lift is over: a person dies, the hero loses all his lives.</summary>
    internal static void DestroyCatch(SceneObject caught, string tag)
    {
        if (!caught.Exists())
        {
            return;
        }
        if (tag == "People")
        {
            caught.GetComponent<People>()?.DestroyGO();
        }
        if (tag == "Player")
        {
            caught.GetComponent<HeroLife>()?.Reduction(100);
        }
    }

    void IContentCheck.Check(ContentCheckContext context)
    {
        if (ufo_ligth is null)
        {
            context.Error(context.FieldMark("ufo_ligth"), "Ufo needs its light ring template 'ufo_ligth'");
        }
        if (targetsContainer is not null && targetsContainer.ChildCount == 0)
        {
            context.Error(context.FieldMark("targetsContainer"),
                $"Ufo.targetsContainer '{targetsContainer.Path}' has no route points: give it at least one child to fly to");
        }
    }
}
