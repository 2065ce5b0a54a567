/*
 * Checks that a scene with a number outside its allowed range is refused with a located message,
 * and that the limits themselves load. Ranged supplies fields with declared limits; position,
 * scale and rotation have limits of their own. A case from OutOfRange is spliced into a small
 * scene, loaded through a ContentLibrary, and the first load error is compared with the expected
 * text. Lines and columns in that text count from 1.
 */
using System.Numerics;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Tests.Content;

/// <summary>A component whose number fields declare the ranges content may give them.</summary>
public sealed class Ranged : Component
{
    [Range(0, 50)]
    public float speed = 1f;

    [Range(1, 10)]
    public int count = 1;

    /// <summary>
    /// The limits hold for each component by itself, not for the length: [-5, 5, 0] loads although
    /// it is about 7.07 long.
    /// </summary>
    [Range(-5, 5)]
    public Vector3 offset;

    [Range(0, 1)]
    public List<float> weights = [];

    /// <summary>
    /// Without a Range the load still holds it to -1000000 to 1000000, so -1e6 passes and 3.4e38
    /// fails although a float can hold it.
    /// </summary>
    public float unbounded;
}

public class NumberRangeTests
{
    /// <summary>
    /// In the two child cases each number is within its own limit and the product is not: 20 * 1000
    /// = 20000 against 10000 for position, 100 * 100 = 10000 against 1000 for scale.
    /// </summary>
    public static TheoryData<string, string, string> OutOfRange => new()
    {
        { "a declared range", "components:\n      - { type: Ranged, speed: 51 }", "scenes/S.yaml:5:32: Ranged.speed must be between 0 and 50, got 51" },
        { "an int's range", "components:\n      - { type: Ranged, count: 0 }", "scenes/S.yaml:5:32: Ranged.count must be between 1 and 10, got 0" },
        { "one component of a vector", "components:\n      - { type: Ranged, offset: [0, 6, 0] }", "scenes/S.yaml:5:37: Ranged.offset must be between -5 and 5, got 6" },
        { "one element of a list", "components:\n      - { type: Ranged, weights: [0.5, 1.5] }", "scenes/S.yaml:5:40: Ranged.weights[1] must be between 0 and 1, got 1.5" },
        { "a huge number without a range", "components:\n      - { type: Ranged, unbounded: 3.4e38 }", "scenes/S.yaml:5:36: Ranged.unbounded must be between -1000000 and 1000000, got 3.4E+38" },
        { "an int beyond its type", "components:\n      - { type: Ranged, count: 2147483648 }", "scenes/S.yaml:5:32: Ranged.count expects a whole number between -2147483648 and 2147483647, got '2147483648'" },
        { "a position beyond the world", "position: [1e20, 0, 0]", "scenes/S.yaml:4:16: position must be between -10000 and 10000, got 1E+20" },
        { "a scale physics cannot hold", "scale: [3.4e38, 1, 1]", "scenes/S.yaml:4:13: scale must be between -1000 and 1000, got 3.4E+38" },
        { "an angle of many turns", "rotation: [0, 1e7, 0]", "scenes/S.yaml:4:19: rotation must be between -3600 and 3600, got 10000000" },
        {
            "a child carried beyond the world by its parent's scale",
            "scale: [1000, 1, 1]\n    children:\n      - { name: Far, position: [20, 0, 0] }",
            "scenes/S.yaml:6:9: 'A/Far' stands at [20000, 0, 0] in the world"
        },
        {
            "a scale multiplied beyond the limit down the tree",
            "scale: [100, 1, 1]\n    children:\n      - { name: Big, scale: [100, 1, 1] }",
            "scenes/S.yaml:6:9: 'A/Big' has a world scale of [10000, 1, 1]"
        },
    };

    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_number_out_of_its_range_stops_the_load_at_its_place_and_names_the_range(string why, string objectLines, string expected)
    {
        using var fx = new ContentFixture();
        fx.Write("scenes/S.yaml", $"objects:\n  - name: Keep\n  - name: A\n    {objectLines}\n");
        ContentLibrary lib = fx.Open();
        var world = new World(new WorldOptions { Scenes = lib });

        Assert.False(world.LoadSceneNow("S"), why);
        string first = world.LastLoadErrors[0];
        // Compares only the start, which leaves the message's tail open; Min keeps a message
        // shorter than expected from throwing in the slice.
        Assert.Equal(expected, first[..Math.Min(first.Length, expected.Length)]);
    }

    [Fact]
    public void Numbers_at_the_ends_of_their_ranges_load()
    {
        using var fx = new ContentFixture();
        // Both ends of a range are inclusive, and a scale may be zero or negative.
        fx.Write("scenes/S.yaml", """
            objects:
              - name: A
                position: [-10000, 0, 10000]
                scale: [1000, 0, -1000]
                components:
                  - { type: Ranged, speed: 50, count: 10, offset: [-5, 5, 0], weights: [0, 1], unbounded: -1e6 }
            """);
        var world = new World(new WorldOptions { Scenes = fx.Open() });

        Assert.True(world.LoadSceneNow("S"), string.Join("\n", world.LastLoadErrors));
        Ranged r = world.Find("A")!.GetComponent<Ranged>()!;
        Assert.Equal((50f, 10, new Vector3(-5, 5, 0), -1e6f), (r.speed, r.count, r.offset, r.unbounded));
        Assert.Equal([0f, 1f], r.weights);
    }
}
