/*
 * Checks the rules for rebinding keys: an action takes a free key, refuses one that another action
 * holds or that has a fixed job, and keeps its old key when refused. Directions also answer to
 * their arrow keys, whatever they are bound to.
 */
using Breadcrumb.Desktop.Settings;
using Raylib_cs;

namespace Breadcrumb.Desktop.Tests.Settings;

public class KeyBindingsTests
{
    [Theory]
    [InlineData(GameAction.Up, KeyboardKey.I, true, "")]
    [InlineData(GameAction.Up, KeyboardKey.W, true, "")] // its own key again: no change, no refusal
    [InlineData(GameAction.Up, KeyboardKey.D, false, "D is already used for Move right")]
    [InlineData(GameAction.Pause, KeyboardKey.A, false, "A is already used for Move left")]
    [InlineData(GameAction.Left, KeyboardKey.Up, false, "Up has a fixed job")] // arrows always steer
    [InlineData(GameAction.Pause, KeyboardKey.Enter, false, "Enter has a fixed job")]
    [InlineData(GameAction.Pause, KeyboardKey.F11, false, "F11 has a fixed job")]
    [InlineData(GameAction.Pause, KeyboardKey.P, true, "")]
    public void Rebinding_takes_a_free_key_and_refuses_a_conflict(GameAction action, KeyboardKey key, bool taken, string reason)
    {
        var keys = new KeyBindings();
        KeyboardKey before = keys[action];

        bool ok = keys.TryBind(action, key, out string refusal);

        Assert.Equal(taken, ok);
        // A refusal must leave the binding as it was, not cleared or half changed.
        Assert.Equal(taken ? key : before, keys[action]);
        Assert.StartsWith(reason, refusal, StringComparison.Ordinal);
        // Whatever the outcome, no two actions may end up on the same key.
        var all = Enum.GetValues<GameAction>().Select(a => keys[a]).ToList();
        Assert.Equal(all.Count, all.Distinct().Count());
    }

    [Fact]
    public void A_direction_is_held_by_its_key_or_by_its_arrow()
    {
        // Held asks the given function whether a key is down, so the test plays the keyboard
        // without a window. After the move to I, W no longer steers, but the Up arrow still does,
        // and only for its own direction.
        var keys = new KeyBindings();
        Assert.True(keys.TryBind(GameAction.Up, KeyboardKey.I, out _));
        Assert.True(keys.Held(GameAction.Up, k => k == KeyboardKey.I));
        Assert.True(keys.Held(GameAction.Up, k => k == KeyboardKey.Up));
        Assert.False(keys.Held(GameAction.Up, k => k == KeyboardKey.W));
        Assert.False(keys.Held(GameAction.Pause, k => k == KeyboardKey.Up));
    }
}
