namespace Trampoline.Platform.Animation;

/// <summary>The animated channels of one bone, named by its path below the animated object ("Hips/Spine").</summary>
public sealed class BoneCurves
{
    internal BoneCurves(string path)
    {
        this.path = path;
    }

    /// <summary>Names from the animated object down to the bone, separated by '/'; empty for the object itself.</summary>
    public string path { get; }

    /// <summary>Local rotation keys, or null when the clip does not turn this bone.</summary>
    public KeyCurve? rotation { get; internal set; }

    /// <summary>Local position keys (in the parent's space, scene units), or null.</summary>
    public KeyCurve? position { get; internal set; }

    /// <summary>Local scale keys, or null.</summary>
    public KeyCurve? scale { get; internal set; }
}
