using Xunit;

// The engine keeps its current instance and its services in statics; tests must not interleave.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
