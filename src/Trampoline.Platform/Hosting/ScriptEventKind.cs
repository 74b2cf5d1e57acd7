/*
 * Tags each ScriptEvent with the action it carries, from touches to named commands.
 */
namespace Trampoline.Platform.Hosting;

public enum ScriptEventKind
{
    TouchBegan,
    TouchMoved,
    TouchEnded,
    KeyDown,
    KeyUp,
    MouseMove,
    MouseDown,
    MouseUp,
    Command,
    MouseWheel,
    PadButtonDown,
    PadButtonUp,
    PadAxis,
}
