/*
 * Names three filter choices; Point is zero, hence the default value.
 */
namespace Trampoline.Platform.Rendering;

public enum FilterMode
{
    Point,
    Bilinear,
    Trilinear,
}
