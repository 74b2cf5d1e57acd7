/*
 * Tells three operating systems apart; a default value reads as Linux.
 */
namespace Trampoline.Platform.Storage;

public enum HostPlatform
{
    Linux,
    Windows,
    MacOS,
}
