// One at a time: building content makes objects in the engine's one current world, and a class beside it that
// starts or ends a host would pull that world away mid-build.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
