using Microsoft.Data.Sqlite;

namespace Corvanth.Tools.WebStub;

/// <summary>
/// The stand-in's real store: an SQLite database for records (accounts, clans, workshop items, ...)
/// and a files folder for pages and uploads. Statements take their values as parameters only; file
/// paths are kept inside the files folder. Safe to use from several server threads.
/// </summary>
public sealed class WebStubStore : IDisposable
{
    private readonly object gate = new();
    private readonly SqliteConnection connection;
    private readonly bool deleteOnDispose;

    /// <summary>A store in <paramref name="folder"/>, or in a fresh temporary folder removed on dispose.</summary>
    public WebStubStore(string? folder = null)
    {
        deleteOnDispose = folder is null;
        Folder = Path.GetFullPath(folder ?? Path.Combine(Path.GetTempPath(), "corvanth-webstub-" + Guid.NewGuid().ToString("N")));
        FilesFolder = Path.Combine(Folder, "files");
        Directory.CreateDirectory(FilesFolder);
        connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(Folder, "store.db"),
            Pooling = false,
        }.ToString());
        connection.Open();
        Execute("PRAGMA journal_mode = WAL");
    }

    public string Folder { get; }

    /// <summary>Served as pages when no script answers a path; uploads land here.</summary>
    public string FilesFolder { get; }

    /// <summary>Runs a statement; values are bound by name ("$name" in the text). Returns the rows changed.</summary>
    public int Execute(string sql, params (string Name, object? Value)[] parameters)
    {
        lock (gate)
        {
            using SqliteCommand command = Command(sql, parameters);
            return command.ExecuteNonQuery();
        }
    }

    /// <summary>The first column of the first row, or null.</summary>
    public object? Scalar(string sql, params (string Name, object? Value)[] parameters)
    {
        lock (gate)
        {
            using SqliteCommand command = Command(sql, parameters);
            object? value = command.ExecuteScalar();
            return value is DBNull ? null : value;
        }
    }

    /// <summary>Every row as column name to value (null for SQL NULL).</summary>
    public List<Dictionary<string, object?>> Query(string sql, params (string Name, object? Value)[] parameters)
    {
        lock (gate)
        {
            using SqliteCommand command = Command(sql, parameters);
            using SqliteDataReader reader = command.ExecuteReader();
            var rows = new List<Dictionary<string, object?>>();
            while (reader.Read())
            {
                var row = new Dictionary<string, object?>(reader.FieldCount, StringComparer.Ordinal);
                for (int i = 0; i < reader.FieldCount; i++) row[reader.GetName(i)] = reader.IsDBNull(i) ? null : reader.GetValue(i);
                rows.Add(row);
            }
            return rows;
        }
    }

    /// <summary>The file under the files folder, or null when it is missing or the path leads outside.</summary>
    public string? FilePath(string relative)
    {
        string full = Path.GetFullPath(Path.Combine(FilesFolder, relative.TrimStart('/', '\\')));
        return full.StartsWith(FilesFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal) ? full : null;
    }

    public void WriteFile(string relative, byte[] content)
    {
        string path = FilePath(relative) ?? throw new ArgumentException("The path leads outside the files folder: " + relative, nameof(relative));
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, content);
    }

    public void WriteFile(string relative, string text) => WriteFile(relative, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>The file's bytes, or null when there is none (or the path leads outside).</summary>
    public byte[]? ReadFile(string relative)
    {
        string? path = FilePath(relative);
        return path is not null && File.Exists(path) ? File.ReadAllBytes(path) : null;
    }

    public void Dispose()
    {
        lock (gate) connection.Dispose();
        if (!deleteOnDispose) return;
        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // left for the system's temp clean-up
        }
    }

    private SqliteCommand Command(string sql, (string Name, object? Value)[] parameters)
    {
        SqliteCommand command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name.StartsWith('$') || name.StartsWith('@') || name.StartsWith(':') ? name : "$" + name, value ?? DBNull.Value);
        return command;
    }
}
