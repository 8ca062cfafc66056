using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Kelva.Benchmarks.FrameBenchmarks).Assembly).Run(args);
