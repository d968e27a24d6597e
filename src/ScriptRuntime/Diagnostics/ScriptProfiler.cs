using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace ScriptRuntime;

/// <summary>
/// Named samples timed between <see cref="BeginSample"/> and <see cref="EndSample"/>, which nest; each name keeps its
/// count and total time until <see cref="Reset"/>. Main thread only.
/// </summary>
public static class ScriptProfiler
{
    private static readonly Dictionary<string, (int Count, long Ticks)> Totals = new(StringComparer.Ordinal);
    private static readonly Stack<(string Name, long Start)> Open = new();

    public static void BeginSample(string name)
    {
        if (string.IsNullOrEmpty(name)) throw new ArgumentException("a profiler sample needs a name", nameof(name));
        Open.Push((name, Stopwatch.GetTimestamp()));
    }

    /// <summary>Ends the innermost open sample; when <paramref name="name"/> is given it must be that sample's name.</summary>
    public static void EndSample(string? name = null)
    {
        long now = Stopwatch.GetTimestamp();
        if (Open.Count == 0) throw new InvalidOperationException("EndSample without an open sample");
        var (open, start) = Open.Peek();
        if (name != null && name != open)
            throw new InvalidOperationException($"EndSample(\"{name}\") while sample \"{open}\" is the innermost open one");
        Open.Pop();
        var (count, ticks) = Totals.GetValueOrDefault(open);
        Totals[open] = (count + 1, ticks + (now - start));
    }

    public static int GetCount(string name) => Totals.GetValueOrDefault(name).Count;

    public static double GetTotalMilliseconds(string name) => Totals.GetValueOrDefault(name).Ticks * 1000.0 / Stopwatch.Frequency;

    /// <summary>Open samples (begun, not yet ended).</summary>
    public static int OpenCount => Open.Count;

    /// <summary>One line per sample name, the most expensive first: name, count, total and average milliseconds.</summary>
    public static string Report()
    {
        var report = new StringBuilder();
        foreach (var (name, (count, ticks)) in Totals.OrderByDescending(t => t.Value.Ticks).ThenBy(t => t.Key, StringComparer.Ordinal))
        {
            double total = ticks * 1000.0 / Stopwatch.Frequency;
            report.Append(CultureInfo.InvariantCulture, $"{name}: {count} calls, {total:F3} ms total, {total / count:F3} ms average\n");
        }
        return report.ToString();
    }

    /// <summary>Forgets every total and every open sample.</summary>
    public static void Reset()
    {
        Totals.Clear();
        Open.Clear();
    }
}
