using Xunit;

// The engine statics and framework singletons are process-wide: tests inside this assembly run one at a time.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
