/*
 * Checks how a World finds objects by walk, tag and name, and when its TreeVersion changes. Forest
 * builds the same small tree for each test, with one branch destroyed and another switched off,
 * because the lookups treat the two differently. The last test then applies changes one after
 * another to a single world and compares the version around each.
 */
using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Tests.Core;

public class ObjectQueryTests
{
    /// <summary>Roots a, d, g; a holds b (holding c) and x (destroyed, holding y); d is switched off and holds e; g holds h.</summary>
    private static World Forest()
    {
        var world = new World();
        SceneObject a = world.CreateObject("a");
        SceneObject b = world.CreateObject("b", a);
        world.CreateObject("c", b).Tag = "enemy";
        SceneObject x = world.CreateObject("x", a);
        world.CreateObject("y", x).Tag = "enemy";
        SceneObject d = world.CreateObject("d");
        world.CreateObject("e", d).Tag = "enemy";
        SceneObject g = world.CreateObject("g");
        g.Tag = "enemy";
        world.CreateObject("h", g).Tag = "enemy";
        world.Tick(0.02f);
        x.Destroy();
        d.SetActive(false);
        // Destruction takes effect at the end of a frame, so without this Tick x and y would still
        // be in the tree.
        world.Tick(0.02f);
        return world;
    }

    [Fact]
    public void Filling_a_list_with_all_objects_gives_what_the_walk_yields_in_the_same_order()
    {
        World world = Forest();
        var all = new List<SceneObject> { world.Find("g")! }; // a filled list is cleared first

        world.AllObjects(all);

        Assert.Equal(world.AllObjects().Select(o => o.Name), all.Select(o => o.Name));
        // The walk goes depth first, each parent before its children, and includes the
        // switched-off d and e; only the destroyed x and y are missing.
        Assert.Equal(["a", "b", "c", "d", "e", "g", "h"], all.Select(o => o.Name));
    }

    [Fact]
    public void Tag_and_name_lookups_go_down_active_children_only()
    {
        World world = Forest();
        var tagged = new List<SceneObject>();

        world.FindWithTag("enemy", tagged);

        // e has the tag as well but lies under the inactive d; the result keeps the order of the
        // walk.
        Assert.Equal(["c", "g", "h"], tagged.Select(o => o.Name));
        Assert.Equal("c", world.Find("c")?.Name);
        Assert.Equal("h", world.Find("h")?.Name);
        Assert.Null(world.Find("e"));
        Assert.Null(world.Find("y"));
    }

    [Fact]
    public void The_tree_version_grows_with_whatever_changes_what_a_walk_finds_and_not_with_moves()
    {
        World world = Forest();
        SceneObject a = world.Find("a")!;
        SceneObject g = world.Find("g")!;
        SceneObject h = world.Find("h")!;
        // The order matters: a has only b as a child until h moves under it, so putting the first
        // child last is a real change only after "a new parent". Hiding must likewise come before
        // showing.
        var changes = new (string What, Action Do)[]
        {
            ("a new object", () => world.CreateObject("n")),
            ("a new parent", () => h.SetParent(a)),
            ("a new place among siblings", () => a.GetChild(0).SetAsLastSibling()),
            ("a tag", () => h.Tag = "People"),
            ("hiding", () => a.SetActive(false)),
            ("showing", () => a.SetActive(true)),
            ("static or not", () => g.IsStatic = true),
            ("a destruction", () =>
            {
                // The Tick belongs to the change, since the object leaves the tree only at the end
                // of the frame.
                g.Destroy();
                world.Tick(0.02f);
            }),
        };
        foreach ((string what, Action change) in changes)
        {
            int before = world.TreeVersion;
            change();
            Assert.True(world.TreeVersion != before, what);
        }

        // Position and scale do not affect what a walk finds, so whoever keeps results by version
        // need not search again after a move.
        int still = world.TreeVersion;
        h.Position = new Vector3(3, 4, 5);
        h.LocalScale = new Vector3(2, 2, 2);
        world.Tick(0.02f);
        Assert.Equal(still, world.TreeVersion);
    }
}
