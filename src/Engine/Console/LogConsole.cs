/*
 * Keeps a bounded history of log lines and turns typed text into method calls. Log raises
 * MessageLogged, OnLogged stores the line and bumps Version, and views poll Version before copying
 * Lines. Execute splits the text, picks a binding by name and argument count, converts each word
 * and invokes the method by reflection. Its own replies and errors go out through Log, so they
 * return to the history by the same event. One lock guards history and command table, but commands
 * run outside it.
 */
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text;

namespace Corvanth.Engine;

/// <summary>Marks a static method as a console command.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class ConsoleCommandAttribute(string name, string description = "") : Attribute
{
    public string Name { get; } = name;
    public string Description { get; } = description;
}

/// <summary>
/// The in-game log console's model: the recent log lines, and typed commands bound by name to
/// methods. Arguments are split at blanks (double quotes keep a text together, brackets a vector
/// such as "(1, 2, 3)") and converted to the parameters' types (whole numbers, numbers, texts,
/// yes/no, 2D and 3D vectors); of several methods bound to one name, the one with as many
/// parameters as there are arguments runs.
/// </summary>
public static class LogConsole
{
    /// <summary>
    /// Target is null for static methods; for delegates it is the object the method is invoked on,
    /// kept alive for as long as the binding stays registered.
    /// </summary>
    private sealed record Binding(string Name, string Description, MethodInfo Method, object? Target);

    /// <summary>
    /// Guards Commands, Buffer, listening and the Version increments, since log lines may arrive
    /// from any thread.
    /// </summary>
    private static readonly object Gate = new();
    private static readonly Dictionary<string, List<Binding>> Commands = new(StringComparer.OrdinalIgnoreCase);
    private static readonly Queue<(LogLevel Level, string Text)> Buffer = new();
    private static bool listening;

    /// <summary>How many lines are kept.</summary>
    public static int MaxLines { get; set; } = 500;

    /// <summary>Bumped whenever a line is added, so views redraw only when something changed.</summary>
    public static int Version { get; private set; }

    /// <summary>
    /// Field initializers run before this body, so the lock, table and queue exist when Listen uses
    /// them. An explicit early call to Listen triggers this first and then finds the flag already
    /// set.
    /// </summary>
    static LogConsole() => Listen();

    /// <summary>Starts collecting log lines (done on first use; call it early to keep start-up lines).</summary>
    public static void Listen()
    {
        // The flag is tested and set under one lock, so only one caller goes on to subscribe; a
        // second subscription would store each line twice.
        lock (Gate)
        {
            if (listening) return;
            listening = true;
        }
        Log.MessageLogged += OnLogged;
        AddCommand("help", "Lists the commands.", (Action)Help);
    }

    private static void OnLogged(LogLevel level, string message)
    {
        lock (Gate)
        {
            // A loop, not a single removal, because MaxLines can be lowered at run time: with 500
            // lines kept and the limit set to 100, the next line drops 401. Zero or a negative
            // limit still keeps the newest line.
            Buffer.Enqueue((level, message));
            while (Buffer.Count > Math.Max(1, MaxLines)) Buffer.Dequeue();
            Version++;
        }
    }

    /// <summary>A copy of the kept lines, oldest first.</summary>
    public static (LogLevel Level, string Text)[] Lines
    {
        get { lock (Gate) return Buffer.ToArray(); }
    }

    public static void Clear()
    {
        lock (Gate)
        {
            Buffer.Clear();
            // Clearing counts as a change too, otherwise a view comparing versions would go on
            // showing the old lines.
            Version++;
        }
    }

    /// <summary>
    /// Passes through Log and its level filter, so the text reaches the other sinks as well, and is
    /// dropped when MinimumLevel is above Info.
    /// </summary>
    public static void ShowMessage(string text) => Log.Info(text);
    public static void ShowError(string text) => Log.Error(text);

    /// <summary>Binds a command name to a delegate (a static method, or a method with its target).</summary>
    public static void AddCommand(string name, string description, Delegate method)
    {
        ArgumentNullException.ThrowIfNull(method);
        Add(new Binding(name, description, method.Method, method.Target));
    }

