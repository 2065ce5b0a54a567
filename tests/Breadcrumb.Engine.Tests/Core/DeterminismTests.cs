/*
 * Checks that a run can be repeated from its seed and its scripted input. Run builds a world of
 * wanderers that use input, chance, spawning and tweens, plays ten seconds and returns a digest to
 * compare. The second test follows scripted input frame by frame and sends its entries through the
 * writer and the parser again.
 */
using System.Numerics;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Input;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Tests.Core;

public class DeterminismTests
{
    /// <summary>Wanders by the joystick and by chance, spawns copies of itself now and then.</summary>
    private sealed class Wanderer : Component
    {
        /// <summary>
        /// Set by Run on the first wanderer only; copies made from the template keep null and so
        /// spawn nothing.
        /// </summary>
        public Template? self;

        protected internal override void FixedUpdate()
        {
            Vector3 step = new(World.Input.Horizontal + World.Random.Range(-1f, 1f), 0, World.Input.Vertical);
            Object.Position += step * Time.DeltaTime;
            // The random draw comes after the null test, so copies do not use it up; reordering
            // these conditions would change the sequence of draws for a seed.
            if (self is not null && World.Random.Range(0, 200) == 0 && World.ObjectCount < 50)
            {
                World.Instantiate(self, Object.Position + World.Random.InsideUnitSphere(), Quaternion.Identity);
                World.Tweens.JumpTo(Object, Object.Position + Vector3.UnitX, 1f, 2, 0.5f);
            }
        }
    }

    private static string Run(ulong seed)
    {
        var world = new World(new WorldOptions { Seed = seed });
        var template = new CodeTemplate("w", w =>
        {
            SceneObject o = w.CreateObject("wanderer");
            o.AddComponent<Wanderer>();
            return o;
        });
        SceneObject first = world.Instantiate(template);
        first.GetComponent<Wanderer>()!.self = template;
        world.InputSource = InputScriptReader.Parse("- { time: 0, h: 1, v: 0 }\n- { time: 2.5, h: -0.5, v: 1 }\n", "input.yaml");
        world.RunFor(10f);
        return WorldDigest.Compute(world) + " " + world.ObjectCount;
    }

    [Fact]
    public void Two_runs_of_the_same_seed_and_input_end_in_the_same_state_and_another_seed_does_not()
    {
        string a = Run(1);
        Assert.Equal(a, Run(1));
        Assert.NotEqual(a, Run(2));
    }

    [Fact]
    public void Scripted_input_holds_axes_until_the_next_entry_and_taps_once()
    {
        ScriptedInput input = InputScriptReader.Parse("- { time: 0, h: 1, v: 0 }\n- { time: 0.05, h: 0, v: -1, tap: [10, 20] }\n", "in.yaml");
        var world = new World { InputSource = input };
        var seen = new List<(float H, float V, bool Tap)>();
        for (int i = 0; i < 5; i++)
        {
            world.Tick(0.02f);
            seen.Add((world.Input.Horizontal, world.Input.Vertical, world.Input.PointerPressed));
        }
        // An entry applies from the first frame that starts at or after its time: frames start at
        // 0, 0.02, 0.04 and 0.06 s, so the entry for 0.05 s shows in the fourth. The tap lasts
        // that one frame, while the axes hold.
        Assert.Equal([(1f, 0f, false), (1f, 0f, false), (1f, 0f, false), (0f, -1f, true), (0f, -1f, false)], seen);
        // The pointer stays where it was tapped after the press is over.
        Assert.Equal(new Vector2(10, 20), world.Input.PointerPosition);
        Assert.Equal(input.Entries, InputScriptReader.Parse(ScriptedInput.Write(input.Entries), "again.yaml").Entries);
    }
}
