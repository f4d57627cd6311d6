// One game window, one virtual display and one headless world at a time.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
