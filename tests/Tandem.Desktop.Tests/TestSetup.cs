// Each test starts the built game, some on one virtual display and one sound server; they take turns.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
