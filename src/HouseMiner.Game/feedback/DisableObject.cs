using HouseMiner.Engine;

namespace HouseMiner.Game;

/// <summary>Hides an object when an animation event calls it: an effect puts itself away when its clip ends.</summary>
public sealed class DisableObject : Component
{
    public SceneObject obj = null!;

    /// <summary>Deactivates <see cref="obj"/>, which hides it and its children and stops their per-frame work.</summary>
    public void DisableObj() => obj.SetActive(false);
}
