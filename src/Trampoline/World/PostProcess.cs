using Trampoline.Platform.Core;

namespace Trampoline.World;

/// <summary>Marks the camera object that carries the picture's post-processing; it has no behaviour of its own.</summary>
public class PostProcess : Behaviour
{
}
