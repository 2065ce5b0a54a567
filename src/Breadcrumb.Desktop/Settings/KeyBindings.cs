using Raylib_cs;

namespace Breadcrumb.Desktop.Settings;

/// <summary>
/// One key for each of the four directions and pause. The arrow keys always steer as well, and
/// Enter, Space, F3 and F11 keep their own jobs, so none of those can be bound; nor can one key
/// serve two actions.
/// </summary>
internal sealed class KeyBindings
{
    private readonly Dictionary<GameAction, KeyboardKey> keys;

    public KeyBindings()
        : this(Defaults)
    {
    }

    private KeyBindings(IReadOnlyDictionary<GameAction, KeyboardKey> keys) => this.keys = new Dictionary<GameAction, KeyboardKey>(keys);

    public static readonly IReadOnlyDictionary<GameAction, KeyboardKey> Defaults = new Dictionary<GameAction, KeyboardKey>
    {
        [GameAction.Up] = KeyboardKey.W,
        [GameAction.Down] = KeyboardKey.S,
        [GameAction.Left] = KeyboardKey.A,
        [GameAction.Right] = KeyboardKey.D,
        [GameAction.Pause] = KeyboardKey.Escape,
    };

    /// <summary>Keys that keep a fixed job: steering and menu keys, full screen, the debug overlay.</summary>
    public static readonly IReadOnlySet<KeyboardKey> Reserved = new HashSet<KeyboardKey>
    {
        KeyboardKey.Up, KeyboardKey.Down, KeyboardKey.Left, KeyboardKey.Right,
        KeyboardKey.Enter, KeyboardKey.KpEnter, KeyboardKey.Space, KeyboardKey.F3, KeyboardKey.F11, KeyboardKey.Null,
    };

    /// <summary>The arrow key that always does what a direction's binding does.</summary>
    public static KeyboardKey? FixedAlternate(GameAction action) => action switch
    {
        GameAction.Up => KeyboardKey.Up,
        GameAction.Down => KeyboardKey.Down,
        GameAction.Left => KeyboardKey.Left,
        GameAction.Right => KeyboardKey.Right,
        _ => null,
    };

    public KeyboardKey this[GameAction action] => keys[action];

    /// <summary>Bindings from a full table already checked for conflicts and fixed keys (the settings file does that with its places).</summary>
    internal static KeyBindings From(IReadOnlyDictionary<GameAction, KeyboardKey> table) => new(table);

    public KeyBindings Clone() => new(keys);

    /// <summary>True when the key of <paramref name="action"/>, or its fixed arrow alternate, is down as <paramref name="isDown"/> tells.</summary>
    public bool Held(GameAction action, Func<KeyboardKey, bool> isDown) =>
        isDown(keys[action]) || (FixedAlternate(action) is KeyboardKey alt && isDown(alt));

    /// <summary>The action bound to <paramref name="key"/>, if any.</summary>
    public GameAction? ActionOf(KeyboardKey key)
    {
        foreach ((GameAction action, KeyboardKey bound) in keys)
        {
            if (bound == key)
            {
                return action;
            }
        }
        return null;
    }

    /// <summary>
    /// Binds <paramref name="key"/> to <paramref name="action"/>; refuses, with the reason for the
    /// player, a key with a fixed job or one that another action already uses. Binding an action
    /// to the key it has is no change and no refusal.
    /// </summary>
    public bool TryBind(GameAction action, KeyboardKey key, out string refusal)
    {
        refusal = "";
        if (Reserved.Contains(key))
        {
            refusal = $"{KeyNames.Display(key)} has a fixed job and cannot be bound";
            return false;
        }
        if (ActionOf(key) is GameAction other && other != action)
        {
            refusal = $"{KeyNames.Display(key)} is already used for {Label(other)}";
            return false;
        }
        keys[action] = key;
        return true;
    }

    /// <summary>What the player calls the action (the options screen's words).</summary>
    public static string Label(GameAction action) => action switch
    {
        GameAction.Up => "Move up",
        GameAction.Down => "Move down",
        GameAction.Left => "Move left",
        GameAction.Right => "Move right",
        _ => "Pause",
    };

    public override bool Equals(object? obj) => obj is KeyBindings o && keys.All(k => o.keys[k.Key] == k.Value);

    public override int GetHashCode() => HashCode.Combine(keys[GameAction.Up], keys[GameAction.Down], keys[GameAction.Left], keys[GameAction.Right], keys[GameAction.Pause]);
}
