namespace Tavori.Desktop.Tests;

/// <summary>Tests that measure their own process (allocated bytes): run after the parallel ones, one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class MeasuredAlone
{
    public const string Name = "Measured alone";
}
