using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Desktop.Drawing;

/// <summary>
/// Keeps the hero and his followers in sight: scenery standing between the camera and any of them
/// (a roof, a tree's crown, a tent) fades to a see-through look while it hides them, smoothly, and
/// comes back after. It also tells whether a point is hidden behind solid scenery, so that labels
/// and marks of what is out of sight are not drawn through walls.
/// </summary>
/// <param name="clearsEarly">Whether scenery well away from all the sight lines is cleared by one
/// test for them all: off, each piece is tested against each line, to check the early test against.</param>
internal sealed class Occlusion(bool clearsEarly = true)
{
    /// <summary>How much of a piece of scenery is left while it hides the hero.</summary>
    public const float SeeThrough = 0.25f;

    /// <summary>Full fade in a quarter of a second, back in half of one.</summary>
    private const float FadeOutRate = 4f;
    private const float FadeInRate = 2f;

    /// <summary>A faded piece no longer hides labels: one seen through shows what is behind it.</summary>
    private const float SolidEnough = 0.9f;

    private readonly List<Vector3> focus = [];
    private const string HeroTag = "Player";
    private const string PeopleTag = "People";

    private readonly List<SceneObject> heroes = [];
    private readonly List<SceneObject> people = [];
    private World? walked;
    private int walkedVersion;
    private readonly List<Box> solid = [];
    private Vector3 eye;
    private float dt;

    // The box around every sight line of the frame (from the camera to each point kept in sight),
    // a little larger than they reach: scenery whose bounds stay clear of it can block none of them.
    private Vector3 linesMin;
    private Vector3 linesMax;

    /// <summary>
    /// How much wider than the sight lines their box is drawn: more than the rounding of the
    /// closest point on a line anywhere in a zone, so that a piece the box leaves out is one
    /// every line's own test would leave out too.
    /// </summary>
    private const float LinesMargin = 0.01f;

    /// <summary>A piece of scenery as seen by the tests: its world matrix inverted, and the mesh's half size.</summary>
    public readonly record struct Box(Matrix4x4 Inverse, Vector3 Half, Vector3 Centre, float Radius);

    /// <summary>Where the hero and his followers are looked at this frame.</summary>
    public IReadOnlyList<Vector3> Focus => focus;

    /// <summary>Starts a frame seen from <paramref name="from"/>: finds whom to keep in sight.</summary>
    public void BeginFrame(World world, Vector3 from, float frameTime)
    {
        eye = from;
        dt = frameTime;
        focus.Clear();
        solid.Clear();
        // Whom to keep in sight changes only when the tree does (someone tagged, shown, hidden,
        // added or removed), which most frames it does not: then last frame's walk still holds.
        if (!ReferenceEquals(world, walked) || world.TreeVersion != walkedVersion)
        {
            walked = world;
            walkedVersion = world.TreeVersion;
            heroes.Clear();
            people.Clear();
            // One walk for both tags, skipping what is hidden.
            IReadOnlyList<SceneObject> roots = world.Roots;
            for (int i = 0; i < roots.Count; i++)
            {
                FindFocus(roots[i]);
            }
        }
        foreach (SceneObject hero in heroes)
        {
            // His middle and his head: either one hidden is enough to clear the view.
            focus.Add(hero.Position + new Vector3(0f, 0.3f, 0f));
            focus.Add(hero.Position + new Vector3(0f, 1.1f, 0f));
        }
        foreach (SceneObject person in people)
        {
            focus.Add(person.Position + new Vector3(0f, 0.8f, 0f));
        }
        linesMin = eye;
        linesMax = eye;
        foreach (Vector3 p in focus)
        {
            linesMin = Vector3.Min(linesMin, p);
            linesMax = Vector3.Max(linesMax, p);
        }
        linesMin -= new Vector3(LinesMargin);
        linesMax += new Vector3(LinesMargin);
    }

    private void FindFocus(SceneObject o)
    {
        if (o.IsDestroyed || !o.ActiveInHierarchy)
        {
            return;
        }
        string tag = o.Tag;
        if (tag == HeroTag)
        {
            heroes.Add(o);
        }
        else if (tag == PeopleTag)
        {
            people.Add(o);
        }
        for (int i = 0; i < o.ChildCount; i++)
        {
            FindFocus(o.GetChild(i));
        }
    }

