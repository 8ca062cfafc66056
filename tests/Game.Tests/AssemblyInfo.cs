// One at a time: nearly every test here starts a host, the engine keeps one world current for the whole process,
// and the game's static state belongs to that world.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
