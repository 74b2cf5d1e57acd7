using System.Numerics;
using Trampoline.Controls;
using Trampoline.Platform.Input;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.UI;
using Trampoline.Scenes;
using Trampoline.Tests.Game;

namespace Trampoline.Tests.Controls;

/// <summary>
/// The game screen over a test jumper, on a 1920 x 1080 screen so that one canvas unit is one pixel. The jumper
/// starts high above the bed and falls for several seconds, so he is in the air and not bouncing.
/// </summary>
public abstract class ScreenTest : GameTest
{
    /// <param name="spawnHeight">How high the jumper's centre starts, above the middle.</param>
    /// <param name="realTrampoline">The game's competition trampoline (a deforming bed that bounces) instead of a bare bed volume.</param>
    /// <param name="spawn">Where the jumper starts: his centre's position and his heading in degrees.</param>
    protected ScreenTest(float spawnHeight = 200f, bool realTrampoline = false, (Vector3 Position, float Heading)? spawn = null)
    {
        Engine.Input.ScreenSize = new Vector2(1920f, 1080f);
        var (position, heading) = spawn ?? (new Vector3(0f, spawnHeight, 0f), 0f);
        Jumper = new TestJumper(position, withBed: !realTrampoline, configure: gm => gm.demoVersionStartSpawn!.rotation = Rotations.Euler(0f, heading, 0f));
        if (realTrampoline)
        {
            TrampolineModel.Build("Trampoline", Vector3.Zero);
        }

        Screen = GameScreen.Build(Jumper.Bounce);
        GameWiring.ConnectScreen(Jumper.Bounce, Screen, Jumper.GM);
        Frames(1);
    }

    internal TestJumper Jumper { get; }

    protected GameScreen Screen { get; }

    protected TouchControl TC => Screen.Touch;

    protected static Vector2 Centre(Graphic control) => control.rectTransform.GetWorldRect().center;

    protected static Vector2 Centre(RectTransform control) => control.GetWorldRect().center;

    protected static float Half(Graphic control) => control.rectTransform.GetWorldRect().width / 2f;

    protected void Began(int finger, Vector2 at) => Engine.Input.TouchBegan(finger, at);

    protected void Moved(int finger, Vector2 at) => Engine.Input.TouchMoved(finger, at);

    protected void Ended(int finger, Vector2 at) => Engine.Input.TouchEnded(finger, at);

    /// <summary>Puts a zone's centre at another zone's centre, so the two overlap completely.</summary>
    protected void MoveOnto(Graphic zone, Graphic onto)
    {
        var shift = Centre(onto) - Centre(zone);
        zone.rectTransform.anchoredPosition += shift;
        zone.rectTransform.ForceUpdateRectTransforms();
    }
}
