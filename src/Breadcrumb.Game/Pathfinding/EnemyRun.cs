using System.Numerics;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Game.Pathfinding;

/// <summary>
/// A runner's legs. Every physics step it turns its visible body toward the next marker of its
/// path and pushes its rigid body along the body's facing, no faster than <see cref="speedMax"/>;
/// a marker within one unit counts as reached and is removed. With no marker left it stands
/// still. Every 2 s (and a step) it asks for a new destination, if it has nothing to run to.
/// </summary>
public sealed class EnemyRun : Component, IContentCheck
{
    /// <summary>Seconds between two looks for a new destination.</summary>
    internal const float RetargetInterval = 2f;

    /// <summary>A marker this near the runner counts as reached.</summary>
    internal const float ReachDistance = 1f;

    /// <summary>How fast the body turns toward its marker, as a fraction per second.</summary>
    internal const float TurnRate = 5f;

    /// <summary>Force pushed along the body's facing every physics step.</summary>
    public float speed;

    /// <summary>Speed limit, while running to a marker.</summary>
    public float speedMax = 1.5f;

    /// <summary>The visible body, turned toward the marker.</summary>
    public SceneObject? body;

    /// <summary>The marker being run to.</summary>
    public SceneObject? currentTarget;

    internal SceneObject? enemyPathContainer;

    internal Rigidbody? rb;

    internal float timerTarget;

    private FindPath? findPath;

    protected override void Start()
    {
        rb = GetComponent<Rigidbody>();
        findPath = GetComponent<FindPath>();
    }

    protected override void FixedUpdate()
    {
        float dt = Time.DeltaTime;
        if (timerTarget < RetargetInterval)
        {
            timerTarget += dt;
        }
        else
        {
            timerTarget = 0f;
            if (!currentTarget.Exists())
            {
                RepositionTarget();
            }
        }
        if (!enemyPathContainer.Exists())
        {
            enemyPathContainer = findPath?.enemyPathContainer;
        }
        if (enemyPathContainer.Exists() && enemyPathContainer.ChildCount > 0)
        {
            enemyPathContainer = findPath?.enemyPathContainer ?? enemyPathContainer;
            if (enemyPathContainer.ChildCount == 0)
            {
                return;
            }
            // The last child is the next marker on the way from the start (they are laid from the end back).
            currentTarget = enemyPathContainer.GetChild(enemyPathContainer.ChildCount - 1);
            RotateToTarget();
            if (rb is not null && body.Exists())
            {
                rb.AddForce(body.Forward * speed);
                Vector3 v = rb.Velocity;
                if (v.Length() > speedMax)
                {
                    rb.Velocity = Vector3.Normalize(v) * speedMax;
                }
            }
            if (Vector3.Distance(currentTarget.Position, Object.Position) <= ReachDistance)
            {
                // The next marker becomes the last child at the end of the frame.
                if (findPath is not null)
                {
                    findPath.RemoveMarker(currentTarget);
                }
                else
                {
                    currentTarget.Destroy();
                }
            }
        }
        else if (rb is not null)
        {
            rb.Velocity = Vector3.Zero;
        }
    }

    /// <summary>Asks the runner's way-finding for a new destination.</summary>
    public void RepositionTarget() => findPath?.RepositionTrget();

    /// <summary>
    /// Turns the body's heading a step toward the marker, the shorter way round, and levels it: the
    /// body never pitches or rolls. A marker right under the runner gives no direction: the heading stays.
    /// </summary>
    public void RotateToTarget()
    {
        if (!body.Exists() || !currentTarget.Exists())
        {
            return;
        }
        Vector3 to = currentTarget.Position - Object.Position;
        if ((to.X * to.X) + (to.Z * to.Z) < 1e-8f)
        {
            return;
        }
        // The heading of the look toward the marker: 0 along +z, 90 along +x.
        float wanted = MathF.Atan2(to.X, to.Z) * Angles.Rad2Deg;
        float yaw = Angles.LerpAngle(Angles.Heading(body.Rotation), wanted, Time.DeltaTime * TurnRate);
        body.Rotation = Angles.FromEuler(0f, yaw, 0f);
    }

    void IContentCheck.Check(ContentCheckContext context)
    {
        if (body is null)
        {
            context.Error(context.ComponentMark, "EnemyRun needs its visible body 'body'");
        }
        if (Object.GetComponent<FindPath>() is null)
        {
            context.Error(context.ComponentMark, "EnemyRun needs a FindPath on the same object");
        }
        if (Object.GetComponent<Rigidbody>() is null)
        {
            context.Error(context.ComponentMark, "EnemyRun needs a Rigidbody on the same object");
        }
        if (!(speedMax > 0f))
        {
            context.Warning(context.ComponentMark, $"EnemyRun.speedMax is {speedMax}: the runner will not move");
        }
    }
}
