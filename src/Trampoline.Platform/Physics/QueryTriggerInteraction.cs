namespace Trampoline.Platform.Physics;

/// <summary>Whether a ray or sphere cast may hit trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>As <see cref="Physics.queriesHitTriggers"/> says (false unless changed).</summary>
    UseGlobal,

    /// <summary>Triggers are passed through.</summary>
    Ignore,

    /// <summary>Triggers are hit like solid colliders.</summary>
    Collide,
}
