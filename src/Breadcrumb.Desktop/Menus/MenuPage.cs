using Raylib_cs;

namespace Breadcrumb.Desktop.Menus;

/// <summary>
/// A menu as a list of lines with one in focus: the keyboard, a gamepad and the mouse all move
/// the focus and choose through it, so the same page works with any of them. A key-binding line
/// that waits for a key takes the next key pressed.
/// </summary>
internal sealed class MenuPage
{
    public MenuPage(string title, params MenuItem[] items)
    {
        Title = title;
        Items = items;
    }

    public string Title { get; }

    public IReadOnlyList<MenuItem> Items { get; }

    public int Focus { get; private set; }

    /// <summary>A line for the player under the menu: why a key was refused, what a line waits for.</summary>
    public string Message { get; set; } = "";

    /// <summary>The key line waiting for a key, if any.</summary>
    public KeyItem? Capturing { get; private set; }

    /// <summary>Set by a line that leaves the page (Back, Resume): the navigator closes it.</summary>
    public bool Closed { get; private set; }

    public void Close() => Closed = true;

    /// <summary>Puts the focus on line <paramref name="index"/> (the pointer over it).</summary>
    public void FocusOn(int index)
    {
        if (index >= 0 && index < Items.Count && Capturing is null)
        {
            Focus = index;
        }
    }

    public void Capture(KeyItem item)
    {
        Capturing = item;
        Message = $"Press a key for {item.Label} (Esc keeps {item.Value})";
    }

    /// <summary>Carries out <paramref name="command"/>; false for Back, which the navigator takes as leaving the page.</summary>
    public bool Handle(MenuCommand command)
    {
        if (Capturing is not null)
        {
            if (command == MenuCommand.Back)
            {
                Capturing = null;
                Message = "";
            }
            return true;
        }
        switch (command)
        {
            case MenuCommand.Up:
                Focus = (Focus + Items.Count - 1) % Items.Count;
                Message = "";
                break;
            case MenuCommand.Down:
                Focus = (Focus + 1) % Items.Count;
                Message = "";
                break;
            case MenuCommand.Left:
                Items[Focus].Step(-1);
                break;
            case MenuCommand.Right:
                Items[Focus].Step(1);
                break;
            case MenuCommand.Accept:
                Items[Focus].Accept(this);
                break;
            case MenuCommand.Back:
                return false;
        }
        return true;
    }

    /// <summary>A key pressed while a key line waits; true when the page used it.</summary>
    public bool HandleKey(KeyboardKey key)
    {
        if (Capturing is not { } item)
        {
            return false;
        }
        if (key == KeyboardKey.Escape)
        {
            return false; // Esc is Back: it gives up waiting
        }
        string? refusal = item.Bind(key);
        Message = refusal ?? "";
        if (refusal is null)
        {
            Capturing = null;
        }
        return true;
    }

    /// <summary>A click on line <paramref name="index"/>, at <paramref name="valueFraction"/> across its value area (null: on its label).</summary>
    public void Click(int index, float? valueFraction)
    {
        if (index < 0 || index >= Items.Count || Capturing is not null)
        {
            return;
        }
        Focus = index;
        if (valueFraction is float f)
        {
            Items[index].ClickValue(f, this);
        }
        else
        {
            Items[index].Accept(this);
        }
    }
}
