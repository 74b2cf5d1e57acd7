using Trampoline.Platform.Core;

namespace Trampoline.Platform.Input;

/// <summary>Reaches an engine's input from the engine, for hosts that feed it and tests that script it.</summary>
public static class EngineInput
{
    extension(Engine engine)
    {
        /// <summary>The engine's input state (made on first use); game code reads it through <see cref="Input"/>.</summary>
        public InputState Input => engine.GetSystem<InputState>();
    }
}
