namespace Zenqua.Tests;

/// <summary>Tests that build scenes share the game's statics and so never run in parallel.</summary>
[CollectionDefinition("Scene", DisableParallelization = true)]
public sealed class SceneCollection;
