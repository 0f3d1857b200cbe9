using Engine;
using Korvel.Framework;

namespace Game.Screens;

/// <summary>Screenshot-tour stops of the avatar maker's archive and photograph.</summary>
public static class ArchiveTour
{
    static void Later(float seconds, Action action) => Engine.Tweening.Tweens.DelayedCall(seconds, action, unscaled: true);

    static Archive? list => Objects.FindObjectOfType<Archive>();
    static ArchiveEdit? edit => Objects.FindObjectOfType<ArchiveEdit>();
    static Photograph? photo => Objects.FindObjectOfType<Photograph>();

    /// <summary>Kept outfits to show: a few cosplay looks with their own names, backgrounds, filters and flips.</summary>
    static void Seed()
    {
        if (DataArchive.count >= 5) return;
        string[] names = { "Stage Night", "Picnic Day", "Moon Witch", "Rainy Walk", "Idol Debut" };
        var sets = CostumeManager.costumeCharacters.Where(c => c.type != CostumeCharacterType.Default && c.type != CostumeCharacterType.Unset).Take(5).ToList();
        var backgrounds = CostumeManager.GetCostumesByType(CostumeType.Background);
        var solids = CostumeManager.GetCostumesByType(CostumeType.BackgroundSolid);
        for (int i = 0; i < sets.Count; i++)
        {
            var outfit = HomeCharacter.BaseOutfit();
            foreach (var c in sets[i].costumes)
                if (c.IsValid()) outfit[c.type] = c;
            if (i % 2 == 0 && backgrounds.Count > 0) outfit[CostumeType.Background] = backgrounds[(i * 3) % backgrounds.Count];
            else if (solids.Count > 0) outfit[CostumeType.BackgroundSolid] = solids[(i * 2 + 1) % solids.Count];
            var data = new ArchiveData
            {
                name = names[i],
                costumes = CostumeChoicePK.GetCostumesString(outfit),
                filterIndex = i == 2 ? 5 : i == 4 ? 1 : 0,
                filterAlpha = 0.8f,
                isFlip = i % 2 == 1,
            };
            DataArchive.Set(data, DataArchive.count);
        }
    }

    static void Clear()
    {
        foreach (var p in Objects.FindObjectsOfType<UIPopupBehaviour>())
            if (!p.node.isDestroying) Node.Destroy(p.node);
        Korvel.KorvelAdsSdk.HideBanner();
    }

    public static IEnumerable<TourStops.Stop> Stops() => new[]
    {
        // The avatar maker's list of kept outfits, each a little portrait with its name.
        new TourStops.Stop("archive-list", () =>
        {
            // Closing what the match left open sends the player home through the loading screen and its start
            // checks; those run out before the list opens, so no rating prompt lands on it later.
            Clear();
            Later(0.3f, () => Objects.FindObjectOfType<Loading>()?.Complete());
            Later(0.7f, () =>
            {
                Clear();
                StaticBus<EventHomeStart>.Post(new EventHomeStart(false));
                Seed();
                GameManager.PlayArchive();
                ArchiveScreens.OpenArchive(static () => StaticBus<EventHomeStart>.Post(new EventHomeStart(false)));
            });
        }, 2.2f),
        // A card opens its edit popup; the name is typed over.
        new TourStops.Stop("archive-rename", () => Later(0.1f, () =>
        {
            list?.shownItems.Skip(1).FirstOrDefault()?.Button_OnClick();
            // Late enough that the picture falls in the caret's first lit half-second.
            Later(1.0f, () =>
            {
                if (edit?._ipfName is { } field)
                {
                    field.ActivateInputField();
                    field.text = "Sunny Picnic";
                }
            });
        }), 1.4f),
        // Photo from the edit popup: the studio with a filter chosen.
        new TourStops.Stop("photo-filter", () => Later(0.5f, () =>
        {
            edit?._ipfName?.DeactivateInputField();
            edit?._btnPhoto?.onClick.Invoke();
            Later(0.7f, () =>
            {
                StaticBus<EventPhotographFilter>.Post(new EventPhotographFilter(3));
                if (photo?._filter?._sldAlpha is { } slider) slider.value = 0.85f;
            });
        }), 1.8f),
        // The shutter's flash.
        new TourStops.Stop("photo-flash", () => Later(0.1f, () => photo?._btnCapture?.onClick.Invoke()), 0.22f),
        // The picture, kept in the gallery, with its notice.
        new TourStops.Stop("photo-saved", () => { }, 1.1f),
        // Kept in the archive: back to the list with the notice.
        new TourStops.Stop("photo-kept", () => Later(0.1f, () =>
        {
            photo?._capture?.openPreview?.GetComponent<UIPopupBehaviour>()?.Close();
            Later(0.6f, () => photo?._btnSave?.onClick.Invoke());
        }), 1.6f, Clear),
    };
}
