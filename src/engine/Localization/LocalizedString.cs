namespace Engine;

/// <summary>
/// A reference to a localised text by table and key. <see cref="stringChanged"/> fires with the new text whenever
/// the language changes; holders subscribe when created and unsubscribe when destroyed.
/// </summary>
public sealed class LocalizedString
{
    public string table { get; }
    public string key { get; }

    Action<string>? _stringChanged;
    bool _listening;

    public LocalizedString(string table, string key)
    {
        this.table = table ?? "";
        this.key = key ?? "";
    }

    /// <summary>Raised with the text in the new language after every language change.</summary>
    public event Action<string>? stringChanged
    {
        add
        {
            _stringChanged += value;
            if (!_listening && _stringChanged != null)
            {
                Localization.languageChanged += OnLanguageChanged;
                _listening = true;
            }
        }
        remove
        {
            _stringChanged -= value;
            if (_listening && _stringChanged == null)
            {
                Localization.languageChanged -= OnLanguageChanged;
                _listening = false;
            }
        }
    }

    void OnLanguageChanged(string _) => _stringChanged?.Invoke(GetLocalizedString());

    public string GetLocalizedString() => Localization.GetString(table, key);

    public string GetLocalizedString(params object?[] args) => Localization.Format(table, key, args);

    public bool isEmpty => key.Length == 0;

    public override string ToString() => GetLocalizedString();
}
