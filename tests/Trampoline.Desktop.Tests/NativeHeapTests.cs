namespace Trampoline.Desktop.Tests;

public class NativeHeapTests
{
    // On glibc the thresholds must really be taken: a wrong entry point or argument would fail quietly and bring
    // back the heap's shrinking and regrowing on every draw call.
    [Fact]
    public void OnGlibc_TheHeapThresholdsAreAccepted()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/lib/x86_64-linux-gnu/libc.so.6") && !File.Exists("/usr/lib/x86_64-linux-gnu/libc.so.6"))
        {
            return;
        }

        Assert.True(NativeHeap.KeepFreedMemory());
    }
}
