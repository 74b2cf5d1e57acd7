using System.Reflection;
using Jitter2.Collision;
using Trampoline.Platform.Core;

namespace Trampoline.Platform.Physics;

/// <summary>
/// Starts the broadphase's pair table of a new Jitter2 world small. Jitter2 keeps the pairs of overlapping
/// boxes in an open-addressing table of at least 16,384 slots and walks every slot in every step, which for a
/// scene of a few dozen colliders costs more than the rest of the collision detection. The table stays a power
/// of two and grows by itself, doubling and then jumping to Jitter2's own minimum, as soon as a scene holds more
/// than half as many pairs as it has slots, so a crowded scene only loses the saving.
/// </summary>
internal static class BroadphasePairs
{
    /// <summary>The starting number of slots: room for 512 pairs before the table grows.</summary>
    internal const int InitialSlots = 1024;

    /// <summary>
    /// Replaces the empty table of <paramref name="tree"/> with one of <see cref="InitialSlots"/> slots.
    /// Returns false, and leaves the table alone, when this Jitter2 build keeps its pairs differently.
    /// </summary>
    internal static bool StartSmall(DynamicTree tree)
    {
        ArgumentNullException.ThrowIfNull(tree);
        if (tree.HashSetInfo.Count != 0 || tree.HashSetInfo.TotalSize <= InitialSlots)
        {
            return false;
        }

        var setField = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);
        var set = setField?.GetValue(tree);
        var slotsField = set?.GetType().GetField("Slots", BindingFlags.Public | BindingFlags.Instance);
        if (set is null || slotsField is null || !slotsField.FieldType.IsArray || slotsField.FieldType.GetElementType() is not { } pair)
        {
            Log.Debug("Physics: this Jitter2 keeps its broadphase pairs differently; the pair table keeps its size");
            return false;
        }

        slotsField.SetValue(set, Array.CreateInstance(pair, InitialSlots));
        return true;
    }
}
