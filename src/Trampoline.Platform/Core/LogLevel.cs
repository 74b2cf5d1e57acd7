namespace Trampoline.Platform.Core;

public enum LogLevel
{
    Info,
    Error,
}
