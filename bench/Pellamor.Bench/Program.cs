using BenchmarkDotNet.Running;
using Pellamor.Bench;
using Pellamor.Bench.Report;
using Pellamor.Bench.Window;

// "report" turns the exported CSVs into docs/benchmarks.md ("report-window DIR MACHINE" prints only the window
// frames' part, from a window-frame run alone); "--window-frame" times frames in a real window, on this (main)
// thread as GLFW needs; anything else goes to BenchmarkDotNet.
if (args.Length > 0 && args[0] == "report") return BenchmarkReport.Run(args[1..]);
if (args.Length == 3 && args[0] == "report-window") return WindowReport.Print(args[1], args[2]);
if (args.Length > 0 && args[0] == "--steps") return Pellamor.Bench.Steps.StepProfile.Run(args[1..]);
if (args.Length > 0 && args[0] == "--step-census") return Pellamor.Bench.Steps.StepCensus.Run(args[1..]);
if (args.Length > 0 && args[0] == "--server-checks") return Pellamor.Bench.Replays.ServerChecks.Run(args[1..]);
if (args.Length > 0 && args[0] == "--first-visits") return Pellamor.Bench.Scenes.FirstVisits.Run(args[1..]);
if (args.Length > 0 && args[0] == "--scale") return Pellamor.Bench.Scale.WideLevels.Run(args[1..]);
if (args.Length > 0 && args[0] == "--window-frame") return WindowFrames.Run(args[1..]);
if (args.Length > 0 && args[0] == "--window-ghost") return GhostFrames.Run(args[1..]);
if (args.Length > 0 && args[0] == "server-load") return Pellamor.Bench.Server.ServerLoad.Run(args[1..]);
BenchmarkSwitcher.FromAssembly(typeof(BenchConfig).Assembly).Run(args, BenchConfig.Create());
return 0;
