namespace Trampoline.Platform.Core;

/// <summary>A scene load in progress. Progress stops at 0.9 until activation is allowed, then reaches 1.</summary>
public sealed class AsyncOperation : CustomYieldInstruction
{
    internal enum LoadStage
    {
        Queued,
        Building,
        Ready,
        Done,
    }

    internal AsyncOperation(string sceneName) => SceneName = sceneName;

    /// <summary>0..1; 0.9 means built and waiting for activation.</summary>
    public float progress { get; internal set; }

    public bool isDone { get; private set; }

    /// <summary>While false the built scene waits; set it to activate.</summary>
    public bool allowSceneActivation { get; set; } = true;

    public override bool keepWaiting => !isDone;

    internal string SceneName { get; }

    internal LoadStage Stage { get; set; }

    internal Scene? Built { get; set; }

    internal void Complete()
    {
        Stage = LoadStage.Done;
        progress = 1f;
        isDone = true;
    }

    internal void Fail()
    {
        Stage = LoadStage.Done;
        isDone = true;
    }
}
