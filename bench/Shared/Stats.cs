using System;
using System.Collections.Generic;
using System.Diagnostics;
using System.Globalization;

namespace Bench
{
    /// <summary>Order statistics over timings in milliseconds.</summary>
    public static class Stats
    {
        public static double Median(IReadOnlyList<double> values) => Percentile(values, 50);

        public static double Percentile(IReadOnlyList<double> values, double p)
        {
            if (values.Count == 0) return double.NaN;
            var sorted = new double[values.Count];
            for (int i = 0; i < sorted.Length; i++) sorted[i] = values[i];
            Array.Sort(sorted);
            double rank = p / 100.0 * (sorted.Length - 1);
            int lo = (int)Math.Floor(rank), hi = (int)Math.Ceiling(rank);
            return sorted[lo] + (sorted[hi] - sorted[lo]) * (rank - lo);
        }

        public static double Mean(IReadOnlyList<double> values)
        {
            if (values.Count == 0) return double.NaN;
            double sum = 0;
            foreach (var v in values) sum += v;
            return sum / values.Count;
        }

        public static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

        public static string F(double v, int digits = 3) => v.ToString("F" + digits, CultureInfo.InvariantCulture);

        /// <summary>A machine line for every report: cores, runtime, GC mode.</summary>
        public static string Machine()
            => $"{Environment.ProcessorCount} logical cores, .NET {Environment.Version}, {(System.Runtime.GCSettings.IsServerGC ? "server" : "workstation")} GC, "
             + $"{(Debugger.IsAttached ? "debugger attached" : "no debugger")}, {BuildKind}, load average {LoadAverage()}";

        private static string LoadAverage()
        {
            try { return string.Join(" ", System.IO.File.ReadAllText("/proc/loadavg").Split(' ')[..3]); }
            catch (Exception e) when (e is System.IO.IOException or UnauthorizedAccessException) { return "unknown"; }
        }

        private static string BuildKind =>
#if DEBUG
            "DEBUG build (figures are not meaningful)";
#else
            "Release build";
#endif
    }
}
