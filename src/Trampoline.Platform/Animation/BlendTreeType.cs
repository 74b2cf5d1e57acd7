namespace Trampoline.Platform.Animation;

public enum BlendTreeType
{
    /// <summary>Children on a line by <see cref="ChildMotion.threshold"/>; the two around the parameter blend linearly.</summary>
    Simple1D,

    /// <summary>
    /// Children anywhere on a plane by <see cref="ChildMotion.position"/>, weighted by gradient bands: a child's
    /// weight is 1 on its own point and 0 on every other child's point, so a parameter pair on a child's point
    /// plays exactly that child.
    /// </summary>
    FreeformCartesian2D,
}
