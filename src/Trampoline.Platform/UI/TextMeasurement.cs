using System.Diagnostics.CodeAnalysis;
using Trampoline.Platform.Core;

namespace Trampoline.Platform.UI;

/// <summary>
/// The text measurer every <see cref="Text"/> of one engine lays out with: the deterministic
/// <see cref="FallbackTextMeasurer"/> until a backend installs its own (the desktop measures with the real font).
/// Swapping it lays the engine's canvases out again.
/// </summary>
public sealed class TextMeasurement : EngineSystem
{
    private static readonly ITextMeasurer Fallback = new FallbackTextMeasurer();

    private ITextMeasurer measurer = Fallback;

    /// <summary>The measurer in use; null puts the fallback back.</summary>
    [AllowNull]
    public ITextMeasurer Measurer
    {
        get => measurer;
        set
        {
            var next = value ?? Fallback;
            if (!ReferenceEquals(next, measurer))
            {
                measurer = next;
                Engine.NoteChange();
            }
        }
    }

    /// <summary>The measurer of <paramref name="engine"/>, the fallback when it has none installed (or for no engine).</summary>
    internal static ITextMeasurer For(Engine? engine) => engine?.FindSystem<TextMeasurement>()?.measurer ?? Fallback;
}
