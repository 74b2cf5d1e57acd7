using System.Text;

namespace Trampoline.Platform.Net;

/// <summary>Text fields for an HTTP form POST, sent as <c>application/x-www-form-urlencoded</c> in the order added.</summary>
public sealed class WWWForm
{
    private readonly List<KeyValuePair<string, string>> fields = [];

    public IReadOnlyList<KeyValuePair<string, string>> Fields => fields;

    public void AddField(string fieldName, string value)
    {
        ArgumentNullException.ThrowIfNull(fieldName);
        fields.Add(new(fieldName, value ?? string.Empty));
    }

    public void AddField(string fieldName, int value) =>
        AddField(fieldName, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    /// <summary>The encoded body: <c>name=value&amp;...</c> with form escaping of both sides.</summary>
    public byte[] data => Encoding.ASCII.GetBytes(string.Join('&', fields.Select(f => Escape(f.Key) + "=" + Escape(f.Value))));

    public const string ContentType = "application/x-www-form-urlencoded";

    // Form encoding: RFC 3986 escaping, with spaces as '+'.
    private static string Escape(string text) => Uri.EscapeDataString(text).Replace("%20", "+", StringComparison.Ordinal);
}
