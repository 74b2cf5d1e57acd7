namespace Trampoline.Tricks;

/// <summary>The way a skill somersaults about the body's lateral axis.</summary>
public enum SomersaultDirection
{
    /// <summary>No somersault rotation at all.</summary>
    None,

    Forward,

    Back,

    /// <summary>About the body's front-to-back axis: a side somersault.</summary>
    Side,
}
