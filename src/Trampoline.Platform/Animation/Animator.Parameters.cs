/*
 * Keeps the values that callers set on the animator and its state machine reads, addressed by name
 * or by the integer hash of the name. The typed setters and getters go through a Find overload,
 * which binds the controller's parameters first and then checks the type, so a wrong name or type
 * is logged and the call changes nothing or returns a default. Both lookups lead to the same
 * Parameter objects, which transitions, blend trees and state speeds read during evaluation.
 */
using Trampoline.Platform.Core;

namespace Trampoline.Platform.Animation;

public sealed partial class Animator : Behaviour
{
    /// <summary>Hash used for state and parameter names (CRC-32 of the UTF-8 text).</summary>
    public static int StringToHash(string name)
    {
        ArgumentNullException.ThrowIfNull(name);

        // Names fit a stack buffer, so hashing one allocates nothing; a very long text is encoded on the heap.
        var crc = 0xFFFFFFFFu;
        var utf8 = System.Text.Encoding.UTF8;
        // UTF-8 reserves three bytes for each of length + 1 characters, so names up to 169
        // characters (510 bytes) use the stack and 170 (513) goes to the heap.
        Span<byte> bytes = utf8.GetMaxByteCount(name.Length) <= 512 ? stackalloc byte[512] : new byte[utf8.GetMaxByteCount(name.Length)];
        // Only the bytes written are hashed; the unused rest of the buffer would change the
        // result.
        foreach (var b in bytes[..utf8.GetBytes(name, bytes)])
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                // Bits leave at the low end, so this is the reflected form of the polynomial.
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }

        // The final inversion belongs to CRC-32. Hashes with the top bit set come out negative:
        // "123456789" gives 0xCBF43926, which is -873187034 as an int.
        return unchecked((int)~crc);
    }

    public void SetBool(string name, bool value)
    {
        if (Find(name, AnimatorControllerParameterType.Bool) is { } parameter)
        {
            parameter.BoolValue = value;
        }
    }

    public void SetBool(int id, bool value)
    {
        if (Find(id, AnimatorControllerParameterType.Bool) is { } parameter)
        {
            parameter.BoolValue = value;
        }
    }

    public bool GetBool(string name) => Find(name, AnimatorControllerParameterType.Bool)?.BoolValue ?? false;

    public bool GetBool(int id) => Find(id, AnimatorControllerParameterType.Bool)?.BoolValue ?? false;

    public void SetFloat(string name, float value)
    {
        if (Find(name, AnimatorControllerParameterType.Float) is { } parameter)
        {
            // NaN or infinity is stored as 0, so it cannot spread into blend weights and playback
            // speeds.
            parameter.FloatValue = float.IsFinite(value) ? value : 0f;
        }
    }

    public void SetFloat(int id, float value)
    {
        if (Find(id, AnimatorControllerParameterType.Float) is { } parameter)
        {
            parameter.FloatValue = float.IsFinite(value) ? value : 0f;
        }
    }

    /// <summary>Moves the float toward <paramref name="value"/>, reaching about 63% of the way in <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        // Unlike the undamped setters, a value that is not finite leaves the parameter as it was.
        if (Find(name, AnimatorControllerParameterType.Float) is not { } parameter || !float.IsFinite(value))
        {
            return;
        }

        // Exponential decay makes the result independent of the frame rate for a steady target.
        // With dampTime and deltaTime both 0.1, t is 0.632, so 0 moving toward 10 becomes 6.32;
        // two steps of 0.05 end at the same value. A dampTime near zero jumps straight to the
        // target.
        var t = dampTime > 1e-6f ? 1f - MathF.Exp(-deltaTime / dampTime) : 1f;
        parameter.FloatValue += (value - parameter.FloatValue) * t;
    }

    public float GetFloat(string name) => Find(name, AnimatorControllerParameterType.Float)?.FloatValue ?? 0f;

    public float GetFloat(int id) => Find(id, AnimatorControllerParameterType.Float)?.FloatValue ?? 0f;

    public void SetInteger(string name, int value)
    {
        if (Find(name, AnimatorControllerParameterType.Int) is { } parameter)
        {
            parameter.IntValue = value;
        }
    }

    public int GetInteger(string name) => Find(name, AnimatorControllerParameterType.Int)?.IntValue ?? 0;

    /// <summary>Sets the trigger; it stays set until a transition testing it fires, or <see cref="ResetTrigger(string)"/>.</summary>
    public void SetTrigger(string name)
    {
        if (Find(name, AnimatorControllerParameterType.Trigger) is { } parameter)
        {
            // Triggers share the bool slot, so setting one twice before a transition uses it
            // counts once.
            parameter.BoolValue = true;
        }
    }

    public void SetTrigger(int id)
    {
        if (Find(id, AnimatorControllerParameterType.Trigger) is { } parameter)
        {
            parameter.BoolValue = true;
        }
    }

    public void ResetTrigger(string name)
    {
        if (Find(name, AnimatorControllerParameterType.Trigger) is { } parameter)
        {
            parameter.BoolValue = false;
        }
    }

    /// <summary>Whether the trigger is set and not yet used by a transition.</summary>
    public bool GetTrigger(string name) => Find(name, AnimatorControllerParameterType.Trigger)?.BoolValue ?? false;

    public bool HasParameter(string name)
    {
        // Binding first lets parameters added to the controller since the last call be found. The
        // type is not checked and a missing name is not logged.
        Bind();
        return parameters.ContainsKey(name);
    }

    private Parameter? Find(string name, AnimatorControllerParameterType type)
    {
        Bind();
        if (parameters.TryGetValue(name, out var parameter) && parameter.Definition.type == type)
        {
            return parameter;
        }

        // The name is the key, so repeated calls with the same bad name log one line until the
        // controller is replaced.
        ReportOnce(name, parameter is null
            ? $"Animator on '{NameForLog}': parameter '{name}' does not exist"
            : $"Animator on '{NameForLog}': parameter '{name}' is a {parameter.Definition.type}, not a {type}");
        return null;
    }

    private Parameter? Find(int id, AnimatorControllerParameterType type)
    {
        Bind();
        // The table is filled in Bind with StringToHash, so ids must come from that method.
        if (parametersByHash.TryGetValue(id, out var parameter) && parameter.Definition.type == type)
        {
            return parameter;
        }

        ReportOnce(id.ToString(System.Globalization.CultureInfo.InvariantCulture), $"Animator on '{NameForLog}': no {type} parameter with hash {id}");
        return null;
    }

    /// <summary>
    /// The live value of one definition in this animator, starting from the definition's defaults.
    /// The declared type decides which slot the accessors use; Bool and Trigger both use BoolValue.
    /// </summary>
    private sealed class Parameter(AnimatorControllerParameter definition)
    {
        public AnimatorControllerParameter Definition { get; } = definition;

        public float FloatValue { get; set; } = definition.defaultFloat;

        public int IntValue { get; set; } = definition.defaultInt;

        public bool BoolValue { get; set; } = definition.defaultBool;
    }
}
