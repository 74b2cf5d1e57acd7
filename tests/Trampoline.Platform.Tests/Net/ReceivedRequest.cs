using System.Text;

namespace Trampoline.Platform.Tests.Net;

/// <summary>One request as the test server read it.</summary>
public sealed record ReceivedRequest(string Method, string Path, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string BodyText => Encoding.UTF8.GetString(Body);
}
