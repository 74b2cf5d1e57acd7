using Trampoline.Platform.Core;

namespace Trampoline.UI;

/// <summary>Opens and closes the panels of the world canvas, the panels that belong to objects of the 3D scene.</summary>
public class HandleWorldCanvas : Behaviour
{
    /// <summary>The world canvas's object; its direct children are the panels.</summary>
    public GameObject? wCanvas;

    public void openSingleGO(string GO)
    {
        Log.Debug("opening world GO");
        if (wCanvas is null)
        {
            Log.Error("can't open world GO");
            return;
        }

        if (!wCanvas.activeSelf)
        {
            wCanvas.SetActive(true);
        }

        if (wCanvas.transform.Find(GO) is { } panel)
        {
            panel.gameObject.SetActive(true);
        }
        else
        {
            Log.Error("can't open world GO");
        }
    }

    /// <summary>
    /// Closes the panel named <paramref name="GO"/>. The canvas itself goes only when no panel was open before this
    /// call, so closing the last open panel leaves it shown and a further close hides it.
    /// </summary>
    public void closeSingleGO(string GO)
    {
        if (wCanvas is null)
        {
            return;
        }

        var panels = wCanvas.transform;
        var anyOpen = false;
        for (var i = 0; i < panels.childCount; i++)
        {
            anyOpen |= panels.GetChild(i).gameObject.activeSelf;
        }

        if (!anyOpen)
        {
            wCanvas.SetActive(false);
        }

        panels.Find(GO)?.gameObject.SetActive(false);
    }
}
