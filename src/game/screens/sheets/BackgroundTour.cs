/*
 * Supplies two screenshot stops, each pairing a show action with Hide as its way out. Show removes
 * whatever is still up, creates a canvas of its own and lets ScreenSheet or PanelSheet fill it.
 * The canvas node is kept in s_shown, the only state the stops share, so at most one sheet is
 * tracked at a time. Pictures and costumes are looked up by skin name in CostumeManager.
 */
using System.Numerics;
using Engine;
using Game.Art;

namespace Game;

/// <summary>
/// Screenshot-tour stops of the background pictures: a whole screen with a scene, a decor and the dressed
/// character on its floor, and a sheet of characters each in front of its own scene panel.
/// </summary>
public static class BackgroundTour
{
    const int SortingOrder = 30;

    static Node? s_shown;

    public static IEnumerable<TourStops.Stop> Stops() => new[]
    {
        new TourStops.Stop("backgrounds-screen", () => Show(ScreenSheet), 1.2f, Hide),
        new TourStops.Stop("backgrounds-panels", () => Show(PanelSheet), 1.2f, Hide),
    };

    /// <summary>Builds one stop's canvas over everything; the stop's leave takes it away again.</summary>
    static void Show(Action<Node> build)
    {
        Hide();
        var canvas = Canvas.Create("BackgroundTour", SortingOrder);
        build(canvas.node);
        s_shown = canvas.node;
    }

    /// <summary>
    /// Show calls this before anything has been shown, so Node.Destroy must accept null. Clearing
    /// the field keeps a later call from destroying the same node twice.
    /// </summary>
    static void Hide()
    {
        Node.Destroy(s_shown);
        s_shown = null;
    }

    /// <summary>
    /// Takes the picture of the costume's first attachment; null when the skin is unknown or has no
    /// attachments.
    /// </summary>
    static Texture? Picture(string skin) =>
        CostumeManager.GetCostume(skin) is { } c && c.attachments.Count > 0 ? CharacterContent.textureCache.Get(c.attachments[0].name) : null;

    static Node Full(string name, Node parent)
    {
        var n = new Node(name, parent);
        n.AddComponent<RectTransform>().Stretch();
        return n;
    }

    static void ScreenSheet(Node root)
    {
        var area = Full("Background", root);
        var manager = area.AddComponent<BackgroundManager>();
        var scene = new Node("Scene", area);
        scene.AddComponent<RectTransform>();
        // The manager is wired by hand here, and its image has to be in place before
        // ShowBackground is called.
        manager._imgBackground = scene.AddComponent<RawImage>();
        manager._txrHome = Picture("background_runway");
        manager.ShowBackground(manager._txrHome);
        var decor = Full("Decor", root).AddComponent<RawImage>();
        decor.texture = Picture("backgrounddecor_confetti");

        // Created without a background, since the scene and decor are already separate layers on
        // this sheet.
        var character = CharacterFactory.Create(root, new CharacterOptions { withBackground = false, tapToPose = false, withSounds = false });
        var rt = character.rectTransform!;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0f);
        // Anchored to the bottom centre and raised by the part of the picture below its floor
        // line, so the character's origin meets the painted floor.
        rt.anchoredPosition = new Vector2(0f, ArtSet.PictureSize.Y - ArtSet.PictureFloorY);
    }

    static readonly (string scene, string? decor)[] s_panels =
    {
        ("background_stage_night", "backgrounddecor_petals"), ("background_sakura_park", null),
        ("background_candy_shop", "backgrounddecor_bunting"), ("background_starry_night", "backgrounddecor_stars"),
        ("background_beach_sunset", "backgrounddecor_bubbles"), ("background_royal_ballroom", "backgrounddecor_hearts"),
    };

    static void PanelSheet(Node root)
    {
        Full("Backdrop", root).AddComponent<Image>().color = Color.FromHex("#F6EEF8");
        for (int i = 0; i < s_panels.Length; i++)
        {
            var (scene, decor) = s_panels[i];
            var character = CharacterFactory.Create(root, new CharacterOptions { tapToPose = false, withSounds = false, withFilter = false });
            var map = new Dictionary<CostumeType, Costume?>();
            // Starts from the default look, then overwrites its scene and decor. Without a default
            // character the map holds just those two entries; a null decor keeps its key, with no
            // costume for that slot.
            foreach (Costume c in CostumeManager.GetCharacter(CostumeCharacterType.Default)?.costumes ?? [])
                map[c.type] = c;
            map[CostumeType.Background] = CostumeManager.GetCostume(scene);
            map[CostumeType.BackgroundDecor] = decor is null ? null : CostumeManager.GetCostume(decor);
            character.skin.Equip(map);
            var rt = character.rectTransform!;
            // Two columns by three rows, anchored at cell centres: i = 0 gives (0.25, 0.833) and i
            // = 5 gives (0.75, 0.167). A seventh panel would fall below the screen at y -0.167, so
            // the 3 must grow with the list.
            rt.anchorMin = rt.anchorMax = new Vector2(0.25f + 0.5f * (i % 2), 1f - (i / 2 + 0.5f) / 3f);
            rt.pivot = new Vector2(0.5f, 0.5f);
            rt.anchoredPosition = Vector2.Zero;
            // Scaling works about the centre pivot set above, so the halved panel stays centred in
            // its cell.
            character.node.localScale = new Vector3(0.5f, 0.5f, 1f);
        }
    }
}
