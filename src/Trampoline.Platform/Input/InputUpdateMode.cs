namespace Trampoline.Platform.Input;

/// <summary>When a control takes its input: once a frame, or in every fixed step from the step's own view of the input.</summary>
public enum InputUpdateMode
{
    /// <summary>In Update, from the frame's touches and keys.</summary>
    Frame,

    /// <summary>
    /// In FixedUpdate, from the step's touches and keys (<see cref="InputState"/>): an event reaches the first step at
    /// or after its time stamp, so what the control writes into the simulation is the same at any frame rate.
    /// </summary>
    FixedStep,
}
