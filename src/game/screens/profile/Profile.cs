using System.Numerics;
using Engine;
using Korvel.Framework;
using Game.Screens;
using Game.Screens.Profile;
using Game.Screens.Settings;
using static Game.Screens.Settings.MenuUI;
using Icon = Game.Screens.Settings.MenuArt.Icon;

namespace Game;

/// <summary>
/// The profile popup: the avatar and its name plate, the name to edit, the gender question, the PK record, the
/// collection size and the avatars to pick. It builds itself and hands out its parts. The name is stored as it is
/// typed and again when the popup closes, exactly as typed (an emptied field stores an empty name).
/// </summary>
public sealed class Profile : MonoCached
{
    /// <summary>Most characters a name may have, as a player counts them.</summary>
    public const int NameLimit = 16;

    public UIPopupBehaviour popup { get; private set; } = null!;
    public Node card { get; private set; } = null!;
    /// <summary>The chosen avatar's picture at the card's top.</summary>
    public Image face { get; private set; } = null!;
    /// <summary>The name under the avatar, following the field as it is typed.</summary>
    public Label namePlate { get; private set; } = null!;
    public InputField nameField { get; private set; } = null!;
    /// <summary>"Who are you?": opens the gender question.</summary>
    public Button genderButton { get; private set; } = null!;
    public Label matchCount { get; private set; } = null!;
    public Label winRate { get; private set; } = null!;
    public Label skinCount { get; private set; } = null!;
    public ProfileSelectAvatar avatars { get; private set; } = null!;

