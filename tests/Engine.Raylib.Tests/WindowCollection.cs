namespace Engine.Raylib.Tests;

/// <summary>The tests that open the real window or the sound device; they run one at a time.</summary>
[CollectionDefinition("window", DisableParallelization = true)]
public sealed class WindowCollection;
