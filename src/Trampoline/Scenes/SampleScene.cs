using System.Numerics;
using Trampoline.Platform.Core;

namespace Trampoline.Scenes;

/// <summary>
/// "Sample": a ball dropped from 5 units onto a floor, the smallest scene that shows the headless host at work.
/// Probe "ball" writes its position, velocity and whether it rests on the floor; the event "landed" marks each
/// touchdown. Space (or a touch) hops the resting ball; the command "resetGame" puts it back at the start.
/// </summary>
public static class SampleScene
{
    public const string Name = "Sample";

    public static void Build(Scene scene)
    {
        var floor = new GameObject("Floor", scene) { tag = "Floor" };
        floor.transform.localScale = new Vector3(20f, 1f, 20f);
        floor.transform.position = new Vector3(0f, -0.5f, 0f);

        var ball = new GameObject("Ball", scene);
        var faller = ball.AddComponent<SampleFaller>();
        faller.start = new Vector3(0f, 5f, 0f);
        faller.floorHeight = 0f;
    }
}
