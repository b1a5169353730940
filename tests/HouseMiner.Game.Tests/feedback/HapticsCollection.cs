namespace HouseMiner.Game.Tests.Feedback;

/// <summary>VibrationManager keeps its state in statics, so its tests run one at a time.</summary>
[CollectionDefinition("Haptics", DisableParallelization = true)]
public sealed class HapticsCollection;
