using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Navigation;

/// <summary>
/// Agent motion: each agent walks its path's corners (so it never leaves the cells that the path
/// search approved), then agents that overlap push each other apart by half the overlap each (a
/// push is kept only where the ground allows it), then each stands on the ground height and turns
/// toward the way it walked.
/// </summary>
public sealed partial class NavigationSystem
{
    private const int MinHashBuckets = 1024;
    private int[] hashHeads = new int[MinHashBuckets]; // a power of two
    private NavAgent[] active = new NavAgent[64];
    // Per active agent, side by side in one array: what a neighbour's separation reads of it, so
    // that a crowd's pass does not chase every neighbour's agent and object through memory.
    private Filed[] filed = new Filed[64];
    private int activeCount;
    private float hashCell = 1f;

    private int HashOf(int x, int z) => (int)(((uint)(x * 73856093) ^ (uint)(z * 19349663)) & (uint)(hashHeads.Length - 1));

    private void MoveAgents(float dt)
    {
        NavGrid g = grid!;
        activeCount = 0;
        float maxRadius = 0f;
        for (int k = 0; k < agents.Count; k++)
        {
            FetchAgentAhead(k);
            if (agentResting[k])
            {
                continue;
            }
            NavAgent a = agents[k];
            if (!a.IsActiveAndEnabled)
            {
                agentResting[k] = PassesOverResting;
                continue;
            }
            if (!a.onArea && !PlaceOnArea(g, a))
            {
                continue;
            }
            if (activeCount == active.Length)
            {
                Array.Resize(ref active, active.Length * 2);
                Array.Resize(ref filed, active.Length);
            }
            active[activeCount++] = a;
            maxRadius = MathF.Max(maxRadius, a.radius);
        }
        BuildHash(MathF.Max(0.5f, 2f * maxRadius));
        for (int i = 0; i < activeCount; i++)
        {
            if (i + Ahead < activeCount)
            {
                active[i + Ahead].FetchMoveAhead();
            }
            if (i + (Ahead / 2) < activeCount)
            {
                FetchGroundAhead(g, i + (Ahead / 2));
            }
            Move(g, active[i], i, dt);
        }
    }

    /// <summary>How far ahead of a pass over the agents their parts start loading (see <see cref="MemoryAhead"/>).</summary>
    private const int Ahead = 4;

    /// <summary>Starts loading the next corner of an agent's path, the ground cell it stands on, and its object's children and physics parts, which its move reads.</summary>
    private void FetchGroundAhead(NavGrid g, int index)
    {
        active[index].FetchCornerAhead();
        active[index].Object.FetchChildrenAhead();
        ref readonly Filed f = ref filed[index];
        int cell = g.CellAt(f.X, f.Z);
        if (cell >= 0)
        {
            MemoryAhead.Fetch(ref g.Areas[cell]);
            MemoryAhead.Fetch(ref g.Heights[cell]);
            MemoryAhead.Fetch(ref g.Links[cell]);
        }
    }

    private void FetchAgentAhead(int k)
    {
        int far = k + (2 * Ahead);
        if (far < agents.Count && !agentResting[far])
        {
            MemoryAhead.Fetch(agents[far], MemoryAhead.PartLines);
        }
        int near = k + Ahead;
        if (near < agents.Count && !agentResting[near])
        {
            MemoryAhead.Fetch(agents[near].Object, MemoryAhead.SceneObjectLines);
        }
    }

    private bool PlaceOnArea(NavGrid g, NavAgent a)
    {
        Vector3 p = a.Object.Position;
        int cell = g.CellAt(p.X, p.Z);
        if (cell >= 0 && g.IsWalkable(cell, a.areaMask))
        {
            a.onArea = true;
            return true;
        }
        if (!g.Nearest(p, EndpointSearchRadius, a.areaMask, out Vector3 hit, out _))
        {
            return false;
        }
        a.Object.Position = hit + new Vector3(0f, a.baseOffset, 0f);
        a.onArea = true;
        return true;
    }

