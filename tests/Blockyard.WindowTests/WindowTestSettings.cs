// One window at a time: every test here opens the game's window.
[assembly: CollectionBehavior(DisableTestParallelization = true)]