    /// <summary>
    /// The box of a piece of scenery placed by <paramref name="world"/>, for <see cref="FadeOf"/>;
    /// false when the matrix cannot be inverted (a piece scaled flat), which never hides anything.
    /// Scenery that stands still keeps its box from frame to frame.
    /// </summary>
    public static bool BoxOf(in Matrix4x4 world, Vector3 half, out Box box)
    {
        if (!Matrix4x4.Invert(world, out Matrix4x4 inverse))
        {
            box = default;
            return false;
        }
        var centre = new Vector3(world.M41, world.M42, world.M43);
        box = new Box(inverse, half, centre, Radius(world, half));
        return true;
    }

    /// <summary>
    /// Moves a piece of scenery's <paramref name="fade"/> (1: solid) on by this frame: toward
    /// see-through while it stands between the camera and someone to keep in sight, back to solid
    /// otherwise. Returns the new fade.
    /// </summary>
    public float FadeOf(ref float fade, in Box box)
    {
        bool hides = false;
        if (!clearsEarly || NearSightLines(box))
        {
            foreach (Vector3 p in focus)
            {
                if (Blocks(box, eye, p))
                {
                    hides = true;
                    break;
                }
            }
        }
        fade = hides ? MathF.Max(SeeThrough, fade - (FadeOutRate * dt)) : MathF.Min(1f, fade + (FadeInRate * dt));
        if (fade >= SolidEnough)
        {
            solid.Add(box);
        }
        return fade;
    }

    /// <summary>
    /// Whether the box's bounding sphere comes near the box around all sight lines. Most scenery
    /// lies well away from the few metres between the camera and the hero, and one test then
    /// stands for a test against each line; the margin on the squared radius covers the rounding.
    /// </summary>
    private bool NearSightLines(in Box box)
    {
        Vector3 nearest = Vector3.Clamp(box.Centre, linesMin, linesMax);
        return Vector3.DistanceSquared(nearest, box.Centre) <= box.Radius * box.Radius * 1.0001f;
    }

    /// <summary>True when solid scenery stands between the camera and <paramref name="point"/>.</summary>
    public bool Hides(Vector3 point)
    {
        foreach (Box b in solid)
        {
            if (Blocks(b, eye, point))
            {
                return true;
            }
        }
        return false;
    }

    private static float Radius(in Matrix4x4 m, Vector3 half)
    {
        var x = new Vector3(m.M11, m.M12, m.M13) * half.X;
        var y = new Vector3(m.M21, m.M22, m.M23) * half.Y;
        var z = new Vector3(m.M31, m.M32, m.M33) * half.Z;
        return x.Length() + y.Length() + z.Length();
    }

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> passes through the box, short of its last few centimetres.</summary>
    private static bool Blocks(in Box box, Vector3 a, Vector3 b)
    {
        // Far from the segment: no need for the exact test.
        Vector3 ab = b - a;
        float t = Math.Clamp(Vector3.Dot(box.Centre - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        if (Vector3.DistanceSquared(a + (ab * t), box.Centre) > box.Radius * box.Radius)
        {
            return false;
        }
        Vector3 la = Vector3.Transform(a, box.Inverse);
        Vector3 lb = Vector3.Transform(b, box.Inverse);
        // What stands inside the box (a label on a roof, a sign on a wall) is not hidden by it; a
        // camera inside a tall block sees nothing but the block, so that block is in the way.
        if (Inside(lb, box.Half))
        {
            return false;
        }
        return Inside(la, box.Half) || SegmentHitsBox(la, lb, box.Half);
    }

    private static bool Inside(Vector3 p, Vector3 half) => MathF.Abs(p.X) <= half.X && MathF.Abs(p.Y) <= half.Y && MathF.Abs(p.Z) <= half.Z;

    /// <summary>The slab test of a segment against the box [−half, half].</summary>
    internal static bool SegmentHitsBox(Vector3 a, Vector3 b, Vector3 half)
    {
        Vector3 d = b - a;
        float enter = 0f;
        float leave = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float o = axis == 0 ? a.X : axis == 1 ? a.Y : a.Z;
            float v = axis == 0 ? d.X : axis == 1 ? d.Y : d.Z;
            float h = axis == 0 ? half.X : axis == 1 ? half.Y : half.Z;
            if (MathF.Abs(v) < 1e-9f)
            {
                if (o < -h || o > h)
                {
                    return false;
                }
                continue;
            }
            float t1 = (-h - o) / v;
            float t2 = (h - o) / v;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }
            enter = MathF.Max(enter, t1);
            leave = MathF.Min(leave, t2);
            if (enter > leave)
            {
                return false;
            }
        }
        return true;
    }
}
