using HouseMiner.Engine;

namespace HouseMiner.Game;

/// <summary>Relays an animation event to another animator: the coin counter plays its score animation when the flying coins land.</summary>
public sealed class AnimEvent : Component
{
    public const string ScoreTrigger = "scoreadd";

    public Animator scoreAnimation = null!;

    /// <summary>Called by an animation event: sets the trigger "scoreadd" on <see cref="scoreAnimation"/>.</summary>
    public void ScoreAddAnimationEvent() => scoreAnimation.SetTrigger(ScoreTrigger);
}
