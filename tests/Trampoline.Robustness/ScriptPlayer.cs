using System.Numerics;
using System.Text;
using Trampoline.Game;
using Trampoline.Platform.Core;
using Trampoline.Platform.Hosting;
using Trampoline.Platform.Physics;
using Trampoline.Platform.Rendering;
using Trampoline.Scenes;

namespace Trampoline.Robustness;

/// <summary>
/// Plays a script on a freshly loaded Jump scene in this process, at 60 frames per second as the headless mode does,
/// and watches what a crash, a frozen world or a non-finite state would show: exceptions out of the frame, the log,
/// the jumper's body and the camera.
/// </summary>
public static class ScriptPlayer
{
    private const double FrameSeconds = 1d / 60d;

    /// <summary>
    /// Plays <paramref name="scriptText"/> for <paramref name="seconds"/> of game time; lines the reader refuses are left
    /// out and counted. <paramref name="eachSecond"/> is called after every second of game time with the seconds so far.
    /// </summary>
    public static PlayResult Play(string scriptText, double seconds, Action<int>? eachSecond = null)
    {
        var (script, refused) = Accepted(scriptText);
        Log.ConsoleEnabled = false;
        using var engine = new Engine();
        var errors = 0;
        var texts = new Dictionary<string, int>(StringComparer.Ordinal);
        engine.LogWritten += entry =>
        {
            if (entry.Level == LogLevel.Error)
            {
                errors++;
                texts[entry.Text] = texts.GetValueOrDefault(entry.Text) + 1;
            }
        };

        try
        {
            SceneCatalog.RegisterAll(engine.Scenes);
            if (!engine.Scenes.LoadNow(JumpScene.Name))
            {
                return new PlayResult("the Jump scene did not load", refused, errors, 0, 0d, 0, [.. texts.Keys]);
            }

            var body = GameObject.Find("Diver")!.GetComponent<Rigidbody>()!;
            var game = GameObject.Find("EventSystem")!.GetComponent<GameManagement>()!;
            var watch = new Watch();
            var frames = (long)Math.Round(seconds / FrameSeconds);
            for (long frame = 1; frame <= frames; frame++)
            {
                script.Feed(engine, frame * FrameSeconds);
                engine.Tick(FrameSeconds);
                watch.See(body, game, Camera.main, FrameSeconds);
                if (frame % 60 == 0)
                {
                    eachSecond?.Invoke((int)(frame / 60));
                }
            }

            var repeated = texts.Values.Sum(n => Math.Max(0, n - 10));
            return new PlayResult(null, refused, errors, repeated, watch.LongestStill, watch.LongestNonFinite, [.. texts.Keys]);
        }
        catch (Exception e)
        {
            return new PlayResult($"{e.GetType().Name}: {e.Message}", refused, errors, 0, 0d, 0, [.. texts.Keys]);
        }
    }

    /// <summary>The lines the script reader takes, one at a time, so that one bad line does not lose the rest.</summary>
    private static (InputScript Script, int Refused) Accepted(string text)
    {
        var kept = new StringBuilder();
        var refused = 0;
        foreach (var line in text.Split('\n'))
        {
            try
            {
                InputScript.Parse(line);
                kept.AppendLine(line);
            }
            catch (FormatException)
            {
                refused++;
            }
        }

        return (InputScript.Parse(kept.ToString()), refused);
    }

    private sealed class Watch
    {
        private Vector3 lastPosition = new(float.NaN);
        private double still;
        private int nonFinite;

        public double LongestStill { get; private set; }

        public int LongestNonFinite { get; private set; }

        public void See(Rigidbody body, GameManagement game, Camera? camera, double frameSeconds)
        {
            var position = body.position;
            var finite = Finite(position) && Finite(body.velocity) && (camera is null || Finite(camera.transform.position));
            nonFinite = finite ? 0 : nonFinite + 1;
            LongestNonFinite = Math.Max(LongestNonFinite, nonFinite);

            // Standing, dead, held by the switched-off controls or asleep, he may rest; a free body in the air may not.
            var mayRest = body.isKinematic || body.IsSleeping() || game.isDead || game.BounceProperties?.BC?.groundedSettings == true || body.velocity == Vector3.Zero;
            still = position == lastPosition && !mayRest ? still + frameSeconds : 0d;
            LongestStill = Math.Max(LongestStill, still);
            lastPosition = position;
        }

        private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
    }
}
