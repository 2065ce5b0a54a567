/*
 * Runs the same random scene in two worlds, one passing over resting components and one visiting
 * them all, and requires equal handler logs and world digests. Churn builds a world with loggers,
 * walking agents and a Conductor, whose Stir switches, moves and replaces them in each physics
 * step and frame. Since its choices come from the world's own seeded random numbers, both worlds
 * get the same changes as long as they behave alike. A second test takes one resting component
 * through a template by hand.
 */
using System.Numerics;
using Breadcrumb.Engine.Content;
using Breadcrumb.Engine.Core;
using Breadcrumb.Engine.Navigation;
using Breadcrumb.Engine.Scene;

namespace Breadcrumb.Engine.Tests.Core;

/// <summary>
/// The frame's walks pass over components and agents found unable to run until something may let
/// them run again. That must never change which handlers run, nor where agents walk.
/// </summary>
public class RestingComponentTests
{
    private sealed class Logger : Component
    {
        public List<string> log = [];

        /// <summary>
        /// Uses the step count where the other two handlers use the frame count, as a frame may run
        /// no step or several.
        /// </summary>
        protected internal override void FixedUpdate() => log.Add($"{Time.StepCount} {Object.Name} fixed");

        protected internal override void Update() => log.Add($"{Time.FrameCount} {Object.Name} update");

        protected internal override void LateUpdate() => log.Add($"{Time.FrameCount} {Object.Name} late");
    }

    /// <summary>Switches actors, their holders and their agents on and off, moves them between holders, replaces some and builds templates that take one in.</summary>
    private sealed class Conductor : Component
    {
        public List<SceneObject> actors = [];
        public List<SceneObject> holders = [];
        public List<string> log = [];
        /// <summary>
        /// Numbers boxes and replacement actors from one counter, so no two of them share a name.
        /// </summary>
        private int made;

        protected internal override void FixedUpdate() => Stir(2);

        protected internal override void Update() => Stir(3);

        /// <summary>
        /// The list must not be empty. Drawing from World.Random rather than another source keeps
        /// the two compared worlds on the same choices.
        /// </summary>
        private T Pick<T>(List<T> list) => list[World.Random.Range(0, list.Count)];

        private void Stir(int times)
        {
            for (int n = 0; n < times; n++)
            {
                SceneObject actor = Pick(actors);
                // Draws 0 to 7; 7 has no case of its own and changes nothing.
                switch (World.Random.Range(0, 8))
                {
                    case 0:
                        actor.GetComponent<Logger>()!.Enabled ^= true;
                        break;
                    case 1:
                        actor.SetActive(!actor.ActiveSelf);
                        break;
                    case 2:
                        SceneObject holder = Pick(holders);
                        holder.SetActive(!holder.ActiveSelf);
                        break;
                    case 3:
                        // One time in three the actor becomes a root, otherwise it goes under a
                        // holder that may itself be off.
                        actor.SetParent(World.Random.Range(0, 3) == 0 ? null : Pick(holders));
                        break;
                    case 4:
                        if (actor.GetComponent<NavAgent>() is NavAgent agent)
                        {
                            agent.Enabled ^= true;
                            // The destination is set whether the agent has just been switched on
                            // or off, so a resting agent is given one too.
                            agent.SetDestination(new Vector3(World.Random.Range(-8f, 8f), 0f, World.Random.Range(-8f, 8f)));
                        }
                        break;
                    case 5:
                        // A template built around a live actor: the actor comes back on without an enable handler.
                        var box = new CodeTemplate("box", w =>
                        {
                            SceneObject root = w.CreateObject("box" + made++);
                            actor.SetParent(root);
                            return root;
                        });
                        World.Instantiate(box, Vector3.Zero, Quaternion.Identity);
                        break;
                    case 6:
                        // With the draw above, a replacement comes about once in 32 changes.
                        if (World.Random.Range(0, 4) == 0)
                        {
                            // Taken off the list before it is destroyed, so later picks cannot
                            // return it; the new actor below keeps the count at 24.
                            actors.Remove(actor);
                            actor.Destroy();
                            actors.Add(Actor(World, "new" + made++, log, World.Random.Range(0, 2) == 0));
                        }
                        break;
                    default:
                        break;
                }
            }
        }
    }