    public static void AddCommand(string name, string description, MethodInfo staticMethod)
    {
        // Checked at registration because Execute would otherwise invoke an instance method with
        // no target, and that exception is not among those it catches.
        if (!staticMethod.IsStatic) throw new ArgumentException("A command method bound without a target must be static.", nameof(staticMethod));
        Add(new Binding(name, description, staticMethod, null));
    }

    /// <summary>Binds every static method of a type marked with <see cref="ConsoleCommandAttribute"/>.</summary>
    public static void AddCommands(Type type)
    {
        // Private methods are included, but static methods inherited from a base type are not. A
        // method carrying several attributes is bound once under each name.
        foreach (MethodInfo m in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic))
        {
            foreach (ConsoleCommandAttribute a in m.GetCustomAttributes<ConsoleCommandAttribute>()) Add(new Binding(a.Name, a.Description, m, null));
        }
    }

    private static void Add(Binding binding)
    {
        lock (Gate)
        {
            if (!Commands.TryGetValue(binding.Name, out List<Binding>? list)) Commands[binding.Name] = list = [];
            int count = binding.Method.GetParameters().Length;
            // A name holds at most one binding per parameter count, the latest winning: a second
            // one-argument "spawn" replaces the first, while a two-argument one stays beside it.
            // As an addition always follows, a list in the table is never empty, which CommandList
            // relies on when it reads the first entry.
            list.RemoveAll(b => b.Method.GetParameters().Length == count);
            list.Add(binding);
        }
    }

    public static void RemoveCommand(string name)
    {
        // Drops the name with all its overloads.
        lock (Gate) Commands.Remove(name);
    }

    public static bool HasCommand(string name)
    {
        lock (Gate) return Commands.ContainsKey(name);
    }

    /// <summary>The command names with their descriptions, sorted.</summary>
    public static (string Name, string Description)[] CommandList
    {
        get
        {
            lock (Gate)
            {
                var result = new List<(string, string)>();
                foreach (var (name, list) in Commands) result.Add((name, list[0].Description));
                result.Sort((a, b) => string.Compare(a.Item1, b.Item1, StringComparison.OrdinalIgnoreCase));
                return result.ToArray();
            }
        }
    }

    /// <summary>Runs a typed line; false (with an error line) when it names no command or its arguments do not fit.</summary>
    public static bool Execute(string line)
    {
        // A null or blank line returns false without logging an error.
        List<string> words = Split(line ?? "");
        if (words.Count == 0) return false;
        string name = words[0];
        words.RemoveAt(0);
        List<Binding>? candidates;
        // The list is copied so that the search and the call need no lock, and another thread or
        // the command itself may change the table meanwhile.
        lock (Gate) candidates = Commands.TryGetValue(name, out List<Binding>? list) ? [.. list] : null;
        if (candidates is null)
        {
            ShowError($"Unknown command '{name}'. Type help for the list.");
            return false;
        }
        // Optional parameters count like the others, so their arguments must be typed too.
        Binding? chosen = candidates.Find(b => b.Method.GetParameters().Length == words.Count);
        if (chosen is null)
        {
            var counts = string.Join(" or ", candidates.Select(b => b.Method.GetParameters().Length.ToString(CultureInfo.InvariantCulture)).Distinct());
            ShowError($"{name} takes {counts} argument(s), not {words.Count}.");
            return false;
        }
        ParameterInfo[] parameters = chosen.Method.GetParameters();
        var args = new object?[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
        {
            if (!TryConvert(words[i], parameters[i].ParameterType, out args[i]))
            {
                ShowError($"'{words[i]}' is not {Describe(parameters[i].ParameterType)} (argument {parameters[i].Name} of {name}).");
                return false;
            }
        }
        try
        {
            // The method's return value is discarded. An exception thrown inside it arrives
            // wrapped, so the inner one is logged and the line counts as failed.
            chosen.Method.Invoke(chosen.Target, args);
            return true;
        }
        catch (TargetInvocationException e)
        {
            Log.Exception(e.InnerException ?? e);
            return false;
        }
    }

    private static string Describe(Type t) =>
        t == typeof(int) || t == typeof(long) ? "a whole number"
        : t == typeof(float) || t == typeof(double) ? "a number"
        : t == typeof(bool) ? "true or false"
        : t == typeof(Vector3) ? "a vector (x, y, z)"
        : t == typeof(Vector2) ? "a vector (x, y)"
        : "a " + t.Name;

    /// <summary>
    /// Callers must go by the returned flag: after a failed number parse, value holds a boxed zero,
    /// not null. Parsing is culture-invariant, so "1.5" works on any system, while "2.5" or an
    /// overflowing number fails as a whole number.
    /// </summary>
    internal static bool TryConvert(string word, Type type, out object? value)
    {
        value = null;
        CultureInfo inv = CultureInfo.InvariantCulture;
        if (type == typeof(string)) { value = word; return true; }
        if (type == typeof(int)) { bool ok = int.TryParse(word, NumberStyles.Integer, inv, out int i); value = i; return ok; }
        if (type == typeof(long)) { bool ok = long.TryParse(word, NumberStyles.Integer, inv, out long l); value = l; return ok; }
        if (type == typeof(float)) { bool ok = float.TryParse(word, NumberStyles.Float, inv, out float f); value = f; return ok; }
        if (type == typeof(double)) { bool ok = double.TryParse(word, NumberStyles.Float, inv, out double d); value = d; return ok; }
        if (type == typeof(bool))
        {
            if (word is "1" || word.Equals("true", StringComparison.OrdinalIgnoreCase) || word.Equals("yes", StringComparison.OrdinalIgnoreCase)) { value = true; return true; }
            if (word is "0" || word.Equals("false", StringComparison.OrdinalIgnoreCase) || word.Equals("no", StringComparison.OrdinalIgnoreCase)) { value = false; return true; }
            return false;
        }
        if (type == typeof(Vector3) || type == typeof(Vector2))
        {
            // Brackets are optional here: "(1, 2, 3)" and "1,2,3" both give three parts. The count
            // must match exactly, so two parts never fill a Vector3.
            string[] parts = word.Trim().TrimStart('(', '[').TrimEnd(')', ']').Split([',', ' ', ';'], StringSplitOptions.RemoveEmptyEntries);
            int n = type == typeof(Vector3) ? 3 : 2;
            if (parts.Length != n) return false;
            var f = new float[n];
            for (int i = 0; i < n; i++)
            {
                if (!float.TryParse(parts[i], NumberStyles.Float, inv, out f[i])) return false;
            }
            value = n == 3 ? new Vector3(f[0], f[1], f[2]) : new Vector2(f[0], f[1]);
            return true;
        }
        // Names match in any case, and numeric text is accepted as well.
        if (type.IsEnum && Enum.TryParse(type, word, true, out object? e)) { value = e; return true; }
        return false;
    }

    /// <summary>Splits a line at blanks; "double quotes" and (brackets) keep their contents together.</summary>
    internal static List<string> Split(string line)
    {
        // For example, say "a b" (1, 2) gives three words: say, a b and (1, 2). Quotes are
        // removed, brackets stay for TryConvert to trim. inWord records that a word has begun even
        // if it is empty, so a pair of quotes yields an empty argument.
        var words = new List<string>();
        var current = new StringBuilder();
        bool quoted = false, inWord = false;
        int depth = 0;
        foreach (char c in line)
        {
            if (quoted)
            {
                if (c == '"') quoted = false;
                else current.Append(c);
                continue;
            }
            // Inside brackets a quote is an ordinary character.
            if (c == '"' && depth == 0) { quoted = true; inWord = true; continue; }
            if (c is '(' or '[') depth++;
            // Clamped at zero, since a stray closing bracket would otherwise make the depth
            // negative and stop later blanks from splitting.
            if (c is ')' or ']') depth = Math.Max(0, depth - 1);
            if (char.IsWhiteSpace(c) && depth == 0)
            {
                if (inWord) words.Add(current.ToString());
                current.Clear();
                inWord = false;
                continue;
            }
            current.Append(c);
            inWord = true;
        }
        // Ends the last word, including one whose quote or bracket was never closed.
        if (inWord) words.Add(current.ToString());
        return words;
    }

    private static void Help()
    {
        // Logged as a single entry, so the whole list takes one place in the history.
        var sb = new StringBuilder("Commands:");
        foreach (var (name, description) in CommandList) sb.Append('\n').Append(name).Append(" - ").Append(description);
        ShowMessage(sb.ToString());
    }
}
