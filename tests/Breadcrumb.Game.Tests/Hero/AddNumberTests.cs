/*
 * Checks the floating pickup number: SettNumber writes the amount and places the text two units
 * above its target, after which it climbs, changes colour and removes itself within fifty steps.
 */
using System.Numerics;
using Breadcrumb.Engine.Mathematics;
using Breadcrumb.Engine.Rendering;
using Breadcrumb.Engine.Scene;
using Breadcrumb.Game.Hero;

namespace Breadcrumb.Game.Tests.Hero;

public class AddNumberTests
{
    [Fact]
    public void The_text_rises_from_two_to_five_units_above_its_target_turning_colour_and_then_goes()
    {
        var world = HeroTestKit.NewWorld();
        var spent = world.CreateObject("bullet");
        spent.Position = new Vector3(4f, 0.1f, -2f);
        var text = world.CreateObject("PlusOne");
        var label = text.AddComponent<TextLabel>();
        var number = text.AddTo<AddNumber>(n =>
        {
            n.tmp = label;
            n.finishColor = new Color(0f, 1f, 0f, 0f);
        });

        number.SettNumber(spent, 2);

        Assert.Equal("+2", label.text);
        Assert.Equal(new Vector3(4f, 2.1f, -2f), text.Position);
        world.RunSteps(25);
        Assert.InRange(text.Position.Y, 2.2f, 5.1f);
        // With the 25 before, this makes 49 of 50 steps: the text is practically at 0.1 + 5 = 5.1
        // but must still exist, and the next step ends it.
        world.RunSteps(24);
        Assert.Equal(5.1f, text.Position.Y, 2);
        Assert.True(text.Exists());
        world.RunSteps(1);
        HeroTestKit.AssertColor(new Color(0f, 1f, 0f, 0f), label.color);
        Assert.False(text.Exists());
    }
}
