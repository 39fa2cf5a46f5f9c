namespace Engine.Tests;

/// <summary>
/// Tests that touch process-wide engine state (the log, settings, preferences, the random sequence) join this
/// collection, which runs on its own after the parallel ones.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SerialEngineState
{
    public const string Name = "Serial engine state";
}
