namespace Trampoline.Platform.Physics;

/// <summary>A spring that makes a joint limit soft: 0 = a hard limit.</summary>
public struct SoftJointLimitSpring
{
    public float spring { get; set; }

    public float damper { get; set; }
}
