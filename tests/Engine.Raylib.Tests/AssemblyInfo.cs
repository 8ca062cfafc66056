// One at a time: there is one window (and one GL context) per process, and the engine keeps one world current.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
