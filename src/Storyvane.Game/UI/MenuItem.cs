namespace Storyvane.Game.UI;

/// <summary>One entry of a menu: its caption (read each time the menu opens) and what choosing it does.</summary>
internal sealed record MenuItem(Func<string> Caption, Action Choose)
{
    public MenuItem(string caption, Action choose)
        : this(() => caption, choose)
    {
    }
}
