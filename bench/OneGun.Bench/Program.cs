using BenchmarkDotNet.Running;

// Run all:      dotnet run -c Release --project bench/OneGun.Bench -- --filter '*'
// Run a class:  dotnet run -c Release --project bench/OneGun.Bench -- --filter '*FrameBenchmarks*'
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
