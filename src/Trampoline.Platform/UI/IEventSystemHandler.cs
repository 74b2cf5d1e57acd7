namespace Trampoline.Platform.UI;

/// <summary>A component that receives some kind of pointer event from the <see cref="EventSystem"/>.</summary>
public interface IEventSystemHandler
{
}
