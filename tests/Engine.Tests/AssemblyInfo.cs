using Xunit;

// The engine has one running world at a time (World.Current): tests must not run side by side.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
