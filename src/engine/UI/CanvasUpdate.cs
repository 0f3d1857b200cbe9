namespace Engine;

public sealed partial class Canvas
{
    /// <summary>Brings every automatic layout up to date now, instead of just before the frame is drawn.</summary>
    public static void ForceUpdateCanvases() => LayoutRebuilder.RebuildAll();
}
