using Xunit;

// The engine's statics are process-wide: tests inside this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
