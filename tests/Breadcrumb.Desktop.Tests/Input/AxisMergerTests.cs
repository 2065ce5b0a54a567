/*
 * Plays short stories of joystick, keyboard and gamepad readings through AxisMerger and checks,
 * after each frame, which source steers and with what axes. A row of Sequences is one story, and
 * the theory gives it a merger of its own, so frames build on each other within a story but not
 * across stories. What takes control is a reading that changes, not one that is merely held.
 */
using System.Numerics;
using Breadcrumb.Desktop.Input;

namespace Breadcrumb.Desktop.Tests.Input;

public sealed class AxisMergerTests
{
    private static readonly Vector2 Zero = Vector2.Zero;
    private static readonly Vector2 Right = Vector2.UnitX;
    private static readonly Vector2 Up = Vector2.UnitY;
    private static readonly Vector2 Half = new(0.5f, 0);

    /// <summary>Frames of (joystick, keyboard, gamepad) readings and the source that steers after each.</summary>
    public static TheoryData<string, (Vector2 J, Vector2 K, Vector2 G, string Wins, Vector2 Axes)[]> Sequences => new()
    {
        {
            "nothing moves",
            [(Zero, Zero, Zero, "None", Zero)]
        },
        {
            "the keyboard takes over from a held gamepad when a key goes down",
            [(Zero, Zero, Half, "Gamepad", Half), (Zero, Up, Half, "Keyboard", Up)]
        },
        {
            "releasing the key keeps the keyboard in charge (at rest) while the gamepad holds still",
            [(Zero, Zero, Half, "Gamepad", Half), (Zero, Up, Half, "Keyboard", Up), (Zero, Zero, Half, "Keyboard", Zero)]
        },
        {
            "moving the gamepad again hands it back",
            [(Zero, Up, Half, "Keyboard", Up), (Zero, Up, Right, "Gamepad", Right)]
        },
        {
            "the joystick drag wins over keys held from before",
            [(Zero, Up, Zero, "Keyboard", Up), (Half, Up, Zero, "Joystick", Half), (Half, Up, Zero, "Joystick", Half)]
        },
        {
            "two changes in one frame: the one pushed further wins",
            [(Half, Up, Zero, "Keyboard", Up)]
        },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Whichever_moved_last_steers(string story, (Vector2 J, Vector2 K, Vector2 G, string Wins, Vector2 Axes)[] frames)
    {
        // Kept for the whole story because the answer depends on earlier frames: (Zero, Zero,
        // Half) gives Gamepad as a first frame, but Keyboard at rest once a key has gone down and
        // up.
        var merger = new AxisMerger();
        for (int i = 0; i < frames.Length; i++)
        {
            var f = frames[i];
            Vector2 axes = merger.Update(f.J, f.K, f.G);
            Assert.True(f.Wins == merger.Current.ToString() && f.Axes == axes, $"{story}: frame {i}: {merger.Current} gave {axes}, expected {f.Wins} with {f.Axes}");
        }
    }
}
