// The engine runs one world at a time and the game state is static: tests run one after another.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
