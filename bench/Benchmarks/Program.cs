using BenchmarkDotNet.Running;

// Pick benchmarks with --filter, for example: dotnet run -c Release --project bench/Benchmarks -- --filter '*FrameLoop*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
