namespace Trampoline.Platform.Audio;

/// <summary>One sound started on a <see cref="RecordingAudioOutput"/>: which clip, on which channel, at what volume (before the channel's gain) and pitch, and the channel's gain then.</summary>
public readonly record struct PlayedSound(string Clip, AudioChannel Channel, float Volume, float Pitch, float ChannelGain);
