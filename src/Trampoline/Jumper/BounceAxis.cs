namespace Trampoline.Jumper;

/// <summary>The world axis a bounce holds the body to while the bed compresses.</summary>
public enum BounceAxis
{
    /// <summary>No axis dominates (the normal is diagonal): the constraints stay as they are.</summary>
    None,
    X,
    Y,
    Z,
}
