namespace Engine;

/// <summary>Where text sits in its rectangle: vertical position first, then horizontal.</summary>
public enum TextAlignment
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>What happens to text that does not fit its rectangle.</summary>
public enum TextOverflow
{
    /// <summary>Drawn past the edges.</summary>
    Overflow,
    /// <summary>Lines below the bottom (and, without wrapping, characters past the right edge) are left out.</summary>
    Truncate,
    /// <summary>Like <see cref="Truncate"/>, and the last shown line ends with "…".</summary>
    Ellipsis,
}

/// <summary>The font a label uses: the plain face or the rounded title face of buttons and headings.</summary>
public enum FontKind { Regular, Title }
