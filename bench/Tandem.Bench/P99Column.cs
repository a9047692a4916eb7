/*
 * Looks up a benchmark case's statistics in the finished summary and prints their 99th percentile
 * as a table cell, for configs such as FrameSamples that add the column.
 */
using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Tandem.Bench;

/// <summary>The 99th percentile of the samples, which BenchmarkDotNet has no ready column for; shown in microseconds.</summary>
public sealed class P99Column : IColumn
{
    public string Id => nameof(P99Column);

    public string ColumnName => "P99 [us]";

    public bool AlwaysShow => true;

    public ColumnCategory Category => ColumnCategory.Statistics;

    public int PriorityInCategory => 10;

    public bool IsNumeric => true;

    /// <summary>
    /// GetValue converts to microseconds itself and the column name carries the unit, so no time
    /// unit is declared here.
    /// </summary>
    public UnitType UnitType => UnitType.Dimensionless;

    public string Legend => "99th percentile of the samples, in microseconds";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, summary.Style);

    /// <summary>
    /// The style is never read, so a table set to another time unit still shows microseconds here:
    /// 1,234,567 ns gives "1,234.6".
    /// </summary>
    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var statistics = summary[benchmarkCase]?.ResultStatistics;
        // A case without a report or without results has no statistics.
        if (statistics is null) return "NA";
        // Percentiles are kept in nanoseconds.
        return (statistics.Percentiles.Percentile(99) / 1000.0).ToString("N1", CultureInfo.InvariantCulture);
    }

    public bool IsAvailable(Summary summary) => true;

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
}
