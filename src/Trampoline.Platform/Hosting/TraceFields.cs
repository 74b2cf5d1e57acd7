/*
 * Adds named values to the JSON object of the current trace line. TelemetrySystem opens and closes
 * that object and hands the same instance to each callback, so a callback only adds members. The
 * typed overloads write straight to the JSON writer, while the object overload picks one of them
 * by the value's runtime type. Each Add returns the instance, so calls can be chained. Keys are
 * not checked for duplicates.
 */
using System.Numerics;
using System.Text.Json;

namespace Trampoline.Platform.Hosting;

/// <summary>
/// The values of one trace line, written as JSON members in the order added. A <see cref="Vector3"/> is written
/// as [x, y, z]; a number that is not finite as null.
/// </summary>
public sealed class TraceFields
{
    private readonly Utf8JsonWriter writer;

    internal TraceFields(Utf8JsonWriter writer) => this.writer = writer;

    public TraceFields Add(string key, float value)
    {
        // The name is written apart from the value, so WriteNumber can follow it with either a
        // number or null; JSON has no NaN or infinity, and the writer throws on them.
        writer.WritePropertyName(key);
        WriteNumber(writer, value);
        return this;
    }

    public TraceFields Add(string key, double value)
    {
        writer.WritePropertyName(key);
        WriteNumber(writer, value);
        return this;
    }

    public TraceFields Add(string key, int value)
    {
        writer.WriteNumber(key, value);
        return this;
    }

    public TraceFields Add(string key, long value)
    {
        writer.WriteNumber(key, value);
        return this;
    }

    public TraceFields Add(string key, bool value)
    {
        writer.WriteBoolean(key, value);
        return this;
    }

    public TraceFields Add(string key, string? value)
    {
        // A null string becomes a JSON null, not an empty text.
        writer.WriteString(key, value);
        return this;
    }

    public TraceFields Add(string key, Vector3 value)
    {
        writer.WriteStartArray(key);
        // Each component is checked alone, so (1, NaN, 3) becomes [1,null,3] and keeps its length.
        WriteNumber(writer, value.X);
        WriteNumber(writer, value.Y);
        WriteNumber(writer, value.Z);
        writer.WriteEndArray();
        return this;
    }

    public TraceFields Add(string key, Vector2 value)
    {
        writer.WriteStartArray(key);
        WriteNumber(writer, value.X);
        WriteNumber(writer, value.Y);
        writer.WriteEndArray();
        return this;
    }

    /// <summary>Any value: numbers, bools, text, vectors; enums as their name; null as null; anything else as its text.</summary>
    public TraceFields Add(string key, object? value)
    {
        // Each case passes on a variable of the concrete type, so the call binds to the typed
        // overload and does not come back here.
        switch (value)
        {
            case null:
                writer.WriteNull(key);
                return this;
            case float f:
                return Add(key, f);
            case double d:
                return Add(key, d);
            case int i:
                return Add(key, i);
            case long l:
                return Add(key, l);
            // These types all fit in a long without loss; ulong and decimal are not listed and end
            // up as text in the default case.
            case short or byte or uint or ushort or sbyte:
                return Add(key, Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture));
            case bool b:
                return Add(key, b);
            case string s:
                return Add(key, s);
            case Vector3 v3:
                return Add(key, v3);
            case Vector2 v2:
                return Add(key, v2);
            case Quaternion q:
                writer.WriteStartArray(key);
                WriteNumber(writer, q.X);
                WriteNumber(writer, q.Y);
                WriteNumber(writer, q.Z);
                WriteNumber(writer, q.W);
                writer.WriteEndArray();
                return this;
            case Enum e:
                // Combined flags give a comma-separated list of names, and a value without a name
                // gives its digits as text.
                return Add(key, e.ToString());
            default:
                // The invariant culture keeps the text the same on every machine: a decimal 1.5 is
                // "1.5" even where a comma is the decimal sign.
                return Add(key, Convert.ToString(value, System.Globalization.CultureInfo.InvariantCulture));
        }
    }

    /// <summary>
    /// Kept apart from the double version so a float is written with its own short digits: 0.1f
    /// gives 0.1, where widening it first would give 0.10000000149011612.
    /// </summary>
    private static void WriteNumber(Utf8JsonWriter writer, float value)
    {
        if (float.IsFinite(value))
        {
            writer.WriteNumberValue(value);
        }
        else
        {
            writer.WriteNullValue();
        }
    }

    private static void WriteNumber(Utf8JsonWriter writer, double value)
    {
        if (double.IsFinite(value))
        {
            writer.WriteNumberValue(value);
        }
        else
        {
            writer.WriteNullValue();
        }
    }
}
