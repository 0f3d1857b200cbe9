namespace Game;

/// <summary>
/// A scrolling list's place across switches of arrangement. The list says where its content should go to keep
/// the same item in view once re-laid; switched back without a scroll in between, it goes exactly where the
/// player left it instead (keeping an item in view alone would drift when one end clamps).
/// </summary>
public sealed class ArrangedScrollPlace
{
    float? _left;
    float _placed;

    /// <summary>The offset to use now, from the offset the content has and the one that keeps its item in view.</summary>
    public float Next(float offset, float keepingItem)
    {
        bool untouched = _left != null && Math.Abs(offset - _placed) < 0.5f;
        float next = untouched ? _left!.Value : keepingItem;
        _left = untouched ? null : offset;
        _placed = next;
        return next;
    }
}