    /// <summary>
    /// Files the active agents by cell, in a table with room for all of them (so that a crowd's
    /// neighbours are found in a few steps, not among everyone who shares a slot).
    /// </summary>
    private void BuildHash(float cell)
    {
        hashCell = cell;
        if (hashHeads.Length < activeCount * 2)
        {
            int buckets = hashHeads.Length;
            while (buckets < activeCount * 2)
            {
                buckets *= 2;
            }
            hashHeads = new int[buckets];
        }
        Array.Fill(hashHeads, -1);
        for (int i = 0; i < activeCount; i++)
        {
            NavAgent a = active[i];
            SceneObject o = a.Object;
            Vector3 p = o.Position;
            int x = (int)MathF.Floor(p.X / cell);
            int z = (int)MathF.Floor(p.Z / cell);
            int h = HashOf(x, z);
            filed[i] = new Filed
            {
                X = p.X,
                Z = p.Z,
                Radius = MathF.Max(0f, a.radius),
                CellX = x,
                CellZ = z,
                Next = hashHeads[h],
                // A child object moves with its parent, which may be another agent moved earlier in
                // the pass: its place is read from the object itself, never from the copy.
                Nested = o.Parent is not null,
            };
            hashHeads[h] = i;
        }
    }

    private void Move(NavGrid g, NavAgent a, int index, float dt)
    {
        SceneObject o = a.Object;
        Vector3 start = o.Position;
        Vector3 pos = start;
        Vector3 travel = Vector3.Zero;
        if (a.HasPath && !a.IsStopped && a.cornerIndex < a.pathCorners.Count)
        {
            travel = FollowPath(a, ref pos, dt);
            if (!g.LineOfSight(start, pos, a.areaMask))
            {
                // Pushed off its path's line, it would cut a corner: slide along what is open, and plan again.
                pos = Slide(g, start, pos, a.areaMask);
                Enqueue(a);
            }
        }
        else
        {
            a.currentSpeed = 0f;
        }
        pos = Separate(g, a, index, pos, dt);
        int cell = g.CellAt(pos.X, pos.Z);
        if (cell >= 0 && g.AreaOf(cell) != 0)
        {
            pos.Y = g.Heights[cell] + a.baseOffset;
        }
        a.lastVelocity = (pos - start) / dt;
        if (pos != start)
        {
            o.Position = pos;
            // A root object stands exactly where it was put; the agents still to move meet it there.
            filed[index].X = pos.X;
            filed[index].Z = pos.Z;
        }
        if (a.updateRotation && travel != Vector3.Zero)
        {
            Turn(o, travel, a.angularSpeed * dt);
        }
    }

    /// <summary>Walks along the corners by this frame's share of the speed; returns the direction walked.</summary>
    private static Vector3 FollowPath(NavAgent a, ref Vector3 pos, float dt)
    {
        float remaining = a.DistanceAlongPath(pos) - MathF.Max(0f, a.stoppingDistance);
        if (remaining <= 1e-4f)
        {
            a.currentSpeed = 0f;
            return Vector3.Zero;
        }
        float top = MathF.Max(0f, a.speed);
        bool instant = !(a.acceleration > 0f);
        float desired = top;
        if (a.autoBraking && !instant)
        {
            desired = MathF.Min(desired, MathF.Sqrt(2f * a.acceleration * remaining));
        }
        a.currentSpeed = instant ? desired : Angles.MoveTowards(a.currentSpeed, desired, a.acceleration * dt);
        float budget = MathF.Min(a.currentSpeed * dt, remaining);
        Vector3 travel = Vector3.Zero;
        List<Vector3> corners = a.pathCorners;
        while (budget > 1e-6f && a.cornerIndex < corners.Count)
        {
            Vector3 c = corners[a.cornerIndex];
            float dx = c.X - pos.X;
            float dz = c.Z - pos.Z;
            float len = MathF.Sqrt((dx * dx) + (dz * dz));
            if (len <= budget)
            {
                pos.X = c.X;
                pos.Z = c.Z;
                budget -= len;
                a.cornerIndex++;
                if (len > 1e-6f)
                {
                    travel = new Vector3(dx / len, 0f, dz / len);
                }
            }
            else
            {
                travel = new Vector3(dx / len, 0f, dz / len);
                pos.X += travel.X * budget;
                pos.Z += travel.Z * budget;
                budget = 0f;
            }
        }
        if (a.cornerIndex >= corners.Count)
        {
            a.currentSpeed = 0f;
        }
        return travel;
    }

