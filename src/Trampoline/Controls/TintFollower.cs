/*
 * Polls the source image in LateUpdate and copies its colour to this object's own image.
 */
using Trampoline.Platform.Core;
using Trampoline.Platform.UI;

namespace Trampoline.Controls;

/// <summary>Keeps an image's tint equal to another image's.</summary>
public sealed class TintFollower : Behaviour
{
    public Image? Source;

    protected override void LateUpdate()
    {
        // A missing or destroyed source leaves the last tint standing; equal colours skip the
        // write.
        if (Source is { IsDestroyed: false } source && GetComponent<Image>() is { } own && own.color != source.color)
        {
            own.color = source.color;
        }
    }
}
