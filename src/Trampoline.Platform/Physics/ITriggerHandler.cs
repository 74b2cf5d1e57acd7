namespace Trampoline.Platform.Physics;

/// <summary>
/// A behaviour that hears overlaps with trigger volumes (or, on a trigger, the colliders inside it). The physics
/// world calls these after each physics step, on the main thread, in a fixed order, and only the methods a type
/// implements itself (the empty defaults are never called).
/// </summary>
public interface ITriggerHandler
{
    /// <summary>First physics step in which <paramref name="other"/> overlaps.</summary>
    void OnTriggerEnter(Collider other)
    {
    }

    /// <summary>Every later physics step of the overlap.</summary>
    void OnTriggerStay(Collider other)
    {
    }

    /// <summary>First physics step after the overlap ended.</summary>
    void OnTriggerExit(Collider other)
    {
    }
}
