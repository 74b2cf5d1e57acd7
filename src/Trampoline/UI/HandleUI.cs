using Trampoline.Game;
using Trampoline.Platform.Core;

namespace Trampoline.UI;

/// <summary>Swaps the game screen between its game-play view (the controls canvas) and its replay view (the replay canvas).</summary>
public class HandleUI : Behaviour
{
    public GameObject? replayCanvas;

    public GameObject? controlsCanvas;

    /// <summary>Declared for the scene; the views do not use it.</summary>
    public GameObject? UICanvas;

    public GameManagement? GM;

    protected override void Start() => GM ??= GetComponent<GameManagement>();

    /// <summary>The replay canvas in place of the controls, every menu closed.</summary>
    public void replayView()
    {
        replayCanvas?.SetActive(true);
        controlsCanvas?.SetActive(false);
        GM?.menu?.closeAll();
    }

    /// <summary>The controls in place of the replay canvas, every menu closed.</summary>
    public void gamePlayView()
    {
        replayCanvas?.SetActive(false);
        controlsCanvas?.SetActive(true);
        GM?.menu?.closeAll();
    }
}
