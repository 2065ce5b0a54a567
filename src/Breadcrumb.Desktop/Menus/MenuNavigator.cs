namespace Breadcrumb.Desktop.Menus;

/// <summary>The open menus, the newest on top: a line may open another page (Options, a confirmation), Back or Esc goes to the one below.</summary>
internal sealed class MenuNavigator
{
    private readonly Stack<MenuPage> pages = new();

    public MenuPage? Top => pages.Count > 0 ? pages.Peek() : null;

    public bool IsOpen => pages.Count > 0;

    /// <summary>Called as a page is left (by Back or a line that closes it): settings are saved there.</summary>
    public event Action<MenuPage>? Left;

    public void Open(MenuPage page) => pages.Push(page);

    public void CloseAll()
    {
        while (pages.Count > 0)
        {
            Left?.Invoke(pages.Pop());
        }
    }

    /// <summary>Gives <paramref name="command"/> to the top page; Back leaves it.</summary>
    public void Handle(MenuCommand command)
    {
        if (Top is not { } page)
        {
            return;
        }
        if (!page.Handle(command))
        {
            page.Close();
        }
        Tidy();
    }

    /// <summary>Leaves every page that closed itself (a line such as Resume or Back).</summary>
    public void Tidy()
    {
        while (pages.Count > 0 && pages.Peek().Closed)
        {
            Left?.Invoke(pages.Pop());
        }
    }
}
