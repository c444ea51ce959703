using Xunit;

namespace Quillora.Engine.Tests;

/// <summary>Tests that change what the whole process shares (its environment) run after the rest, one at a time.</summary>
[CollectionDefinition(nameof(RunsAlone), DisableParallelization = true)]
public sealed class RunsAlone;
