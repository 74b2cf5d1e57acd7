using Trampoline.Localization;
using Trampoline.Platform.Core;
using Trampoline.Platform.UI;
using Trampoline.Wardrobe;

namespace Trampoline.Scenes;

/// <summary>The game screen's line of what the worn outfit changes, written in the player's language when the scene starts.</summary>
public class OutfitAbilitiesLine : Behaviour
{
    public OutfitAbilities abilities = OutfitAbilities.None;

    protected override void Start()
    {
        if (GetComponent<Text>() is { } label)
        {
            label.text = abilities.Describe(LocalizationManager.Text);
        }
    }
}
