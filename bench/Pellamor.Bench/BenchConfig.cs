using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Exporters;
using BenchmarkDotNet.Exporters.Csv;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Loggers;
using BenchmarkDotNet.Reports;
using Perfolizer.Horology;
using Perfolizer.Metrology;

namespace Pellamor.Bench;

/// <summary>One job for every figure, short enough that the whole run takes a few minutes.</summary>
public static class BenchConfig
{
    public const int WarmupCount = 4;
    public const int IterationCount = 15;

    /// <summary>The CSV the report reads: plain numbers in nanoseconds and bytes, units in the header only.</summary>
    public static readonly SummaryStyle CsvStyle =
        new(CultureInfo.InvariantCulture, printUnitsInHeader: true, SizeUnit.B, TimeUnit.Nanosecond, printUnitsInContent: false);

    public static IConfig Create() =>
        ManualConfig.CreateEmpty()
            .AddLogger(ConsoleLogger.Default)
            .AddColumnProvider(DefaultColumnProviders.Instance)
            .AddColumn(StatisticColumn.Median)
            .AddExporter(MarkdownExporter.GitHub)
            .AddExporter(new CsvExporter(CsvSeparator.Comma, CsvStyle))
            .AddJob(Job.Default
                .WithLaunchCount(1)
                .WithWarmupCount(WarmupCount)
                .WithIterationCount(IterationCount)
                .WithId("Pellamor"));
}
