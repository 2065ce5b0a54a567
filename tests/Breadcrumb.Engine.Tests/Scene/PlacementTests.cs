using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Tests.Scene;

public sealed class PlacementTests
{
    /// <summary>
    /// A move marks only the part of the tree that is not already waiting to be updated; what
    /// reads a version or a placement in between must still see every later move.
    /// </summary>
    [Fact]
    public void Moves_of_an_ancestor_reach_every_descendant_however_reads_and_moves_interleave()
    {
        var world = new World();
        SceneObject root = world.CreateObject("Root");
        SceneObject arm = world.CreateObject("Arm", root);
        SceneObject hand = world.CreateObject("Hand", arm);
        arm.LocalPosition = new Vector3(1f, 0f, 0f);
        hand.LocalPosition = new Vector3(0f, 1f, 0f);

        int seen = hand.PlacementVersion;
        root.Position = new Vector3(10f, 0f, 0f);
        root.Position = new Vector3(20f, 0f, 0f); // a second move while the subtree is still marked
        Assert.NotEqual(seen, hand.PlacementVersion);
        Assert.Equal(new Vector3(21f, 1f, 0f), hand.Position);

        seen = hand.PlacementVersion;
        Assert.Equal(seen, hand.PlacementVersion);
        arm.LocalPosition = new Vector3(2f, 0f, 0f);
        Assert.NotEqual(seen, hand.PlacementVersion);
        Assert.Equal(new Vector3(22f, 1f, 0f), hand.Position);

        // Only the arm was read: a move of the root must still reach the unread hand.
        _ = arm.Position;
        root.Position = Vector3.Zero;
        _ = arm.Position;
        root.Position = new Vector3(0f, 5f, 0f);
        Assert.Equal(new Vector3(2f, 6f, 0f), hand.Position);
    }
}
