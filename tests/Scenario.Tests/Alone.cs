namespace Scenario.Tests;

/// <summary>Tests that weigh the process's heap, which any test running beside them would add to.</summary>
[CollectionDefinition(DisableParallelization = true)]
public sealed class Alone;
