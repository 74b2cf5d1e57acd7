/*
 * Choices for Light.shadows, which starts at None, the zero value.
 */
namespace Trampoline.Platform.Rendering;

public enum LightShadows
{
    None,
    Hard,
    Soft,
}
