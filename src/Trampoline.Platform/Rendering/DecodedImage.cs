namespace Trampoline.Platform.Rendering;

/// <summary>A decoded picture: 8-bit RGBA pixels, bottom row first.</summary>
public readonly record struct DecodedImage(int Width, int Height, Color32[] Pixels);
