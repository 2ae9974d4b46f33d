using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Zelvaran.Bench.FrameLoopBench).Assembly).Run(args);
