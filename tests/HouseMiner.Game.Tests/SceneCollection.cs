namespace HouseMiner.Game.Tests;

/// <summary>Tests that boot a scene share the static instances of the game, so they run one at a time.</summary>
[CollectionDefinition("Scene", DisableParallelization = true)]
public sealed class SceneCollection;
