namespace Trampoline.Platform.UI;

/// <summary>Something that adjusts itself after every layout pass (a scroll view keeping its content in bounds).</summary>
internal interface ILayoutFollower
{
    void UpdateAfterLayout();
}
