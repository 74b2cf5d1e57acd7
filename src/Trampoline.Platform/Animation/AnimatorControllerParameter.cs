namespace Trampoline.Platform.Animation;

/// <summary>A named parameter of a controller with its starting value.</summary>
public sealed class AnimatorControllerParameter(string name, AnimatorControllerParameterType type)
{
    public string name { get; } = name;

    public AnimatorControllerParameterType type { get; } = type;

    public float defaultFloat { get; set; }

    public int defaultInt { get; set; }

    public bool defaultBool { get; set; }
}
