using System.Numerics;
using Trampoline.Platform.Input;

namespace Trampoline.Platform.Tests.Core;

/// <summary>
/// Many fingers beginning, moving, lifting and beginning again in random order, checked frame by frame against a
/// plain model of what each finger did: every touch is its own finger's, in the order the fingers arrived.
/// </summary>
public sealed class ManyFingersTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void RandomFingers_EachTouchIsItsOwnFingersState_InArrivalOrder(int seed)
    {
        var input = new InputState();
        var random = new Random(seed);
        var model = new List<(int Finger, Vector2 Position, TouchPhase Phase)>();
        for (var frame = 0; frame < 200; frame++)
        {
            model.RemoveAll(t => t.Phase == TouchPhase.Ended);
            for (var i = 0; i < model.Count; i++)
            {
                model[i] = model[i] with { Phase = TouchPhase.Stationary };
            }

            // At most one event per finger and frame, so no event waits for the next frame.
            var changed = new HashSet<int>();
            for (var e = random.Next(0, 40); e > 0; e--)
            {
                var finger = random.Next(0, 60);
                if (!changed.Add(finger))
                {
                    continue;
                }

                var position = new Vector2(random.Next(0, 1280), random.Next(0, 720));
                var index = model.FindIndex(t => t.Finger == finger);
                var kind = random.Next(0, 3);
                if (kind == 0)
                {
                    input.TouchBegan(finger, position);
                    if (index >= 0)
                    {
                        model.RemoveAt(index);
                    }

                    model.Add((finger, position, TouchPhase.Began));
                }
                else if (kind == 1 && index >= 0)
                {
                    input.TouchMoved(finger, position);
                    model[index] = (finger, position, model[index].Phase == TouchPhase.Began ? TouchPhase.Began : TouchPhase.Moved);
                }
                else if (kind == 2 && index >= 0)
                {
                    input.TouchEnded(finger, position);
                    model[index] = (finger, position, TouchPhase.Ended);
                }
            }

            input.BeginFrame(frame);

            Assert.Equal(model, input.Touches.Select(t => (t.fingerId, t.position, t.phase)));
        }
    }
}
