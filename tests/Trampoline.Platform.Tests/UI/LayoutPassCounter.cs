using Trampoline.Platform.Core;
using Trampoline.Platform.UI;

namespace Trampoline.Platform.Tests.UI;

/// <summary>Counts the layout passes of its canvas.</summary>
internal sealed class LayoutPassCounter : Behaviour, ILayoutFollower
{
    public int Count { get; set; }

    public void UpdateAfterLayout() => Count++;
}
