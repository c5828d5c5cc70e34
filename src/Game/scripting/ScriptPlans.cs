using System.Collections.Concurrent;

namespace VyxScript;

/// <summary>
/// Plans by text, shared by every run: the same expression or call text always reads the same way.
/// Bounded, since scripts can be loaded and replaced for as long as the game runs.
/// </summary>
internal static class ScriptPlans
{
    private const int Limit = 50_000;
    private const int LongestCachedText = 4096;
    // Operators and calls nested inside one expression; a left-deep chain of N operators keeps N texts,
    // so an absurdly long line must not be read to any depth.
    private const int MaxNesting = 500;

    [ThreadStatic] private static int nesting;

    private static readonly ConcurrentDictionary<string, ExpressionPlan> Expressions = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, ExpressionPlan> Conditions = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, CallPlan> Calls = new(StringComparer.Ordinal);

    internal static ExpressionPlan Expression(string text) => GetOrAdd(Expressions, text, ExpressionPlan.Compile);

    internal static ExpressionPlan Condition(string text) => GetOrAdd(Conditions, text, ExpressionPlan.CompileComparison);

    internal static CallPlan Call(string line) => GetOrAdd(Calls, line, CallPlan.Compile);

    private static T GetOrAdd<T>(ConcurrentDictionary<string, T> cache, string text, Func<string, T> compile)
    {
        if (cache.TryGetValue(text, out var plan)) return plan;
        if (nesting >= MaxNesting) throw new ScriptException($"Expression is nested too deeply (more than {MaxNesting} operators or calls inside each other)");
        nesting++;
        try
        {
            plan = compile(text);
        }
        finally
        {
            nesting--;
        }
        if (text.Length > LongestCachedText) return plan;
        if (cache.Count >= Limit) cache.Clear();
        cache[text] = plan;
        return plan;
    }
}
