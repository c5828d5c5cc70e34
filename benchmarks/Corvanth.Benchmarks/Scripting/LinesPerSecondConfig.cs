/*
 * Attaching this config to a benchmark class adds a summary column that inverts the measured mean
 * time. The figure is right only if the benchmark's OperationsPerInvoke equals the script lines
 * one call executes, since the mean is already divided by it.
 */
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;

namespace Corvanth.Benchmarks.Scripting;

/// <summary>Adds "Lines/s" to script benchmarks whose operation is one executed line.</summary>
public sealed class LinesPerSecondConfig : ManualConfig
{
    public LinesPerSecondConfig()
    {
        AddColumn(new LinesPerSecondColumn());
    }

    private sealed class LinesPerSecondColumn : IColumn
    {
        public string Id => "LinesPerSecond";
        public string ColumnName => "Lines/s";
        public bool AlwaysShow => true;
        public ColumnCategory Category => ColumnCategory.Custom;
        public int PriorityInCategory => 0;
        public bool IsNumeric => true;
        public UnitType UnitType => UnitType.Dimensionless;
        public string Legend => "Script lines executed per second (1 s / mean time per line)";

        public bool IsAvailable(Summary summary) => true;

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase) =>
            GetValue(summary, benchmarkCase, SummaryStyle.Default);

        /// <summary>
        /// The style is ignored, so the cell stays in whole lines per second whatever time unit the
        /// summary uses.
        /// </summary>
        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style)
        {
            // Without results, or with a mean that cannot be divided by, the cell shows a dash. A
            // mean of 250 ns gives 1e9 / 250, printed as 4,000,000.
            var statistics = summary[benchmarkCase]?.ResultStatistics;
            if (statistics == null || statistics.Mean <= 0) return "-";
            // Mean is nanoseconds per operation, and an operation is one line.
            return (1e9 / statistics.Mean).ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
        }
    }
}
