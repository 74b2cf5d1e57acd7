namespace Trampoline.Platform.Physics;

/// <summary>An angular limit of a joint, in degrees.</summary>
public struct SoftJointLimit
{
    /// <summary>The limit angle in degrees.</summary>
    public float limit { get; set; }

    /// <summary>Bounce at the limit, 0..1 (kept for completeness; the solver stops at the limit).</summary>
    public float bounciness { get; set; }

    /// <summary>Distance from the limit at which it starts acting, in degrees.</summary>
    public float contactDistance { get; set; }
}
