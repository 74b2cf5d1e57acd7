using System.Numerics;
using Trampoline.Jumper;
using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;
using Trampoline.Platform.UI;

namespace Trampoline.Controls;

/// <summary>Lights the trick-pad cell of the body position being held, so the player sees what the finger chose.</summary>
public sealed class TrickPadHighlight : Behaviour
{
    /// <summary>The position keys of the cells in reading order, as the body controller names them.</summary>
    private const string CellKeys = "ayqsxwdce";

    public TouchControl? TC;

    /// <summary>The nine cells in reading order.</summary>
    public Image[] Cells = [];

    private Color[] normal = [];
    private int lit = -1;

    protected override void Start() => normal = [.. Cells.Select(c => c.color)];

    protected override void Update()
    {
        // The pad's two values as the touch controls wrote them into the jumper's animator.
        var animator = TC?.BounceProperties?.JumperAnimator;
        var cell = animator is not null && animator.GetBool(JumperAnimation.PositionPressed)
            ? CellKeys.IndexOf(TrickPad.Key(animator.GetFloat(JumperAnimation.TuckPikeStraight), animator.GetFloat(JumperAnimation.Freestyle)), StringComparison.Ordinal)
            : -1;
        if (cell == lit)
        {
            return;
        }

        Light(lit, false);
        Light(cell, true);
        lit = cell;
    }

    private void Light(int index, bool on)
    {
        if (index < 0 || index >= Cells.Length || index >= normal.Length)
        {
            return;
        }

        Cells[index].color = on ? Color.Lerp(normal[index], Color.white, 0.55f) : normal[index];
        Cells[index].transform.localScale = on ? new Vector3(1.08f, 1.08f, 1f) : Vector3.One;
    }
}
