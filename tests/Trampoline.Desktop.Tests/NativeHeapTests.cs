using System.Runtime.InteropServices;

namespace Trampoline.Desktop.Tests;

public class NativeHeapTests
{
    // On glibc the thresholds must really be taken: a wrong entry point or argument would fail quietly and bring
    // back the heap's shrinking and regrowing on every draw call.
    [Fact]
    public void OnGlibc_TheHeapThresholdsAreAccepted()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libc.so.6", out var libc))
        {
            return;
        }

        NativeLibrary.Free(libc);

        Assert.True(NativeHeap.KeepFreedMemory());
    }
}
