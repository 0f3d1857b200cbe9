namespace Engine;

/// <summary>Where a desktop keeps a user's things, by the freedesktop convention.</summary>
public static class DesktopFolders
{
    /// <summary>
    /// The user's pictures folder: <c>$XDG_PICTURES_DIR</c>, else its line in <c>user-dirs.dirs</c>, else
    /// <c>~/Pictures</c>. Only an absolute path or one under <c>$HOME</c> is taken; the home folder itself means
    /// "no pictures folder" in that file, so it falls back too.
    /// </summary>
    public static string Pictures(Func<string, string?>? env = null, Func<string, string?>? readFile = null)
    {
        env ??= Environment.GetEnvironmentVariable;
        readFile ??= ReadSmall;
        string home = env("HOME") is { Length: > 0 } h && Path.IsPathRooted(h) ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        string fallback = Path.Combine(home, "Pictures");
        if (Usable(env("XDG_PICTURES_DIR"), home) is { } fromEnv) return fromEnv;
        string config = env("XDG_CONFIG_HOME") is { Length: > 0 } c && Path.IsPathRooted(c) ? c : Path.Combine(home, ".config");
        if (readFile(Path.Combine(config, "user-dirs.dirs")) is not { } text) return fallback;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("XDG_PICTURES_DIR=", StringComparison.Ordinal)) continue;
            var value = line["XDG_PICTURES_DIR=".Length..].Trim().Trim('"');
            if (value.StartsWith("$HOME", StringComparison.Ordinal)) value = home + value["$HOME".Length..];
            return Usable(value, home) ?? fallback;
        }
        return fallback;
    }

    private static string? Usable(string? path, string home)
    {
        if (string.IsNullOrWhiteSpace(path) || !Path.IsPathRooted(path) || path.IndexOf('\0') >= 0) return null;
        var full = Path.GetFullPath(path);
        return full.TrimEnd('/') == Path.GetFullPath(home).TrimEnd('/') ? null : full;
    }

    private static string? ReadSmall(string path)
    {
        var r = DataFile.Read(path, 64 * 1024);
        return r.status == DataFile.Status.Read ? System.Text.Encoding.UTF8.GetString(r.bytes) : null;
    }
}
