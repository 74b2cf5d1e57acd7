using System.Collections.Concurrent;

namespace Trampoline.Desktop;

/// <summary>
/// Hands video frames to an encoder's input on a thread of its own, a few frames ahead, so the window draws the
/// next frame while the encoder takes the last one. Frames are copied into a handful of reused buffers.
/// </summary>
internal sealed class FrameWriter
{
    private const int FramesAhead = 3;

    private readonly Stream target;
    private readonly int frameBytes;
    private readonly BlockingCollection<byte[]> queued = new(FramesAhead);
    private readonly ConcurrentBag<byte[]> spare = [];
    private readonly Thread thread;
    private volatile string? failure;

    public FrameWriter(Stream target, int frameBytes)
    {
        this.target = target;
        this.frameBytes = frameBytes;
        thread = new Thread(Drain) { IsBackground = true, Name = "video frames" };
        thread.Start();
    }

    /// <summary>Why the encoder stopped taking frames, or null while it takes them.</summary>
    public string? Failure => failure;

    /// <summary>Queues a copy of <paramref name="frame"/>; waits while <see cref="FramesAhead"/> frames are queued. False once writing failed.</summary>
    public bool Add(ReadOnlySpan<byte> frame)
    {
        if (failure is not null)
        {
            return false;
        }

        var buffer = spare.TryTake(out var reused) ? reused : new byte[frameBytes];
        frame[..frameBytes].CopyTo(buffer);
        queued.Add(buffer);
        return failure is null;
    }

    /// <summary>Writes what is queued, then closes the encoder's input; false when writing failed.</summary>
    public bool Finish()
    {
        queued.CompleteAdding();
        thread.Join();
        try
        {
            target.Dispose();
        }
        catch (IOException e)
        {
            failure ??= e.Message;
        }

        return failure is null;
    }

    private void Drain()
    {
        foreach (var buffer in queued.GetConsumingEnumerable())
        {
            // After a failure the rest is only taken off the queue, so that nobody waits on it.
            if (failure is null)
            {
                try
                {
                    target.Write(buffer);
                }
                catch (IOException e)
                {
                    failure = e.Message;
                }
            }

            spare.Add(buffer);
        }
    }
}
