using System.Numerics;
using Breadcrumb.Engine.Core;

namespace Breadcrumb.Engine.Navigation;

/// <summary>
/// The navigation service of a world: the walkable area baked when a scene loads (from the static
/// colliders on the blocking layers, painted by <see cref="NavArea"/> boxes), nearest-point
/// queries, path searches, and the agents, which it moves after the frame handlers.
/// </summary>
public sealed partial class NavigationSystem
{
    private readonly World world;
    private readonly List<NavAgent> agents = [];
    // Per agent, by its place in the list: found switched off, and passed over without being read
    // until something may switch it on again (see Wake), so a crowd's standing zombies cost nothing here.
    private bool[] agentResting = new bool[64];
    private readonly Queue<NavAgent> planQueue = new();
    private readonly PathSearch search = new();
    private NavGrid? grid;

    internal NavigationSystem(World world) => this.world = world;

    /// <summary>True once a walkable area has been baked (it may be empty when nothing stands in the scene).</summary>
    public bool IsBaked => grid is not null;

    /// <summary>The baked grid, or null before the first bake.</summary>
    public NavGrid? Grid => grid;

    /// <summary>Grows with every bake: paths planned on an older grid are planned again.</summary>
    public int GridVersion { get; private set; }

    /// <summary>What the last bake had to say (a grid too large for its cell size...).</summary>
    public IReadOnlyList<string> BakeWarnings { get; private set; } = [];

    /// <summary>
    /// How far from a destination, a path's start or a warp point the walkable area is looked for:
    /// a point in an obstacle or just beside the area still counts as on it when it lies this close.
    /// </summary>
    public float EndpointSearchRadius { get; set; } = 2f;

    /// <summary>Path searches per navigation update; further requests wait for the next frame, pending.</summary>
    public int MaxPlansPerFrame { get; set; } = 128;

    /// <summary>The registered agents (enabled or not).</summary>
    public IReadOnlyList<NavAgent> Agents => agents;

    /// <summary>
    /// The nearest walkable point to <paramref name="position"/> within <paramref name="maxDistance"/>
    /// (straight-line distance) on a cell whose area is in <paramref name="areaMask"/>.
    /// </summary>
    public bool SamplePosition(Vector3 position, float maxDistance, int areaMask, out Vector3 hit)
    {
        hit = default;
        return grid is not null && grid.Nearest(position, maxDistance, areaMask, out hit, out _);
    }

    /// <summary>
    /// Like <see cref="SamplePosition"/>, but only among the points that a walker standing at
    /// <paramref name="from"/> can reach: the connected region of the walkable area under it. A box
    /// or roof top is walkable but its own region, so a walker on the ground never gets a point
    /// up there that it could only stand below. False when <paramref name="from"/> has no walkable
    /// point within <see cref="EndpointSearchRadius"/>, or its region none within the radius.
    /// </summary>
    public bool SampleReachablePosition(Vector3 from, Vector3 position, float maxDistance, int areaMask, out Vector3 hit)
    {
        hit = default;
        return grid is not null
            && grid.Nearest(from, EndpointSearchRadius, areaMask, out _, out int fromCell)
            && grid.Nearest(position, maxDistance, areaMask, grid.RegionOf(fromCell), out hit, out _);
    }

    /// <summary>
    /// A path over cells of <paramref name="areaMask"/> as smoothed corners, from the walkable point
    /// nearest <paramref name="from"/> to the one nearest <paramref name="to"/> (each looked for
    /// within <see cref="EndpointSearchRadius"/>). False, with no corners, when there is none.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, int areaMask, List<Vector3> corners)
    {
        corners.Clear();
        if (grid is null
            || !grid.Nearest(from, EndpointSearchRadius, areaMask, out Vector3 start, out _)
            || !grid.Nearest(to, EndpointSearchRadius, areaMask, out Vector3 goal, out _))
        {
            return false;
        }
        return search.Find(grid, start, goal, areaMask, allowPartial: false, corners) == PathResult.Complete;
    }

    /// <summary>Bakes the walkable area from the static colliders and navigation areas of the scene.</summary>
    public void Bake()
    {
        var solids = new List<NavBakeShape>();
        var areas = new List<NavAreaBox>();
        CollectScene(solids, areas);
        Bake(solids, areas);
    }

    /// <summary>Bakes the walkable area from given solids and area boxes (tools and tests).</summary>
    public void Bake(IReadOnlyList<NavBakeShape> solids, IReadOnlyList<NavAreaBox>? areas = null)
    {
        ProjectSettings s = world.Settings;
        var warnings = new List<string>();
        grid = NavGridBaker.Bake(solids, areas ?? [], new NavBakeSettings
        {
            CellSize = s.NavigationCellSize,
            AgentRadius = s.NavigationAgentRadius,
            NotWalkableArea = s.NavigationAreaIndex("Not Walkable"),
        }, warnings);
        WarnAgentsOffTheArea(warnings);
        BakeWarnings = warnings;
        GridVersion++;
        debugRuns = null;
        foreach (NavAgent a in agents)
        {
            a.onArea = false;
            if (a.hasTarget && a.HasPath)
            {
                Enqueue(a);
            }
        }
    }

