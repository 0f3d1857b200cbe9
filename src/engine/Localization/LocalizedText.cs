namespace Engine;

/// <summary>
/// Keeps the <see cref="Label"/> of its node showing a localised text, in the current language, with optional
/// format arguments. Follows language changes while it exists.
/// </summary>
public sealed class LocalizedText : Component
{
    string _table = "";
    string _key = "";
    object?[] _args = [];
    bool _subscribed;

    public string table => _table;
    public string key => _key;

    /// <summary>Sets the text reference (and format arguments for its placeholders) and shows it at once.</summary>
    public void Set(string table, string key, params object?[] args)
    {
        _table = table ?? "";
        _key = key ?? "";
        _args = args ?? [];
        Refresh();
    }

    protected internal override void Awake()
    {
        Localization.languageChanged += OnLanguageChanged;
        _subscribed = true;
    }

    protected internal override void OnDestroy()
    {
        if (_subscribed) Localization.languageChanged -= OnLanguageChanged;
        _subscribed = false;
    }

    void OnLanguageChanged(string _) => Refresh();

    public void Refresh()
    {
        if (_key.Length == 0) return;
        var label = GetComponent<Label>();
        if (label == null) return;
        label.text = _args.Length == 0 ? Localization.GetString(_table, _key) : Localization.Format(_table, _key, _args);
    }
}
