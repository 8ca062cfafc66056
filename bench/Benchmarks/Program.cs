/*
 * Runs the battle-window frames when asked by name, otherwise the BenchmarkDotNet switcher.
 */
using BenchmarkDotNet.Running;

if (args is ["battle-window", .. var rest]) return Kelva.Benchmarks.BattleWindowFrames.Run(rest);
BenchmarkSwitcher.FromAssembly(typeof(Kelva.Benchmarks.FrameBenchmarks).Assembly).Run(args);
return 0;
