using System.Runtime.CompilerServices;

namespace VyxScript;

/// <summary>
/// A run of source lines with the plan of each line, made the first time the line runs. Branches and
/// bodies are views into their parent's lines, not copies. Blocks of caller-owned lists are kept per
/// list and checked against it (line by line, by reference) before each use, so a list that was changed
/// is read again; blocks over the interpreter's own snapshot are trusted.
/// </summary>
internal sealed class CompiledBlock
{
    private static readonly ConditionalWeakTable<IReadOnlyList<string>, CompiledBlock> Shared = new();

    private readonly string?[] lines;
    private readonly int offset;
    private readonly StatementPlan?[] plans;

    private CompiledBlock(string?[] lines, int offset, int count)
    {
        this.lines = lines;
        this.offset = offset;
        plans = new StatementPlan?[count];
    }

    internal int Count => plans.Length;

    internal string? Line(int index) => lines[offset + index];

    internal StatementPlan PlanAt(int index) => plans[index] ??= StatementPlan.Compile(this, index);

    /// <summary>Lines <paramref name="start"/> up to (not including) <paramref name="end"/> of this block.</summary>
    internal CompiledBlock Slice(int start, int end) => new(lines, offset + start, end - start);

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
        return new CompiledBlock(copy, 0, copy.Length);
    }

    internal bool Matches(IReadOnlyList<string> source)
    {
        if (source.Count != plans.Length) return false;
        for (int i = 0; i < plans.Length; i++)
        {
            if (!ReferenceEquals(source[i], lines[offset + i])) return false;
        }
        return true;
    }

    /// <summary>
    /// The closing "end" of the block opened at <paramref name="opener"/>, or -1. Only lines beginning
    /// "if " or "for " open a level and only "end" closes one.
    /// </summary>
    internal int FindBlockEnd(int opener)
    {
        int depth = 1;
        for (int j = opener + 1; j < plans.Length; j++)
        {
            depth += ScriptText.BlockDelta(lines[offset + j]);
            if (depth == 0) return j;
        }
        return -1;
    }

    internal List<string> CopyLines()
    {
        var copy = new List<string>(plans.Length);
        for (int i = 0; i < plans.Length; i++) copy.Add(lines[offset + i] ?? "");
        return copy;
    }
}