    private static Vector3 Slide(NavGrid g, Vector3 from, Vector3 to, int areaMask)
    {
        var alongX = new Vector3(to.X, from.Y, from.Z);
        if (g.LineOfSight(from, alongX, areaMask))
        {
            return alongX;
        }
        var alongZ = new Vector3(from.X, from.Y, to.Z);
        return g.LineOfSight(from, alongZ, areaMask) ? alongZ : from;
    }

    private Vector3 Separate(NavGrid g, NavAgent a, int index, Vector3 pos, float dt)
    {
        if (!(a.radius > 0f))
        {
            return pos;
        }
        float cell = hashCell;
        int cx = (int)MathF.Floor(pos.X / cell);
        int cz = (int)MathF.Floor(pos.Z / cell);
        Vector3 push = Vector3.Zero;
        for (int dz = -1; dz <= 1; dz++)
        {
            for (int dx = -1; dx <= 1; dx++)
            {
                int x = cx + dx;
                int z = cz + dz;
                for (int j = hashHeads[HashOf(x, z)]; j >= 0; j = filed[j].Next)
                {
                    ref readonly Filed b = ref filed[j];
                    // A slot may hold other cells too; each neighbour is met in its own cell only, once.
                    if (j == index || b.CellX != x || b.CellZ != z)
                    {
                        continue;
                    }
                    float qx = b.X;
                    float qz = b.Z;
                    if (b.Nested)
                    {
                        Vector3 q = active[j].Object.Position;
                        qx = q.X;
                        qz = q.Z;
                    }
                    float ox = pos.X - qx;
                    float oz = pos.Z - qz;
                    float d2 = (ox * ox) + (oz * oz);
                    float min = a.radius + b.Radius;
                    if (d2 >= min * min)
                    {
                        continue;
                    }
                    float d = MathF.Sqrt(d2);
                    if (d < 1e-4f)
                    {
                        // Standing on the same spot: each parts along its own direction, fixed by its object's id.
                        float angle = a.Object.Id * 2.39996323f;
                        push += new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (min * 0.5f);
                        continue;
                    }
                    push += new Vector3(ox / d, 0f, oz / d) * ((min - d) * 0.5f);
                }
            }
        }
        if (push == Vector3.Zero)
        {
            return pos;
        }
        float most = MathF.Max(a.speed, 1f) * dt;
        float len = push.Length();
        if (len > most)
        {
            push *= most / len;
        }
        Vector3 moved = pos + push;
        return g.LineOfSight(pos, moved, a.areaMask) ? moved : Slide(g, pos, moved, a.areaMask);
    }

    private static void Turn(SceneObject o, Vector3 direction, float maxDegrees)
    {
        float want = MathF.Atan2(direction.X, direction.Z) * Angles.Rad2Deg;
        Vector3 f = o.Forward;
        float have = MathF.Atan2(f.X, f.Z) * Angles.Rad2Deg;
        float delta = Math.Clamp(Angles.DeltaAngle(have, want), -maxDegrees, maxDegrees);
        if (MathF.Abs(delta) > 1e-4f)
        {
            o.Rotation = Angles.AngleAxis(delta, Vector3.UnitY) * o.Rotation;
        }
    }

    /// <summary>An active agent as its neighbours' separation sees it: where it stands, its radius, its cell and the next agent of its slot.</summary>
    private struct Filed
    {
        public float X;
        public float Z;
        public float Radius;
        public int CellX;
        public int CellZ;
        public int Next;
        public bool Nested;
    }
}
