namespace Trampoline.Platform.Animation;

/// <summary>What an animator state plays: a clip or a blend tree of motions.</summary>
public abstract class Motion
{
    protected Motion(string name)
    {
        this.name = name;
    }

    public string name { get; set; }

    /// <summary>Whether the motion repeats: a looping clip, or a tree with a looping child.</summary>
    public abstract bool isLooping { get; }

    internal abstract void CollectClips(HashSet<AnimationClip> into);

    public override string ToString() => name;
}
