using Trampoline.Platform.UI;

namespace Trampoline.Platform.Tests.UI;

/// <summary>A raycast target that writes its pointer enters and exits into a journal.</summary>
public sealed class HoverGraphic : Graphic, IPointerEnterHandler, IPointerExitHandler
{
    public List<string> Journal { get; set; } = [];

    public void OnPointerEnter(PointerEventData eventData) => Journal.Add($"{name}.enter");

    public void OnPointerExit(PointerEventData eventData) => Journal.Add($"{name}.exit");
}
