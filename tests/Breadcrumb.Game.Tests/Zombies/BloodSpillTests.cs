/*
 * Spills blood from an object above a floor and from one above nothing, then checks the height of
 * the single decal left behind and its scale 0.6 s later.
 */
using System.Numerics;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Physics;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.CameraFx;
using Breadcrumb.Game.Zombies;

namespace Breadcrumb.Game.Tests.Zombies;

public class BloodSpillTests
{
    [Theory]
    [InlineData(true, 0.52f)]   // on the ground's top face, just above it
    [InlineData(false, 1.52f)]  // no ground in reach: where the object stands
    public void A_spill_leaves_a_spreading_decal_on_the_ground_under_the_object(bool ground, float expectedY)
    {
        var world = new World();
        if (ground)
        {
            SceneObject floor = world.CreateObject("Floor");
            floor.IsStatic = true;
            // The unit box stands at the origin with height 1, so its top face is at y = 0.5 and
            // the decal is expected 0.02 above it. Without a floor the same 0.02 is added to the
            // object's own height of 1.5.
            floor.LocalScale = new Vector3(4f, 1f, 4f);
            floor.AddComponent<BoxCollider>();
        }
        var decal = new CodeTemplate("Decal", w =>
        {
            SceneObject d = w.CreateObject("Decal");
            d.AddComponent<BloodPlace>();
            return d;
        });
        SceneObject zombie = world.CreateObject("Zombie");
        zombie.Position = new Vector3(0.2f, 1.5f, 0.1f);
        BloodSpill spill = zombie.AddComponent<BloodSpill>();
        spill.decal = decal;
        world.Tick(0.02f);
        spill.Spill();
        world.RunFor(0.6f);
        // Single fails for no decal as well as for two; the prefix match allows for a name with
        // something added to it.
        SceneObject left = Assert.Single(world.Roots, o => o.Name.StartsWith("Decal", StringComparison.Ordinal));
        Assert.Equal(expectedY, left.Position.Y, 3);
        Assert.Equal(new Vector3(1.2f), left.LocalScale);
    }
}
