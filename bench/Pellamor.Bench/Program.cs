using BenchmarkDotNet.Running;
using Pellamor.Bench;

BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, BenchConfig.Create());