    private static SceneObject Actor(World world, string name, List<string> log, bool walks)
    {
        SceneObject o = world.CreateObject(name);
        o.Position = new Vector3(world.Random.Range(-8f, 8f), 0f, world.Random.Range(-8f, 8f));
        o.AddComponent(new Logger { log = log });
        if (walks)
        {
            o.AddComponent(new NavAgent { speed = 3f });
        }
        return o;
    }

    private static (World World, List<string> Log) Churn(bool passOver)
    {
        var world = new World(new WorldOptions { Seed = 3 });
        // Both switches are set before any object exists, so the whole run follows one mode.
        world.Handlers.PassesOverResting = passOver;
        world.Navigation.PassesOverResting = passOver;
        world.Navigation.Bake([NavBakeShape.Box(new Vector3(0f, -0.5f, 0f), new Vector3(24f, 1f, 24f))]);
        var log = new List<string>();
        // Shares the list with the actors, so that replacements made later write to the same log.
        var conductor = new Conductor { log = log };
        for (int i = 0; i < 4; i++)
        {
            conductor.holders.Add(world.CreateObject("holder" + i));
        }
        for (int i = 0; i < 24; i++)
        {
            // Every third actor walks: 8 of the 24.
            conductor.actors.Add(Actor(world, "actor" + i, log, i % 3 == 0));
        }
        world.CreateObject("conductor").AddComponent(conductor);
        return (world, log);
    }

    [Fact]
    public void A_scene_switched_about_every_frame_runs_the_same_handlers_and_walks_the_same_whether_resting_components_are_passed_over_or_not()
    {
        (World skipping, List<string> skippingLog) = Churn(passOver: true);
        (World full, List<string> fullLog) = Churn(passOver: false);
        for (int frame = 0; frame < 400; frame++)
        {
            // Frames of uneven length: some run no physics step, some two.
            float dt = frame % 5 == 0 ? 0.045f : 1f / 60f;
            skipping.Tick(dt);
            full.Tick(dt);
            // Checked after each frame so that a difference shows in the frame where it arises;
            // the entries themselves are compared once, after the loop.
            Assert.Equal(fullLog.Count, skippingLog.Count);
            Assert.Equal(WorldDigest.Compute(full), WorldDigest.Compute(skipping));
        }
        Assert.Equal(fullLog, skippingLog);
        // Guards against two empty logs passing as equal.
        Assert.Contains(fullLog, e => e.EndsWith(" update", StringComparison.Ordinal));
    }

    [Fact]
    public void A_started_component_taken_into_a_template_while_its_holder_is_off_runs_again_in_the_next_frame()
    {
        var world = new World();
        var log = new List<string>();
        SceneObject holder = world.CreateObject("holder");
        SceneObject moved = world.CreateObject("moved", holder);
        moved.AddComponent(new Logger { log = log });
        // Lets the component start here, so that the last frame has no first-time work which could
        // wake it.
        world.Tick(0.02f);
        holder.SetActive(false);
        world.Tick(0.02f); // looked at while off: it rests
        log.Clear();

        // Taken into a tree being built, it comes back on with the tree, without an enable handler.
        world.Instantiate(new CodeTemplate("box", w =>
        {
            SceneObject root = w.CreateObject("box");
            moved.SetParent(root);
            return root;
        }));
        world.Tick(0.02f);

        // Counts begin at 0 and each Tick of 0.02 s runs one step, so the third Tick is frame 2
        // and step 2.
        Assert.Equal(["2 moved fixed", "2 moved update", "2 moved late"], log);
    }
}
