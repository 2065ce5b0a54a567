using System.Globalization;

namespace Breadcrumb.Desktop.Menus;

/// <summary>One line of a menu: a button, an on/off switch, a slider, a choice among values, or a key binding.</summary>
internal abstract class MenuItem(string label)
{
    public string Label { get; } = label;

    /// <summary>The value shown at the line's right; empty for a button.</summary>
    public virtual string Value => "";

    /// <summary>Enter, Space, A or a click on the line.</summary>
    public abstract void Accept(MenuPage page);

    /// <summary>Left or right: −1 or +1. Most lines ignore it.</summary>
    public virtual void Step(int direction)
    {
    }

    /// <summary>A click at <paramref name="fraction"/> (0 to 1) across the line's value area.</summary>
    public virtual void ClickValue(float fraction, MenuPage page) => Accept(page);
}

internal sealed class ButtonItem(string label, Action<MenuPage> action) : MenuItem(label)
{
    public override void Accept(MenuPage page) => action(page);
}

internal sealed class ToggleItem(string label, Func<bool> get, Action<bool> set) : MenuItem(label)
{
    public override string Value => get() ? "On" : "Off";

    public override void Accept(MenuPage page) => set(!get());

    public override void Step(int direction) => set(direction > 0);
}

/// <summary>A level from <paramref name="min"/> to <paramref name="max"/> moved by <paramref name="step"/>, shown as a percentage of the range or in the unit given.</summary>
internal sealed class SliderItem(string label, Func<float> get, Action<float> set, float min, float max, float step, string? unit = null) : MenuItem(label)
{
    public float Min { get; } = min;

    public float Max { get; } = max;

    /// <summary>Where the value sits in its range, 0 to 1.</summary>
    public float Fraction => Max > Min ? Math.Clamp((get() - Min) / (Max - Min), 0f, 1f) : 0f;

    public override string Value => unit is null
        ? ((int)MathF.Round(Fraction * 100f)).ToString(CultureInfo.InvariantCulture) + "%"
        : get().ToString("0", CultureInfo.InvariantCulture) + unit;

    public override void Accept(MenuPage page) => Step(1);

    public override void Step(int direction) => set(Snap(get() + (direction * step)));

    public override void ClickValue(float fraction, MenuPage page) => set(Snap(Min + (Math.Clamp(fraction, 0f, 1f) * (Max - Min))));

    private float Snap(float v) => Math.Clamp(MathF.Round(v / step) * step, Min, Max);
}

/// <summary>One of several values, stepped through with left and right (or Enter, which goes on and wraps).</summary>
internal sealed class ChoiceItem(string label, IReadOnlyList<string> names, Func<int> get, Action<int> set) : MenuItem(label)
{
    public override string Value => names[Math.Clamp(get(), 0, names.Count - 1)];

    public override void Accept(MenuPage page) => set((get() + 1) % names.Count);

    public override void Step(int direction) => set(Math.Clamp(get() + direction, 0, names.Count - 1));

    public override void ClickValue(float fraction, MenuPage page) => Step(fraction < 0.5f ? -1 : 1);
}

/// <summary>A key binding: Enter waits for the next key, which is bound unless it is refused; Esc gives up waiting.</summary>
internal sealed class KeyItem(string label, Func<string> shown, Func<Raylib_cs.KeyboardKey, string?> bind) : MenuItem(label)
{
    public override string Value => shown();

    public override void Accept(MenuPage page) => page.Capture(this);

    /// <summary>Binds the key; null when taken, else the reason it was refused.</summary>
    public string? Bind(Raylib_cs.KeyboardKey key) => bind(key);
}
