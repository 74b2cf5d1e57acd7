namespace Trampoline.Replay;

/// <summary>A recording read from a replay file: its frames in play order (each owning its arrays) and its flights.</summary>
/// <param name="FramesPerSecond">The rate it was recorded at.</param>
/// <param name="PartCount">Rig parts in every frame.</param>
/// <param name="Frames">The frames, oldest first.</param>
/// <param name="Chapters">The flights, by play position.</param>
public sealed record ReplayRecording(int FramesPerSecond, int PartCount, IReadOnlyList<ReplayFrame> Frames, IReadOnlyList<ReplayChapter> Chapters);