    protected override void Awake()
    {
        nameField.characterLimit = NameLimit;
        nameField.text = DataPlayer.name.value;
        // The plate under the avatar follows the name as it is typed.
        nameField.onValueChanged += StoreTyped;
        matchCount.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}", DataPlayer.pkMatchCount);
        winRate.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}%", WinRate(DataPlayer.pkWinCount, DataPlayer.pkMatchCount));
        skinCount.text = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0}", UnlockedCount());
        popup.onClose.AddListener(StoreName);
    }

    protected override void OnDestroy()
    {
        nameField.onValueChanged -= StoreTyped;
    }

    static void StoreTyped(string text) => DataPlayer.name.value = text;

    // Closing starts with onClose; the field still holds what the player typed.
    void StoreName()
    {
        DataPlayer.name.value = nameField.text;
    }

    /// <summary>Percent of matches won, in single precision, halves to the even neighbour; 0 without a match.</summary>
    public static int WinRate(int wins, int matches)
    {
        if (matches <= 0) return 0;
        float rate = 100f * wins / matches;
        return (int)MathF.Round(rate, MidpointRounding.ToEven);
    }

    /// <summary>Unlocked items of the whole catalogue.</summary>
    public static int UnlockedCount()
    {
        int n = 0;
        foreach (var c in CostumeManager.costumes)
            if (c.isUnlocked) n++;
        return n;
    }

    /// <summary>Builds the popup with every part, in both arrangements.</summary>
    internal static Node Build()
    {
        var root = UITemplates.PopupRoot("PopupProfile", out var popup);
        var card = UITemplates.Card(root, ProfileScreens.CardSize, T("Profile", "title", "Profile"), out var title, out var close);
        Localize(title, "Profile", "title");
        close.onClick.AddListener(popup.Close);

        // ---- who: the avatar, the name plate, the name field and the gender question ----
        var avatar = Rect("Avatar", card, new Vector2(240, 240), new Vector2(-250, 420)).Landscape(ProfileLayout.Avatar);
        Img(Rect("Glow", avatar, new Vector2(330, 330), Vector2.Zero), ScreenArt.Glow(), Color.FromHex("#FFC2DD").WithAlpha(0.9f));
        Img(Rect("Shadow", avatar, new Vector2(236, 236), new Vector2(0, -10)), ScreenArt.Circle(), Shade);
        Img(avatar, ScreenArt.Ring(), UISkin.pink);
        var face = Img(Rect("Face", avatar, new Vector2(204, 204), Vector2.Zero), FactorySprite.GetAvatar(DataPlayer.avatarIndex.value), Color.white);
        face.node.AddComponent<ProfileAvatarImage>()._image = face;
        var plate = Rect("NamePlate", avatar, new Vector2(250, 62), new Vector2(0, -128));
        Img(plate, UISkin.Rounded(31, 4, 3), UISkin.plum);
        var plateText = Plain(plate, "Name", "", 34, UISkin.white, new Vector2(230, 54), Vector2.Zero);
        plateText.node.AddComponent<ProfileName>();

        Text(card, "NameCaption", "Profile", "name", "Name", 38, UISkin.lavenderDeep, new Vector2(420, 56), new Vector2(120, 510), alignment: TextAlignment.MiddleLeft)
            .node.Landscape(ProfileLayout.NameCaption);
        var box = Rect("InputName", card, new Vector2(460, 110), new Vector2(140, 430)).Landscape(ProfileLayout.InputName);
        Img(Rect("Shadow", box, new Vector2(460, 110), new Vector2(0, -6)), UISkin.Rounded(40, 0, 0), Shade);
        Img(Rect("Outline", box, new Vector2(470, 120), Vector2.Zero), UISkin.Rounded(45, 0, 0), UISkin.lavender);
        var field = Rect("Field", box, new Vector2(460, 110), Vector2.Zero);
        Img(field, UISkin.Rounded(40, 0, 4), UISkin.white, raycast: true);
        var input = field.AddComponent<InputField>();
        input.padding = new Vector2(28, 8);
        var inputText = UITemplates.Text(field, "Text", "", 46, UISkin.plum, FontKind.Title, new Vector2(300, 90), Vector2.Zero);
        inputText.alignment = TextAlignment.MiddleLeft;
        var placeholder = UITemplates.Text(field, "Placeholder", T("Profile", "name", "Name"), 44, UISkin.plum.WithAlpha(0.35f), FontKind.Title, new Vector2(300, 90), new Vector2(-50, 0));
        placeholder.alignment = TextAlignment.MiddleLeft;
        placeholder.raycastTarget = false;
        input.textComponent = inputText;
        // The label is stretched over the field less its padding; leave room for the pencil.
        inputText.rectTransform!.offsetMax = new Vector2(-84, -8);
        input.placeholder = placeholder;
        input.caretColor = UISkin.pinkDeep;
        var counter = UITemplates.Text(box, "Counter", "", 30, UISkin.lavenderDeep, FontKind.Regular, new Vector2(140, 44), new Vector2(160, 80));
        counter.alignment = TextAlignment.MiddleRight;
        counter.raycastTarget = false;
        input.counter = counter;
        Img(Rect("Pencil", field, new Vector2(64, 64), new Vector2(182, 0)), MenuArt.GetIcon(Icon.Pencil), Color.white);
        // Text never runs under the pencil: the clip stops where the label's room ends.
        input.clipInsetRight = 84 - input.padding.X;

        var ask = Rect("BtnGender", card, new Vector2(460, 92), new Vector2(140, 310)).Landscape(ProfileLayout.Gender);
        Img(Rect("Shadow", ask, new Vector2(460, 92), new Vector2(0, -8)), UISkin.Rounded(46, 0, 0), UISkin.lavenderDeep);
        Img(ask, UISkin.Rounded(46, 5, 4), UISkin.lavender, raycast: true);
        Img(Rect("Icon", ask, new Vector2(70, 70), new Vector2(-180, 2)), MenuArt.GetIcon(Icon.Question), Color.white);
        Text(ask, "Label", "Profile", "gender_title", "Who are you?", 40, UISkin.white, new Vector2(340, 70), new Vector2(30, 2));
        var askButton = Press(ask);
        askButton.onClick.AddListener(static () => ProfileScreens.OpenGender());

        // ---- the PK record and the collection ----
        var stats = new (string name, string key, string english, Icon icon, Color tint)[]
        {
            ("Matches", "matches", "Matches", Icon.Sword, UISkin.sky),
            ("WinRate", "win_rate", "Win rate", Icon.Trophy, UISkin.peach),
            ("Items", "items", "Items", Icon.Hanger, UISkin.lavender),
        };
        var values = new Label[stats.Length];
        for (int i = 0; i < stats.Length; i++)
        {
            var (name, key, english, icon, tint) = stats[i];
            var tile = Rect("Stat" + name, card, new Vector2(250, 210), new Vector2(-265 + i * 265, 100))
                .Landscape(ProfileLayout.FirstStat + new Vector2(i * ProfileLayout.StatPitch, 0));
            Img(Rect("Shadow", tile, new Vector2(250, 210), new Vector2(0, -8)), UISkin.Rounded(44, 0, 0), Shade);
            Img(Rect("Face", tile, new Vector2(250, 210), Vector2.Zero), UISkin.Rounded(44, 5, 4), Color.Lerp(UISkin.white, tint, 0.35f));
            Img(Rect("Icon", tile, new Vector2(92, 92), new Vector2(0, 70)), MenuArt.GetIcon(icon), Color.white);
            values[i] = Plain(tile, "Value", "0", 64, UISkin.plum, new Vector2(220, 76), new Vector2(0, -6));
            Text(tile, "Caption", "Profile", key, english, 34, Color.Lerp(tint, UISkin.plum, 0.55f), new Vector2(220, 50), new Vector2(0, -70));
        }

        // ---- the avatars ----
        var header = Rect("AvatarHeader", card, new Vector2(780, 70), new Vector2(0, -70)).Landscape(ProfileLayout.AvatarHeader);
        Img(Rect("Line", header, new Vector2(780, 6), new Vector2(0, -40)), UISkin.Rounded(3, 0, 0), UISkin.panelOutline.WithAlpha(0.6f));
        Text(header, "Label", "Profile", "avatar", "Avatar", 44, UISkin.plum, new Vector2(400, 64), Vector2.Zero);
        var gridNode = Rect("Avatars", card, new Vector2(4 * ProfileScreens.AvatarCell + 40, 2 * ProfileScreens.AvatarCell + 20), new Vector2(0, -310));
        var grid = gridNode.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(ProfileScreens.AvatarCell, ProfileScreens.AvatarCell);
        grid.spacing = new Vector2(12, 14);
        grid.childAlignment = ChildAlignment.MiddleCenter;
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 4;
        int wideRows = Math.Max(1, (FactorySprite.avatars.Count + ProfileLayout.AvatarColumns - 1) / ProfileLayout.AvatarColumns);
        var wideGrid = new Vector2(ProfileLayout.AvatarColumns * ProfileScreens.AvatarCell + (ProfileLayout.AvatarColumns - 1) * grid.spacing.X + 40,
            wideRows * ProfileScreens.AvatarCell + (wideRows - 1) * grid.spacing.Y + 20);
        gridNode.Landscape(new Vector2(0, ProfileLayout.AvatarsTop - wideGrid.Y / 2f), size: wideGrid);
        gridNode.OnArrange(a => grid.constraintCount = a == Arrangement.Landscape ? ProfileLayout.AvatarColumns : 4);
        UITemplates.LandscapeCard(card, ProfileLayout.Card);
        var select = card.AddComponent<ProfileSelectAvatar>();
        select._root = gridNode;
        select._itemPrefab = ProfileScreens.avatarItem;

        var profile = root.AddComponent<Profile>();
        profile.popup = popup;
        profile.card = card;
        profile.face = face;
        profile.namePlate = plateText;
        profile.nameField = input;
        profile.genderButton = askButton;
        profile.matchCount = values[0];
        profile.winRate = values[1];
        profile.skinCount = values[2];
        profile.avatars = select;
        return root;
    }
}
