namespace Curbside.Platform.Tests.Support;

/// <summary>
/// Test classes that count the bytes a thread allocates run on their own, after the parallel ones:
/// alongside other tests the count now and then picks up bytes that are not theirs.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AllocationMeasurement
{
    public const string Name = "Allocation measurement";
}
