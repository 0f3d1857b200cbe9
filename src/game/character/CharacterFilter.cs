using Engine;

namespace Game;

/// <summary>The colour filter over a character in a photograph or an archive thumbnail.</summary>
public sealed class CharacterFilter : Component
{
    public const string FilterNodeName = "Filter";

    public List<Color> _colors = new();
    public float _alpha = 0.4f;
    public RawImage? _imgFilter;

    ArchiveData? _data;

    public IReadOnlyList<Color> colors => _colors;

    RawImage? imgFilter => _imgFilter ??= node.FindDeep(FilterNodeName)?.GetComponent<RawImage>();

    public void Construct(ArchiveData? data)
    {
        _data = data;
        UpdateFilter();
    }

    /// <summary>Index 0 (or less) is no filter; a larger index than the list holds shows the last colour.</summary>
    public void UpdateFilter()
    {
        if (_data is null || imgFilter is not { } img)
            return;
        if (_data.filterIndex <= 0 || _colors.Count == 0)
        {
            img.color = new Color(0f, 0f, 0f, 0f);
            return;
        }
        Color c = _colors[Math.Min(_data.filterIndex, _colors.Count - 1)];
        c.a = _alpha * _data.filterAlpha;
        img.color = c;
    }
}
