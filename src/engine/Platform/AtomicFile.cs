namespace Engine;

/// <summary>Whole-file writes that a crash or kill cannot tear (see <see cref="DataFile.WriteAtomically"/>).</summary>
public static class AtomicFile
{
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> data) => DataFile.WriteAtomically(path, data);

    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));
}
