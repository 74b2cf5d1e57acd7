using System.Numerics;
using Trampoline.Platform.Core;

namespace Trampoline.Tests.Game;

/// <summary>A fresh engine per test with its log lines captured, and frames of 1/50 s (one fixed step each).</summary>
public abstract class GameTest : EngineTest
{
    protected GameTest()
        : base(frameSeconds: 0.02d)
    {
    }

    protected static Transform Child(Transform parent, string name, Vector3 localPosition)
    {
        var child = new GameObject(name, parent).transform;
        child.localPosition = localPosition;
        return child;
    }
}
