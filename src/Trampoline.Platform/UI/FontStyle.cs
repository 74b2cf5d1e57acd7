/*
 * Chooses the measured character width: FallbackTextMeasurer takes 0.55 of the font size for Bold,
 * otherwise 0.5.
 */
namespace Trampoline.Platform.UI;

public enum FontStyle
{
    Normal,
    Bold,
}
