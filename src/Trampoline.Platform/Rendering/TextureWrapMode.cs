/*
 * Selects a texture's sampling outside its edges; changing it raises the texture's Version.
 */
namespace Trampoline.Platform.Rendering;

public enum TextureWrapMode
{
    Repeat,
    Clamp,
    Mirror,
}
