/*
 * Adds a column to the BenchmarkDotNet summary table: GetValue finds a case's statistics, takes
 * the percentile given to the constructor and formats it, while the other members name and place
 * the column.
 */
using System.Globalization;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Corvanth.Benchmarks.Net;

/// <summary>A percentile of the measured times in milliseconds, for latency benchmarks whose tail matters (the built-in columns stop at P95).</summary>
public sealed class PercentileColumn(int percentile) : IColumn
{
    /// <summary>
    /// Carries the percentile, so columns for different percentiles keep distinct ids.
    /// </summary>
    public string Id => "Percentile" + percentile.ToString(CultureInfo.InvariantCulture);
    public string ColumnName => "P" + percentile.ToString(CultureInfo.InvariantCulture) + " [ms]";
    public bool AlwaysShow => true;
    public ColumnCategory Category => ColumnCategory.Statistics;
    public int PriorityInCategory => percentile;
    public bool IsNumeric => true;
    public UnitType UnitType => UnitType.Dimensionless;
    public string Legend => $"{percentile}th percentile of the measurements, in milliseconds";

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase) => GetValue(summary, benchmarkCase, SummaryStyle.Default);

    public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
    {
        var statistics = summary[benchmarkCase]?.ResultStatistics;
        // BenchmarkDotNet keeps times in nanoseconds, hence the division: 2,500,000 ns prints as
        // 2.5. A case without results shows a dash.
        return statistics is null ? "-" : (statistics.Percentiles.Percentile(percentile) / 1e6).ToString("F1", CultureInfo.InvariantCulture);
    }

    public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;
    public bool IsAvailable(Summary summary) => true;
}
