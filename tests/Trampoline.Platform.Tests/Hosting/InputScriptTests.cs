/*
 * Checks the text script that plays input into an engine, from parsing its lines to what the game
 * sees in each frame. Parse turns lines into events sorted by time, or throws a FormatException
 * that names the line. Feed then hands over the events due up to a given time, and the tests call
 * it before Tick with the time that frame will reach. TouchWatcher notes touches and the Space key
 * with the frame number, which shows when an event arrived.
 */
using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Hosting;
using Trampoline.Platform.Input;
using PlayerInput = Trampoline.Platform.Input.Input;

namespace Trampoline.Platform.Tests.Hosting;

public sealed class InputScriptTests : EngineTest
{
    [Fact]
    public void Parse_ReadsEveryVerb()
    {
        var script = InputScript.Parse("""
            # a comment line
            0.5 touch began 0 640 360
            0.6	touch moved 0 700.5 360   # a trailing comment
            0.7 touch ended 0 700 360
            1.0 key down Space
            1.2 key UP leftarrow
            1.3 mouse move 10 20
            1.3 mouse down 1
            1.4 mouse up 1
            1.5 mouse wheel -2.5
            2.0 command resetGame now 3

            """);

        Assert.Equal(
            [
                new ScriptEvent(0.5, ScriptEventKind.TouchBegan, 0, new Vector2(640, 360)) { Line = 2 },
                new ScriptEvent(0.6, ScriptEventKind.TouchMoved, 0, new Vector2(700.5f, 360)) { Line = 3 },
                new ScriptEvent(0.7, ScriptEventKind.TouchEnded, 0, new Vector2(700, 360)) { Line = 4 },
                new ScriptEvent(1.0, ScriptEventKind.KeyDown, Key: KeyCode.Space) { Line = 5 },
                new ScriptEvent(1.2, ScriptEventKind.KeyUp, Key: KeyCode.LeftArrow) { Line = 6 },
                new ScriptEvent(1.3, ScriptEventKind.MouseMove, Position: new Vector2(10, 20)) { Line = 7 },
                new ScriptEvent(1.3, ScriptEventKind.MouseDown, 1) { Line = 8 },
                new ScriptEvent(1.4, ScriptEventKind.MouseUp, 1) { Line = 9 },
                new ScriptEvent(1.5, ScriptEventKind.MouseWheel, Amount: -2.5f) { Line = 10 },
            ],
            script.Events.Take(9));
        // The command is checked member by member, so that its arguments are compared by content.
        var command = script.Events[9];
        Assert.Equal("resetGame", command.Command);
        Assert.Equal(["now", "3"], command.Arguments);
        Assert.Equal(11, command.Line);
    }

    /// <summary>
    /// Pad names have short forms and ignore case: A is the south button, rb the right shoulder and
    /// rt the right trigger. A value holds until another line changes it, so 0.3 repeats 0.1, and
    /// at 0.5 only A and the stick go back.
    /// </summary>
    [Fact]
    public void PadLines_SetTheGamepadAsARealPadDoes_UntilSetAgain()
    {
        var script = InputScript.Parse("""
            0.1 pad button down A
            0.1 pad axis LeftX -0.5
            0.1 pad axis rt 1
            0.1 pad button down rb
            0.5 pad button up A
            0.5 pad axis LeftX 0
            """);
        var seen = new List<(bool A, bool RB, float LeftX, float RightTrigger)>();
        foreach (var time in new[] { 0.05, 0.1, 0.3, 0.5 })
        {
            // Like a key, a pad change reaches the frame that covers its time.
            script.Feed(Engine, time);
            // Ticks in steps of at most 0.05 s until the wanted time is reached; the tolerance
            // stops a rounding remainder from adding one more tiny frame.
            while (Engine.Time.time < time - 1e-9)
            {
                Engine.Tick(Math.Min(0.05, time - Engine.Time.time));
            }

            seen.Add((PlayerInput.GetGamepadButton(GamepadButton.South), PlayerInput.GetGamepadButton(GamepadButton.RightShoulder),
                PlayerInput.GetGamepadAxis(GamepadAxis.LeftStickX), PlayerInput.GetGamepadAxis(GamepadAxis.RightTrigger)));
        }

        Assert.Equal([(false, false, 0f, 0f), (true, true, -0.5f, 1f), (true, true, -0.5f, 1f), (false, true, 0f, 1f)], seen);
    }

