using Engine;

namespace Korvel;

/// <summary>Where the service settings live: a content resource with local values, and an optional per-user copy.</summary>
public static class KorvelServiceFile
{
    public const string RESOURCE = "KorvelSdk/korvel-service";
    /// <summary>Content folder of the settings resources.</summary>
    public const string CONTENT_FOLDER = "settings";

    /// <summary>
    /// The per-user copy in the data folder; real keys go there, never into the repository. Same line format;
    /// its keys override the resource's.
    /// </summary>
    public static string userFilePath => Path.Combine(Application.persistentDataPath, "KorvelSdk", "korvel-service.txt");

    /// <summary>Test and tool hook: text used instead of the content resource.</summary>
    public static string? contentOverride;

    static KorvelServiceFile()
    {
        ServicesRuntime.RegisterReset(() => contentOverride = null);
    }

    public static string? ReadContentText()
    {
        if (contentOverride != null) return contentOverride;
        return Resources.Load<TextAsset>(CONTENT_FOLDER + "/" + RESOURCE)?.text;
    }

    /// <summary>Largest per-user settings file read; a bigger one (or anything but a regular file) is set aside.</summary>
    public const long MaxUserFileBytes = 64 * 1024;

    public static string? ReadUserText()
    {
        var path = userFilePath;
        var read = DataFile.Read(path, MaxUserFileBytes);
        switch (read.status)
        {
            case DataFile.Status.Read:
                return System.Text.Encoding.UTF8.GetString(read.bytes);
            case DataFile.Status.Refused:
                DataFile.SetAside(path, out _);
                Log.Warning($"Per-user service settings set aside ({read.problem}); the built-in ones apply");
                return null;
            case DataFile.Status.Failed:
                Log.Warning($"Per-user service settings could not be read: {read.problem}");
                return null;
            default:
                return null;
        }
    }

    /// <summary>
    /// Lines cut at LF; each cut at "=" into exactly two pieces, both trimmed. Other lines, and lines starting
    /// with "#", are skipped.
    /// </summary>
    public static IEnumerable<(string key, string value)> ParseLines(string text)
    {
        foreach (var raw in text.Split('\n'))
        {
            if (raw.TrimStart().StartsWith('#')) continue;
            var pieces = raw.Split('=');
            if (pieces.Length != 2) continue;
            var key = pieces[0].Trim();
            if (key.Length == 0) continue;
            yield return (key, pieces[1].Trim());
        }
    }
}
