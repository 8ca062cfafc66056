// One at a time: most of these tests start a host, and the engine keeps one world current for the whole process;
// the network tests measure quiet time on the wall clock, which a parallel test's load would stretch; and tests read
// the log, which every running test writes to.
[assembly: Xunit.CollectionBehavior(DisableTestParallelization = true)]
