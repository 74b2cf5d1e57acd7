namespace Trampoline.Server.Catalogue;

/// <summary>A title and a description in one language.</summary>
public sealed record LocalizedText(string Title, string Description);
