namespace Corvanth.Engine.UI;

/// <summary>One listed item of a folder: its name, full path, whether it is a folder, size in bytes (0 for folders) and last write time (local).</summary>
public readonly record struct FileEntry(string Name, string FullPath, bool IsFolder, long Size, DateTime Modified);
