using System.Globalization;

namespace Corvanth.Tests;

/// <summary>One test case as the shard plan sees it: its collection, its class, its name and its unique id.</summary>
internal readonly record struct ShardedCase(string Collection, string Class, string Name, string Id);

/// <summary>
/// Splits a test assembly's cases over several processes, the same way in every process: each one
/// discovers the same cases, makes the same plan and runs only its own share, so every case runs
/// exactly once. A collection stays in one process (its fixtures are made once) unless it alone
/// would take more than a process's share; then its cases are spread one by one. The shares are
/// balanced on the seconds a class took last time (the times file); a class not in it counts as
/// many cases of the file's average length.
/// </summary>
internal static class TestShardPlan
{
    /// <summary>What one class took on the recorded run: seconds for that many cases.</summary>
    internal readonly record struct ClassTime(double Seconds, int Cases);

    /// <summary>
    /// The shard of each case (0 to <paramref name="shards"/> - 1), in the order given.
    /// </summary>
    public static int[] Assign(IReadOnlyList<ShardedCase> cases, IReadOnlyDictionary<string, ClassTime> times, int shards)
    {
        if (shards < 1) throw new ArgumentOutOfRangeException(nameof(shards), shards, "at least one shard");
        var result = new int[cases.Count];
        if (shards == 1 || cases.Count == 0) return result;

        double perCase = AverageCase(times);
        double[] estimate = new double[cases.Count];
        for (int i = 0; i < cases.Count; i++)
            estimate[i] = times.TryGetValue(cases[i].Class, out ClassTime known) && known.Cases > 0 ? known.Seconds / known.Cases : perCase;

        // Every process must reach the same plan whatever order discovery handed the cases in.
        int[] order = [.. Enumerable.Range(0, cases.Count)];
        Array.Sort(order, (a, b) => Compare(cases[a], cases[b]));

        // Collections first: a unit is a whole collection, or one case of a collection too long for one process.
        var byCollection = new SortedDictionary<string, List<int>>(StringComparer.Ordinal);
        foreach (int i in order)
        {
            if (!byCollection.TryGetValue(cases[i].Collection, out List<int>? members)) byCollection[cases[i].Collection] = members = [];
            members.Add(i);
        }
        double total = order.Sum(i => estimate[i]);
        double share = total / shards;
        var units = new List<(string Key, double Seconds, List<int> Members)>();
        foreach ((string collection, List<int> members) in byCollection)
        {
            double seconds = members.Sum(i => estimate[i]);
            if (seconds <= share || members.Count == 1)
            {
                units.Add((collection, seconds, members));
                continue;
            }
            foreach (int i in members) units.Add((collection + "\n" + cases[i].Class + "\n" + cases[i].Name + "\n" + cases[i].Id, estimate[i], [i]));
        }

        // Longest first, each to the least loaded process; ties go by name and by the lower process.
        units.Sort((a, b) => b.Seconds != a.Seconds ? b.Seconds.CompareTo(a.Seconds) : string.CompareOrdinal(a.Key, b.Key));
        var load = new double[shards];
        foreach ((_, double seconds, List<int> members) in units)
        {
            int least = 0;
            for (int s = 1; s < shards; s++)
                if (load[s] < load[least]) least = s;
            load[least] += seconds;
            foreach (int i in members) result[i] = least;
        }
        return result;
    }

    private static int Compare(ShardedCase a, ShardedCase b)
    {
        int c = string.CompareOrdinal(a.Collection, b.Collection);
        if (c == 0) c = string.CompareOrdinal(a.Class, b.Class);
        if (c == 0) c = string.CompareOrdinal(a.Name, b.Name);
        return c != 0 ? c : string.CompareOrdinal(a.Id, b.Id);
    }

    /// <summary>The recorded seconds of an average case, or one second when nothing is recorded.</summary>
    private static double AverageCase(IReadOnlyDictionary<string, ClassTime> times)
    {
        double seconds = 0;
        int count = 0;
        foreach (ClassTime time in times.Values)
        {
            seconds += time.Seconds;
            count += time.Cases;
        }
        return count > 0 && seconds > 0 ? seconds / count : 1;
    }

    /// <summary>
    /// Reads a times file: one class a line, "seconds cases class" separated by tabs; lines starting
    /// with # are comments. A line that does not read is reported and left out (its class then
    /// counts as unknown), so a damaged file only balances worse.
    /// </summary>
    public static Dictionary<string, ClassTime> ReadTimes(IEnumerable<string> lines, Action<string> warn)
    {
        var times = new Dictionary<string, ClassTime>(StringComparer.Ordinal);
        int number = 0;
        foreach (string line in lines)
        {
            number++;
            if (line.Length == 0 || line.StartsWith('#')) continue;
            string[] parts = line.Split('\t');
            if (parts.Length == 3
                && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) && seconds >= 0 && double.IsFinite(seconds)
                && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int count) && count > 0
                && parts[2].Length > 0)
            {
                times[parts[2]] = new ClassTime(seconds, count);
            }
            else
            {
                warn($"test times line {number} does not read as \"seconds<tab>cases<tab>class\"; left out");
            }
        }
        return times;
    }

    /// <summary>Reads "k/n" (1 ≤ k ≤ n): this process's shard, counted from 1, and how many there are.</summary>
    public static bool TryParseShard(string? text, out int index, out int count)
    {
        index = count = 0;
        if (string.IsNullOrWhiteSpace(text)) return false;
        string[] parts = text.Split('/');
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out index)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out count)
            && count >= 1 && index >= 1 && index <= count;
    }
}
