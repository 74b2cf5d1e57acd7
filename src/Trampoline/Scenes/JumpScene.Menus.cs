using Trampoline.UI;

namespace Trampoline.Scenes;

public static partial class JumpScene
{
    /// <summary>
    /// The menu handler on "EventSystem" with its canvas and pages; the game screen's settings and controls pages
    /// join it, and its help overlay pauses the game like the menu; Routine and Ghost entries start a routine and switch
    /// the best routine's ghost.
    /// </summary>
    static partial void AddMenus(JumpSceneParts parts)
    {
        var menu = parts.EventSystem.AddComponent<HandleMenu>();
        var screen = parts.Screen;
        var canvas = screen?.Canvas.transform;
        var menus = MenuScreen.Build(parts.Scene, menu, canvas?.Find("SettingsPage")?.gameObject, canvas?.Find("KeysPage")?.gameObject);
        parts.Menus = menus;
        if (screen is not null)
        {
            menu.pausingOverlays.Add(screen.HelpOverlay);
            menu.menuButton = screen.Settings?.gameObject;
            menu.recordingButton = screen.Record.gameObject;
        }

        // The routine mode's entries: a routine armed as the menu closes, the ghost of the best one on or off.
        if (parts.Rig.Diver.GetComponent<Tricks.Routine>() is { } routine)
        {
            menus.AddEntry("Routine", () =>
            {
                menu.closeAll();
                routine.Begin();
            });
        }

        if (parts.EventSystem.GetComponent<Replay.RoutineGhost>() is { } ghost)
        {
            menus.AddEntry("Ghost", ghost.Toggle);
        }

        if (parts.EventSystem.GetComponent<Game.GameManagement>() is { } gm)
        {
            gm.menu = menu;
            menu.GM = gm;
            menus.Player.GM = gm;
        }
    }
}
