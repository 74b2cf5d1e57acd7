namespace Trampoline.Game;

/// <summary>
/// What the game manager asks of the menus: close every page, and open one page by name (the tutorial video on
/// the first start). The menu handler sits above the game manager and implements this.
/// </summary>
public interface IMenu
{
    /// <summary>Every page closed and the menu canvas hidden.</summary>
    void closeAll();

    /// <summary>The menu canvas shown with only the page named <paramref name="GO"/> open.</summary>
    void openSingleGO(string GO);
}
