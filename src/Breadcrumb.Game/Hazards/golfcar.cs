using System.Numerics;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Common;
using Breadcrumb.Game.Zombies;

namespace Breadcrumb.Game.Hazards;

/// <summary>
/// A patrol cart that drives back and forth through <see cref="points"/> as an enemy the hero
/// aims at. A fresh bullet on its body stuns it for 5 s: it stands still under its ring of stars,
/// untagged and off the enemy layer, so the hero's aim passes it by; then it drives on toward
/// the same point. It never stops at a point: within a unit of one it turns for the next.
/// </summary>
public sealed class golfcar : Component, IBulletStunned, IContentCheck
{
    internal const float StunSeconds = 5f;
    internal const float ArrivalDistance = 1f;

    /// <summary>Radians per second the cart turns toward the point it drives to.</summary>
    internal const float TurnRate = 5f;

    internal const int EnemyLayer = 9;
    internal const int StunnedLayer = 0;

    /// <summary>Units per second.</summary>
    [Range(0, ContentLimits.MaxSpeed)]
    public float speed;

    /// <summary>The patrol points, in order (at least one).</summary>
    public List<SceneObject> points = [];

    /// <summary>The cart's body, named "Golfcar", a child of this object: it is moved, turned, tagged and layered.</summary>
    public SceneObject? car;

    /// <summary>Seconds of stun left; a fresh bullet sets it to 5.</summary>
    [Range(0, ContentLimits.MaxTime)]
    public float stopTimer;

    /// <summary>The stun marker, shown while the cart is stunned.</summary>
    public SceneObject? stars;

    internal Vector3 currentTargetPosition;
    internal int curentRoundPoint;
    internal bool roundUp = true;

    /// <summary>Whether the cart is driving (not stunned): only then is it dangerous.</summary>
    public bool IsDriving => stopTimer <= 0f && points.Count > 0;

    public void StunByBullet() => stopTimer = StunSeconds;

    protected override void Start()
    {
        if (points.Count > 0 && points[0].Exists())
        {
            currentTargetPosition = points[0].Position;
        }
    }

    protected override void Update()
    {
        if (!car.Exists())
        {
            return;
        }
        if (stopTimer > 0f)
        {
            stopTimer -= Time.DeltaTime;
            if (stars.Exists() && !stars.ActiveSelf)
            {
                car.Tag = "Untagged";
                car.Layer = StunnedLayer;
                stars.SetActive(true);
            }
            return;
        }
        if (stars.Exists() && stars.ActiveSelf)
        {
            car.Tag = "enemy";
            car.Layer = EnemyLayer;
            stars.SetActive(false);
        }
        if (points.Count == 0)
        {
            return; // nowhere to drive: the cart stands where it was authored
        }
        Vector3 position = car.Position;
        Vector3 target = currentTargetPosition;
        if (Vector3.Distance(position, target) <= ArrivalDistance)
        {
            int next = PatrolIndex.Advance(ref curentRoundPoint, ref roundUp, points.Count);
            if (points[next].Exists())
            {
                currentTargetPosition = points[next].Position;
            }
        }
        Turn(target - position);
        Vector3 toGoal = currentTargetPosition - car.Position;
        float distance = toGoal.Length();
        if (distance > 1e-6f)
        {
            car.Position += toGoal / distance * speed * Time.DeltaTime;
        }
    }

    /// <summary>Turns the body toward <paramref name="wanted"/> by at most the frame's share of the turn rate; on the point itself it keeps its heading.</summary>
    private void Turn(Vector3 wanted)
    {
        if (wanted.LengthSquared() < 1e-10f)
        {
            return;
        }
        Vector3 facing = Angles.RotateTowards(car!.Forward, wanted, Time.DeltaTime * TurnRate, 0f);
        if (Angles.TryLookRotation(facing, Vector3.UnitY, out Quaternion rotation))
        {
            car.Rotation = rotation;
        }
    }

    void IContentCheck.Check(ContentCheckContext context)
    {
        // The points are the scene's to give to a cart template's instance.
        if (points.Count == 0 && !context.TemplateAlone)
        {
            context.Error(context.FieldMark(nameof(points)), "golfcar needs at least one patrol point in 'points'");
        }
        if (car is null)
        {
            context.Error(context.ComponentMark, "golfcar needs its body, 'car' (an object named \"Golfcar\" below it)");
        }
        else if (car.Name != "Golfcar" || car.Parent != Object)
        {
            context.Error(context.FieldMark(nameof(car)), $"golfcar: the body '{car.Path}' must be named \"Golfcar\" and be a child of the cart's object, or bullets cannot stun it");
        }
    }
}
