using Xunit;

// The engine runs one World at a time, so engine tests never run in parallel.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
