// The engine runs one world at a time: tests run one after another.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
