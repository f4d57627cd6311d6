using Xunit;

// One world runs at a time (World.Current), so tests run one after another.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
