using System.Numerics;
using Trampoline.Controls;
using Trampoline.Jumper;
using Trampoline.Platform.Core;
using Trampoline.Platform.Input;
using Trampoline.Scenes;

namespace Trampoline.Tests.Controls;

/// <summary>A twist from the twist joystick in the Jump scene, with a key or a dragged finger, on two window sizes.</summary>
public sealed class JumpSceneTwistTests : IDisposable
{
    private readonly Engine engine = new();
    private readonly List<double> takeOffs = [];
    private readonly BodyController bc;
    private readonly TouchControl touch;

    public JumpSceneTwistTests()
    {
        Log.ConsoleEnabled = false;
        SceneCatalog.RegisterAll(engine.Scenes);
        Assert.True(engine.Scenes.LoadNow(JumpScene.Name));
        var diver = GameObject.Find("Diver")!;
        bc = diver.GetComponent<BodyController>()!;
        diver.GetComponent<Bounce>()!.Released += (_, _) => takeOffs.Add(engine.Time.time);
        touch = GameObject.Find("Canvas")!.GetComponent<TouchControl>()!;
    }

    public void Dispose() => engine.Dispose();

    private void Run(double seconds, Func<bool>? until = null)
    {
        for (var i = 0; i < seconds * 60d && until?.Invoke() != true; i++)
        {
            engine.Tick(1d / 60d);
        }
    }

    // Twisting from the second take-off for one second, at full speed in the whip window: the ramp in (half a
    // second), the held half second and the ramp out make about three quarters of a turn, whatever the window. A
    // twist that starts after the window runs at a third of that; one read in pixels runs at ninety times it.
    [Theory]
    [InlineData(1280f, 720f, false)]
    [InlineData(1920f, 1080f, false)]
    [InlineData(1280f, 720f, true)]
    [InlineData(2560f, 1440f, true)]
    public void OneSecondOfFullTwistAfterTheTakeOff_TurnsHimAboutThreeQuartersOfATurn(float width, float height, bool mouse)
    {
        engine.Input.ScreenSize = new Vector2(width, height);
        Run(10d, () => takeOffs.Count >= 2);
        Run(0.06d);
        var before = bc.TwistedBy;
        var ring = touch.TwistJoystick!.rectTransform.GetWorldRect();
        if (mouse)
        {
            // The finger lands on the ring's centre and drags to its left rim.
            engine.Input.TouchBegan(0, ring.center);
            Run(0.05d);
            engine.Input.TouchMoved(0, ring.center - new Vector2(ring.width / 2f, 0f));
            Run(0.95d);
            engine.Input.TouchEnded(0, ring.center - new Vector2(ring.width / 2f, 0f));
        }
        else
        {
            engine.Input.KeyDown(KeyCode.Q);
            Run(1d);
            engine.Input.KeyUp(KeyCode.Q);
        }

        Assert.InRange(MathF.Abs(bc.twistStrength), 0.99f, 1.01f);
        Run(0.6d);
        var twisted = MathF.Abs(bc.TwistedBy - before);
        Assert.InRange(twisted, 200f, 400f);
    }
}
