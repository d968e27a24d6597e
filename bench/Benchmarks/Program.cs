using BenchmarkDotNet.Running;

// Pick benchmarks with --filter, for example: dotnet run -c Release --project bench/Benchmarks -- --filter '*FrameLoop*'
BenchmarkSwitcher.FromAssembly(System.Reflection.Assembly.GetExecutingAssembly()).Run(args);