    /// <summary>
    /// The order of equal times matters: if the two lines at time 1 were swapped, A would be
    /// released before it was pressed.
    /// </summary>
    [Fact]
    public void Events_RunInTimeOrder_AndLinesWithTheSameTimeKeepTheirOrder()
    {
        var script = InputScript.Parse("2 key down B\n1 key down A\n1 key up A\n0 key down C\n");

        Assert.Equal([0d, 1d, 1d, 2d], script.Events.Select(e => e.Time));
        Assert.Equal([KeyCode.C, KeyCode.A, KeyCode.A, KeyCode.B], script.Events.Select(e => e.Key));
        Assert.Equal(ScriptEventKind.KeyDown, script.Events[1].Kind);
    }

    /// <summary>
    /// Blank and comment lines count towards the reported number. The keys "3", "A,B" and "-5" are
    /// there because Enum.TryParse alone would accept them, and the pad axes differ in range:
    /// sticks run from -1 to 1, triggers from 0 to 1.
    /// </summary>
    [Theory]
    [InlineData("x touch began 0 1 1", 1, "time")]
    [InlineData("-1 key down Space", 1, "negative")]
    [InlineData("1", 1, "without an event")]
    [InlineData("\n\n1 tuch began 0 1 1", 3, "unknown event")]
    [InlineData("1 touch pressed 0 1 1", 1, "began")]
    [InlineData("1 touch began 0 1", 1, "expected")]
    [InlineData("1 touch began -1 1 1", 1, "whole number")]
    [InlineData("1 touch began 0 1 NaN", 1, "not a number")]
    [InlineData("1 key down Spacebar", 1, "unknown key")]
    [InlineData("1 key down 3", 1, "unknown key")]
    [InlineData("1 key down A,B", 1, "unknown key")]
    [InlineData("1 key down -5", 1, "unknown key")]
    [InlineData("1 key press Space", 1, "down")]
    [InlineData("1 mouse down 3", 1, "mouse button")]
    [InlineData("1 mouse scroll 3", 1, "mouse")]
    [InlineData("1 mouse wheel", 1, "expected")]
    [InlineData("1 mouse wheel up", 1, "not a number")]
    [InlineData("# ok\n1 command", 2, "without a name")]
    [InlineData("1 pad button down Z", 1, "unknown pad button 'Z'")]
    [InlineData("1 pad button press A", 1, "'down' or 'up'")]
    [InlineData("1 pad button down", 1, "expected")]
    [InlineData("1 pad axis LeftZ 0.5", 1, "unknown pad axis")]
    [InlineData("1 pad axis LeftX 1.5", 1, "runs from -1 to 1")]
    [InlineData("1 pad axis RT -0.5", 1, "runs from 0 to 1")]
    [InlineData("1 pad axis LeftX up", 1, "not a number")]
    [InlineData("1 pad stick LeftX 1", 1, "'button' or an 'axis'")]
    public void BadLines_AreRefused_NamingTheLine(string text, int line, string reason)
    {
        var error = Assert.Throws<FormatException>(() => InputScript.Parse(text));

        Assert.StartsWith($"line {line}: ", error.Message);
        Assert.Contains(reason, error.Message);
    }

    /// <summary>
    /// The message must quote only a part of the bad word, so that five million characters do not
    /// end up in an error line.
    /// </summary>
    [Fact]
    public void AHugeBadLine_IsQuotedShortly()
    {
        var error = Assert.Throws<FormatException>(() => InputScript.Parse("1 key down " + new string('Q', 5_000_000)));

        Assert.True(error.Message.Length < 400, $"{error.Message.Length} characters");
    }

    [Fact]
    public void AnEvent_IsSeenByTheFirstFrameThatReachesItsTime()
    {
        var watcher = new GameObject("watcher").AddComponent<TouchWatcher>();
        var script = InputScript.Parse("0.5 touch began 3 100 200\n0.51 touch ended 3 110 200\n1 key down Space\n");

        for (var frame = 1; frame <= 90; frame++)
        {
            // The time is the one the coming frame ends on. An event at 0.5 is due in frame 30, as
            // 30 / 60 = 0.5, while 0.51 has to wait for frame 31.
            script.Feed(Engine, frame / 60d);
            Engine.Tick(1d / 60d);
        }

        Assert.Equal(["began 3 (100, 200) @30", "ended 3 (110, 200) @31", "Space @60"], watcher.Seen);
        Assert.True(script.IsFinished);
    }

    [Fact]
    public void TheLeftMouseButton_IsFingerZero_LikeTheDesktopMouse()
    {
        var watcher = new GameObject("watcher").AddComponent<TouchWatcher>();
        // Moves are recorded only in this test, where the drag between press and release matters.
        watcher.WithMoves = true;
        // The press at 0.5 has no position of its own, so the finger begins where the move at 0.1
        // left the mouse; likewise it ends at the last dragged point.
        var script = InputScript.Parse("""
            0.1 mouse move 100 200
            0.2 mouse down 1
            0.3 mouse up 1
            0.5 mouse down 0
            0.6 mouse move 130 200
            0.7 mouse up 0
            0.8 mouse move 400 400
            """);

        for (var frame = 1; frame <= 60; frame++)
        {
            script.Feed(Engine, frame / 60d);
            Engine.Tick(1d / 60d);
        }

        // The right button and a move with no button held put no finger down.
        Assert.Equal(["began 0 (100, 200) @30", "moved 0 (130, 200) @36", "ended 0 (130, 200) @42"], watcher.Seen);
    }

