namespace Engine.Skeleton;

/// <summary>
/// Raised when skeleton data cannot be loaded: unreadable file, malformed JSON or content that does not
/// describe a valid rig. The message names the file and, where known, the line and byte column, so a
/// caller can show it and refuse to start instead of drawing a broken character.
/// </summary>
public sealed class SkeletonDataException : Exception
{
    /// <summary>File (or source name) that failed.</summary>
    public string FileName { get; }

    /// <summary>1-based line of the fault, 0 when no position applies (e.g. the file is missing).</summary>
    public int Line { get; }

    /// <summary>1-based byte column within <see cref="Line"/>, 0 when no position applies.</summary>
    public int Column { get; }

    /// <summary>The fault without the file and position prefix.</summary>
    public string Reason { get; }

    public SkeletonDataException(string fileName, int line, int column, string reason, Exception? inner = null)
        : base(Format(fileName, line, column, reason), inner)
    {
        FileName = fileName;
        Line = line;
        Column = column;
        Reason = reason;
    }

    static string Format(string fileName, int line, int column, string reason) =>
        line > 0 ? $"{fileName}:{line}:{column}: {reason}" : $"{fileName}: {reason}";
}