    /// <summary>
    /// An agent with no walkable cell near it will never move: most often its ground is not on a
    /// layer that makes the walkable area, a mistake that is silent otherwise.
    /// </summary>
    private void WarnAgentsOffTheArea(List<string> warnings)
    {
        foreach (NavAgent a in agents)
        {
            Scene.SceneObject o = a.Object;
            if (a.IsDestroyed || !o.ActiveInHierarchy || grid!.Nearest(o.Position, EndpointSearchRadius, a.areaMask, out _, out _))
            {
                continue;
            }
            Vector3 p = o.Position;
            warnings.Add(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"'{o.Path}' at ({p.X:0.##}, {p.Y:0.##}, {p.Z:0.##}) has no walkable area within {EndpointSearchRadius} units: its navigation agent cannot move (is its ground on one of navigation.blockingLayers?)"));
        }
    }

    private void CollectScene(List<NavBakeShape> solids, List<NavAreaBox> areas)
    {
        int blocking = world.Settings.NavigationBlockingLayers;
        foreach (Scene.SceneObject o in world.AllObjects())
        {
            if (!o.ActiveInHierarchy)
            {
                continue;
            }
            foreach (Scene.Component c in o.Components)
            {
                if (c.IsDestroyed || !c.Enabled)
                {
                    continue;
                }
                if (c is NavArea area)
                {
                    int index = world.Settings.NavigationAreaIndex(area.area);
                    if (index >= 0)
                    {
                        areas.Add(new NavAreaBox(area.WorldBox(), index));
                    }
                }
                else if (o.IsStatic && (blocking & (1 << o.Layer)) != 0 && c is Physics.Collider collider && !collider.isTrigger)
                {
                    AddColliderSolid(collider, solids);
                }
            }
        }
    }

    /// <summary>The solid of one collider, in world space; colliders of unknown shape add nothing.</summary>
    static partial void AddColliderSolid(Physics.Collider collider, List<NavBakeShape> solids);

    internal void OnSceneLoaded() => Bake();

    /// <summary>Switched-off agents are passed over until woken (on by default); off, every agent is looked at every frame, with the same result.</summary>
    internal bool PassesOverResting { get; set; } = true;

    internal void Register(NavAgent agent)
    {
        agents.Add(agent);
        if (agentResting.Length < agents.Count)
        {
            Array.Resize(ref agentResting, agents.Count * 2);
        }
        agentResting[agents.Count - 1] = false;
        agent.slot = agents.Count;
    }

    internal void Unregister(NavAgent agent)
    {
        int index = agent.slot - 1;
        if (index < 0 || index >= agents.Count || agents[index] != agent)
        {
            return;
        }
        agents.RemoveAt(index);
        Array.Copy(agentResting, index + 1, agentResting, index, agents.Count - index);
        for (int i = index; i < agents.Count; i++)
        {
            agents[i].slot = i + 1;
        }
        agent.slot = 0;
    }

    /// <summary>A switched-off agent may walk again: the next move looks at it again.</summary>
    internal void Wake(NavAgent agent)
    {
        int index = agent.slot - 1;
        if (index >= 0)
        {
            agentResting[index] = false;
        }
    }

    private void Enqueue(NavAgent agent)
    {
        agent.PathPending = true;
        if (!agent.queued)
        {
            agent.queued = true;
            planQueue.Enqueue(agent);
        }
    }

    internal bool RequestPath(NavAgent agent, Vector3 target)
    {
        agent.SetDestinationField(target);
        if (!agent.IsActiveAndEnabled || grid is null
            || !grid.Nearest(target, EndpointSearchRadius, agent.areaMask, out Vector3 snapped, out _))
        {
            return false;
        }
        if (agent.hasTarget && !agent.PathPending && agent.HasPath && agent.plannedGridVersion == GridVersion
            && Vector3.DistanceSquared(snapped, agent.target) < 1e-8f)
        {
            return true; // the same destination again: the path stands
        }
        agent.target = snapped;
        agent.hasTarget = true;
        Enqueue(agent);
        return true;
    }

    /// <summary>Agent paths searched since the world began.</summary>
    public long PathsPlanned { get; private set; }

    private void Plan(NavAgent agent)
    {
        agent.queued = false;
        if (!agent.PathPending || !agent.hasTarget || agent.IsDestroyed)
        {
            return;
        }
        PathsPlanned++;
        agent.PathPending = false;
        agent.plannedGridVersion = GridVersion;
        if (grid is null || !agent.IsActiveAndEnabled)
        {
            agent.ResetPath();
            return;
        }
        Vector3 from = agent.Object.Position;
        int cell = grid.CellAt(from.X, from.Z);
        if (cell < 0 || !grid.IsWalkable(cell, agent.areaMask))
        {
            if (!grid.Nearest(from, EndpointSearchRadius, agent.areaMask, out from, out _))
            {
                agent.pathCorners.Clear();
                agent.PathStatus = PathResult.None;
                return;
            }
        }
        PathResult result = search.Find(grid, from, agent.target, agent.areaMask, allowPartial: true, agent.pathCorners);
        agent.PathStatus = result;
        agent.cornerIndex = agent.pathCorners.Count > 1 ? 1 : 0;
        if (result == PathResult.None)
        {
            agent.pathCorners.Clear();
        }
    }

    internal void Update(float dt)
    {
        if (grid is null)
        {
            return;
        }
        int budget = MaxPlansPerFrame;
        while (planQueue.Count > 0 && budget-- > 0)
        {
            Plan(planQueue.Dequeue());
        }
        if (dt > 0f)
        {
            MoveAgents(dt);
        }
        if (world.Debug.Enabled)
        {
            DrawArea();
        }
    }

    /// <summary>Checks that a corner list is walkable end to end (tests and tools).</summary>
    internal bool IsWalkablePath(IReadOnlyList<Vector3> corners, int areaMask)
    {
        if (grid is null)
        {
            return false;
        }
        for (int i = 1; i < corners.Count; i++)
        {
            if (!grid.LineOfSight(corners[i - 1], corners[i], areaMask))
            {
                return false;
            }
        }
        return true;
    }
}