    /// <summary>
    /// Commands run inside Feed itself. No Tick happens here, so the recorded game time stays 0.00
    /// although the script has reached 0.25.
    /// </summary>
    [Fact]
    public void Commands_RunWhenDue_AndUnknownOnesAreLogged()
    {
        var calls = new List<string>();
        Telemetry.RegisterCommand("resetGame", args => calls.Add($"reset {string.Join(',', args)} @{Engine.Time.time:0.00}"));
        var script = InputScript.Parse("0.2 command resetGame a b\n0.3 command nothingLikeThis\n");

        script.Feed(Engine, 0.1);
        Assert.Empty(calls);
        script.Feed(Engine, 0.25);
        Assert.Equal(["reset a,b @0.00"], calls);
        // An unknown name is only logged at this point, so feeding goes on without an exception.
        script.Feed(Engine, 0.3);
        Assert.Contains("Unknown command 'nothingLikeThis'", Errors);
    }

    [Fact]
    public void Load_ReadsAFile()
    {
        var path = Path.GetTempFileName();
        try
        {
            // Windows line ends are used on purpose: a carriage return left on the line would make
            // the key name unknown.
            File.WriteAllText(path, "0.5 key down Space\r\n0.6 key up Space\r\n");
            Assert.Equal(2, InputScript.Load(path).Events.Count);
        }
        finally
        {
            // GetTempFileName creates the file on disk, so it is deleted even when the check
            // fails.
            File.Delete(path);
        }
    }

    /// <summary>
    /// Writes one line per touch that began or ended, and per Space press, with the frame count.
    /// Stationary touches are left out, as they would add a line in every frame a finger rests.
    /// </summary>
    private sealed class TouchWatcher : Behaviour
    {
        public List<string> Seen { get; } = [];

        public bool WithMoves;

        protected internal override void Update()
        {
            foreach (var touch in Input.Input.touches)
            {
                if (touch.phase is TouchPhase.Began or TouchPhase.Ended || (WithMoves && touch.phase == TouchPhase.Moved))
                {
                    Seen.Add($"{touch.phase.ToString().ToLowerInvariant()} {touch.fingerId} ({touch.position.X}, {touch.position.Y}) @{Time.frameCount}");
                }
            }

            if (Input.Input.GetKeyDown(KeyCode.Space))
            {
                Seen.Add($"Space @{Time.frameCount}");
            }
        }
    }
    /// <summary>
    /// Feeds lines of zero to six random words to the parser. Only FormatException is caught, so
    /// any other exception fails the test; the seed makes a failure repeatable.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void RandomLines_AreReadOrRefusedWithAFormatError_NeverAnythingElse(int seed)
    {
        // Words that take the reader down each of its paths, with numbers at and past the edges of a float.
        string[] words =
        [
            "0", "1.5", "-2", "1e37", "3.5e38", "-1e39", "NaN", "Infinity", "1e-45", "0x10", "", " ", "#", "touch", "key",
            "mouse", "command", "began", "moved", "ended", "down", "up", "move", "wheel", "Space", "A,B", "Alpha1", "9",
            "None", "place", "twist", "\t", "\u00e9", "99999999999", "-0",
        ];
        var random = new Random(seed);
        var read = 0;
        for (var i = 0; i < 1000; i++)
        {
            // The words include 3.5e38, which a double can hold but a float cannot, so a time and
            // a coordinate need different limits.
            var line = string.Join(' ', Enumerable.Range(0, random.Next(0, 7)).Select(_ => words[random.Next(words.Length)]));
            try
            {
                foreach (var e in InputScript.Parse(line).Events)
                {
                    // Whatever is accepted must be usable: a finite time that is not negative, and
                    // a position that did not overflow to infinity. The line is passed as the
                    // message to show which input failed.
                    Assert.True(e.Time >= 0d && double.IsFinite(e.Time), line);
                    Assert.True(float.IsFinite(e.Position.X) && float.IsFinite(e.Position.Y), line);
                    read++;
                }
            }
            catch (FormatException)
            {
            }
        }

        // Shows that the loop exercised both outcomes. A line gives at most one event, so 0 would
        // mean nothing was accepted and 1000 that every line was.
        Assert.InRange(read, 1, 999);
    }
}
