using System.Runtime.CompilerServices;

namespace VyxScript;

/// <summary>
/// A list of source lines with the plan of each line, made the first time the line runs. Blocks of
/// caller-owned lists are kept per list and checked against it (line by line, by reference) before each
/// use, so a list that was changed is read again; blocks of the interpreter's own arrays are trusted.
/// </summary>
internal sealed class CompiledBlock
{
    private static readonly ConditionalWeakTable<IReadOnlyList<string>, CompiledBlock> Shared = new();

    private readonly string?[] lines;
    private readonly StatementPlan?[] plans;

    private CompiledBlock(string?[] lines)
    {
        this.lines = lines;
        plans = new StatementPlan?[lines.Length];
    }

    internal int Count => lines.Length;

    internal StatementPlan PlanAt(int index) => plans[index] ??= StatementPlan.Compile(lines, index);

    internal static CompiledBlock Owned(string?[] lines) => new(lines);

    internal static CompiledBlock Of(IReadOnlyList<string> source)
    {
        if (Shared.TryGetValue(source, out var block) && block.Matches(source)) return block;
        block = Snapshot(source);
        Shared.AddOrUpdate(source, block);
        return block;
    }

    internal static CompiledBlock Snapshot(IReadOnlyList<string> source)
    {
        var copy = new string?[source.Count];
        for (int i = 0; i < copy.Length; i++) copy[i] = source[i];
        return new CompiledBlock(copy);
    }

    internal bool Matches(IReadOnlyList<string> source)
    {
        if (source.Count != lines.Length) return false;
        for (int i = 0; i < lines.Length; i++)
        {
            if (!ReferenceEquals(source[i], lines[i])) return false;
        }
        return true;
    }
}
