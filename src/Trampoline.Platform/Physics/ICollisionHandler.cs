namespace Trampoline.Platform.Physics;

/// <summary>
/// A behaviour that hears the solid contacts of the colliders on its object, or on the object of the body those
/// colliders belong to. The physics world calls these after each physics step, on the main thread, in a fixed
/// order, and only the methods a type implements itself (the empty defaults are never called). Disabled
/// behaviours hear contacts too, so a contact can turn one on.
/// </summary>
public interface ICollisionHandler
{
    /// <summary>First physics step in which this object's body touches <paramref name="collision"/>'s collider.</summary>
    void OnCollisionEnter(Collision collision)
    {
    }

    /// <summary>Every later physics step in which the contact goes on.</summary>
    void OnCollisionStay(Collision collision)
    {
    }

    /// <summary>First physics step after the contact ended.</summary>
    void OnCollisionExit(Collision collision)
    {
    }
}
