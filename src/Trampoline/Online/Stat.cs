using System.Text.Json;

namespace Trampoline.Online;

/// <summary>
/// The jumper's tuning record with its version, in the JSON form of the stats file and of the server's
/// "stats/stats.json": one object whose thirteen members carry exactly these field names.
/// </summary>
public sealed class Stat
{
    /// <summary>The thirteen member names in the order of the constructor.</summary>
    public static readonly string[] MemberNames =
    [
        nameof(version), nameof(twistStrength), nameof(twistStartDelay), nameof(twistEndDelay), nameof(jumpPower),
        nameof(maxRealisticHeight), nameof(maxUnrealisticHeight), nameof(minHeight), nameof(rotationStrength),
        nameof(maxAdjustments), nameof(runJumpHeight), nameof(maxRunSpeed), nameof(slowTwistMultiplier),
    ];

    private static readonly JsonSerializerOptions Json = new() { IncludeFields = true };

    public int version;
    public float twistStrength;
    public float twistStartDelay;
    public float twistEndDelay;
    public float jumpPower;
    public float maxRealisticHeight;
    public float maxUnrealisticHeight;
    public float minHeight;
    public float rotationStrength;
    public float maxAdjustments;
    public float runJumpHeight;
    public float maxRunSpeed;
    public float slowTwistMultiplier;

    public Stat()
    {
    }

    public Stat(int version, float twistStrength, float twistStartDelay, float twistEndDelay, float jumpPower, float maxRealisticHeight,
        float maxUnrealisticHeight, float minHeight, float rotationStrength, float maxAdjustments, float runJumpHeight, float maxRunSpeed,
        float slowTwistMultiplier)
    {
        this.version = version;
        this.twistStrength = twistStrength;
        this.twistStartDelay = twistStartDelay;
        this.twistEndDelay = twistEndDelay;
        this.jumpPower = jumpPower;
        this.maxRealisticHeight = maxRealisticHeight;
        this.maxUnrealisticHeight = maxUnrealisticHeight;
        this.minHeight = minHeight;
        this.rotationStrength = rotationStrength;
        this.maxAdjustments = maxAdjustments;
        this.runJumpHeight = runJumpHeight;
        this.maxRunSpeed = maxRunSpeed;
        this.slowTwistMultiplier = slowTwistMultiplier;
    }

    /// <summary>
    /// The record in <paramref name="json"/>, or null when it is not one JSON object holding all thirteen members
    /// with numbers (a half-written or foreign file must not overwrite the tuning with zeros).
    /// </summary>
    public static Stat? FromJson(string json)
    {
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object ||
                MemberNames.Any(name => !root.TryGetProperty(name, out var member) || member.ValueKind != JsonValueKind.Number))
            {
                return null;
            }

            return root.Deserialize<Stat>(Json);
        }
        catch (Exception e) when (e is JsonException or FormatException)
        {
            return null;
        }
    }

    public string ToJson() => JsonSerializer.Serialize(this, Json);
}
