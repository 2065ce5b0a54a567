using System.Numerics;
using System.Runtime.InteropServices;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Navigation;

/// <summary>
/// Walks its object over the baked walkable area to a destination: setting a destination asks
/// for a path (searched during the navigation update of the same frame, or a later one when many
/// agents ask at once: <see cref="PathPending"/>), then the agent follows the path's pathCorners at up
/// to <see cref="speed"/>, speeding up and braking by <see cref="acceleration"/>, keeps apart from
/// other agents, stands on the ground height and turns toward where it walks by at most
/// <see cref="angularSpeed"/> degrees a second. The object is moved directly (no physics).
/// A disabled agent leaves its object alone entirely; enabling it again starts without a path.
/// </summary>
public sealed class NavAgent : Component
{
    /// <summary>Top speed in units a second.</summary>
    [Range(0, ContentLimits.MaxSpeed)]
    public float speed = 3.5f;

    /// <summary>How fast the speed grows and falls, in units a second per second.</summary>
    [Range(0, ContentLimits.MaxSpeed)]
    public float acceleration = 8f;

    /// <summary>Turning toward the direction of travel, degrees a second.</summary>
    [Range(0, 36_000)]
    public float angularSpeed = 120f;

    /// <summary>The agent stops this far (along its path) before the destination.</summary>
    [Range(0, ContentLimits.MaxSize)]
    public float stoppingDistance = 0f;

    /// <summary>How far other agents are kept from this one's centre.</summary>
    [Range(0, 100)]
    public float radius = 0.5f;

    /// <summary>The navigation areas this agent walks on (bit i: area i of the project).</summary>
    public int areaMask = ~0;

    /// <summary>Brakes so as to stop at the destination rather than run past it and stop dead.</summary>
    public bool autoBraking = true;

    /// <summary>Turns the object toward its direction of travel.</summary>
    public bool updateRotation = true;

    /// <summary>Height of the object's origin above the ground it stands on.</summary>
    [Range(-ContentLimits.MaxSize, ContentLimits.MaxSize)]
    public float baseOffset = 0f;

    /// <summary>
    /// Room for the corners of a long path from the start: a list that grows as ever longer routes
    /// come along would allocate now and then for minutes, one agent after another.
    /// </summary>
    internal readonly List<Vector3> pathCorners = new(32);
    internal int cornerIndex;
    internal Vector3 target;
    internal bool hasTarget;
    internal bool queued;
    internal int plannedGridVersion = -1;
    internal float currentSpeed;
    internal Vector3 lastVelocity;
    internal bool onArea;
    private bool isStopped;
    private Vector3 destination;

    /// <summary>Where the agent was last sent (as given to <see cref="SetDestination"/>).</summary>
    public Vector3 Destination
    {
        get => destination;
        set => SetDestination(value);
    }

    /// <summary>True while a path is known (also when it ends short of an unreachable destination).</summary>
    public bool HasPath => pathCorners.Count > 0;

    /// <summary>Starts loading what a move of the agent reads beyond the agent and its object (see <see cref="MemoryAhead"/>).</summary>
    internal void FetchMoveAhead()
    {
        MemoryAhead.Fetch(pathCorners);
        Object.FetchMoveAhead();
    }

    /// <summary>Starts loading the path's next corner (see <see cref="MemoryAhead"/>).</summary>
    internal void FetchCornerAhead()
    {
        if (cornerIndex < pathCorners.Count)
        {
            MemoryAhead.Fetch(ref CollectionsMarshal.AsSpan(pathCorners)[cornerIndex]);
        }
    }

    /// <summary>True from a new destination until its path has been searched.</summary>
    public bool PathPending { get; internal set; }

    /// <summary>How the current path ends: at the destination, or short of it when it cannot be reached.</summary>
    public PathResult PathStatus { get; internal set; } = PathResult.None;

    /// <summary>The way left along the path; infinity while the path is pending, 0 without a path.</summary>
    public float RemainingDistance
    {
        get
        {
            if (PathPending)
            {
                return float.PositiveInfinity;
            }
            return HasPath ? DistanceAlongPath(Object.Position) : 0f;
        }
    }

    /// <summary>The agent's lastVelocity over the last navigation update.</summary>
    public Vector3 Velocity => lastVelocity;

    /// <summary>A stopped agent keeps its path but does not move along it.</summary>
    public bool IsStopped
    {
        get => isStopped;
        set
        {
            isStopped = value;
            if (value)
            {
                currentSpeed = 0f;
                lastVelocity = Vector3.Zero;
            }
        }
    }

    /// <summary>The pathCorners of the current path: where the agent started it, the turns, the end.</summary>
    public IReadOnlyList<Vector3> Corners => pathCorners;

    /// <summary>
    /// Sends the agent to <paramref name="target"/>: false (and the current path kept) when the agent
    /// is disabled, nothing is baked, or no walkable point of its areas lies near the target.
    /// </summary>
    public bool SetDestination(Vector3 target) => World.Navigation.RequestPath(this, target);

    internal void SetDestinationField(Vector3 value) => destination = value;

    /// <summary>Puts the agent at the walkable point nearest to <paramref name="position"/>, without a path.</summary>
    public bool Warp(Vector3 position)
    {
        ResetPath();
        if (!World.Navigation.SamplePosition(position, World.Navigation.EndpointSearchRadius, areaMask, out Vector3 hit))
        {
            Object.Position = position;
            onArea = false;
            return false;
        }
        Object.Position = hit + new Vector3(0f, baseOffset, 0f);
        onArea = true;
        return true;
    }

    /// <summary>Forgets the path and the pending request; the agent stops where it is.</summary>
    public void ResetPath()
    {
        pathCorners.Clear();
        cornerIndex = 0;
        hasTarget = false;
        PathPending = false;
        PathStatus = PathResult.None;
        currentSpeed = 0f;
        lastVelocity = Vector3.Zero;
    }

    internal float DistanceAlongPath(Vector3 from)
    {
        if (cornerIndex >= pathCorners.Count)
        {
            return 0f;
        }
        float d = Horizontal(pathCorners[cornerIndex] - from);
        for (int i = cornerIndex + 1; i < pathCorners.Count; i++)
        {
            d += Horizontal(pathCorners[i] - pathCorners[i - 1]);
        }
        return d;
    }

    internal static float Horizontal(Vector3 v) => MathF.Sqrt((v.X * v.X) + (v.Z * v.Z));

    /// <summary>Where the agent stands in the navigation's list: its index plus one, 0 when it is not listed.</summary>
    internal int slot;

    internal override void AttachToWorld() => World.Navigation.Register(this);

    internal override void OnWoken() => World.Navigation.Wake(this);

    internal override void DetachFromWorld() => World.Navigation.Unregister(this);

    protected internal override void OnEnabled() => onArea = false;

    protected internal override void OnDisabled() => ResetPath();

    protected internal override void OnDebugDraw(DebugDraw draw)
    {
        if (pathCorners.Count == 0)
        {
            return;
        }
        var lift = new Vector3(0f, 0.05f, 0f);
        Vector3 prev = Object.Position + lift;
        for (int i = cornerIndex; i < pathCorners.Count; i++)
        {
            draw.DrawLine(prev, pathCorners[i] + lift, PathStatus == PathResult.Partial ? Color.Yellow : Color.Green);
            prev = pathCorners[i] + lift;
        }
        draw.DrawWireSphere(pathCorners[^1], 0.15f, Color.Green);
    }
}
