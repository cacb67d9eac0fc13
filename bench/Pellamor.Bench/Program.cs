using BenchmarkDotNet.Running;
using Pellamor.Bench;
using Pellamor.Bench.Report;

// "report" turns the exported CSVs into docs/benchmarks.md; anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "report") return BenchmarkReport.Run(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args, BenchConfig.Create());
return 0;
