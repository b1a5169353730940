using HouseMiner.Engine;

namespace HouseMiner.Game;

// Effects of the screen that put themselves away: each is an object with an animator whose clip ends
// by hiding it (through DisableObject), so a finished effect does no work until it plays again.
public sealed partial class MainMenu
{
    /// <summary>The trigger that plays an effect's clip.</summary>
    public const string EffectTrigger = "play";

    /// <summary>The construction dust's clip.</summary>
    public Animator dustAnimation = null!;

    /// <summary>Shows an effect's object and plays its clip from the start.</summary>
    public static void PlayEffect(Animator effect)
    {
        effect.Owner.SetActive(true);
        effect.SetTrigger(EffectTrigger);
    }
}
