using Engine;
using Game.Screens;

namespace Game;

/// <summary>
/// Item pictures in popups: painted on the picture workers rather than in the frame that opens the popup, and
/// painted ahead while the splash shows for the pictures a popup shows first.
/// </summary>
public static class PopupPictures
{
    /// <summary>
    /// Shows the thumbnail of <paramref name="costume"/> in <paramref name="image"/>: at once when it is made,
    /// otherwise the image stays hidden until the workers hand the picture over.
    /// </summary>
    public static void ShowThumbnail(Image image, Costume? costume)
    {
        var ready = ItemThumbnails.Request(costume, sprite =>
        {
            if (image.isDestroyed) return;
            image.sprite = sprite;
            image.enabled = sprite != null;
        });
        image.sprite = ready;
        image.enabled = ready != null;
    }

    /// <summary>
    /// Starts painting the thumbnails the milestone track and the shop's costume pack open with. Only where frames
    /// are drawn: headless runs paint on demand, so their frames do not wait for pictures nobody looks at.
    /// </summary>
    public static void PaintAhead()
    {
        if (Backend.current is not { drawsFrames: true }) return;
        foreach (var costume in FirstShown()) ItemThumbnails.Request(costume, static _ => { });
    }

    static IEnumerable<Costume> FirstShown()
    {
        foreach (var config in FactoryMilestone.configs)
            foreach (var costume in MilestoneItem.ShownItems(config)) yield return costume;
        foreach (var skin in FactoryShop.costumePack)
            if (CostumeManager.GetCostume(skin) is { } costume) yield return costume;
    }
}
