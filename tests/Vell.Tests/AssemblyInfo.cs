using Xunit;

// The engine's statics are process-wide: tests inside this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]

// Several processes can share a run (test.sh starts them): each runs the test cases it claims first.
[assembly: TestFramework("Vell.Tests.ShardedTestFramework", "Vell.Tests")]
