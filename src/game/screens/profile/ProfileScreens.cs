using System.Numerics;
using Engine;
using Korvel.Framework;
using Game.Screens.Settings;
using static Game.Screens.Settings.MenuUI;
using Icon = Game.Screens.Settings.MenuArt.Icon;

namespace Game.Screens.Profile;

/// <summary>
/// The profile popup (name, PK record, collection, avatar grid) opened by the home avatar, and the gender
/// question it leads to. Also builds the settings and the tutorial into the game scene, so the scene builder
/// needs one call for the three.
/// </summary>
public static class ProfileScreens
{
    public static readonly Template profilePopup = new("Popups/Profile", BuildProfile);
    public static readonly Template genderPopup = new("Popups/SelectGender", BuildGender);
    public static readonly Template avatarItem = new("Profile/AvatarItem", BuildAvatarItem);

    public static readonly Vector2 CardSize = new(900, 1240);
    public const float AvatarCell = 184;

    public static void Build(Node screens)
    {
        FollowHomeAvatar(screens);
        Tutorial.TutorialScreens.Build(screens);
    }

    public static Game.Profile? Open() => UIPopupHelper.Create(profilePopup)?.GetComponent<Game.Profile>();

    public static SelectGender? OpenGender() => UIPopupHelper.Create(genderPopup)?.GetComponent<SelectGender>();

    /// <summary>The home top bar's face shows the avatar chosen here from now on.</summary>
    static void FollowHomeAvatar(Node screens)
    {
        var face = screens.FindDeep("Home")?.FindDeep("TopBar")?.FindDeep("Avatar")?.FindDeep("Face")?.GetComponent<Image>();
        if (face == null) return;
        var follow = face.node.AddComponent<ProfileAvatarImage>();
        follow._image = face;
        follow._fallback = face.sprite;
    }

    // ---------- profile ----------

    static Node BuildProfile()
    {
        var root = UITemplates.PopupRoot("PopupProfile", out var popup);
        var card = UITemplates.Card(root, CardSize, T("Profile", "title", "Profile"), out var title, out var close);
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
        Press(ask).onClick.AddListener(static () => OpenGender());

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
        var gridNode = Rect("Avatars", card, new Vector2(4 * AvatarCell + 40, 2 * AvatarCell + 20), new Vector2(0, -310));
        var grid = gridNode.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(AvatarCell, AvatarCell);
        grid.spacing = new Vector2(12, 14);
        grid.childAlignment = ChildAlignment.MiddleCenter;
        grid.constraint = GridLayoutGroup.Constraint.FixedColumnCount;
        grid.constraintCount = 4;
        int wideRows = Math.Max(1, (FactorySprite.avatars.Count + ProfileLayout.AvatarColumns - 1) / ProfileLayout.AvatarColumns);
        var wideGrid = new Vector2(ProfileLayout.AvatarColumns * AvatarCell + (ProfileLayout.AvatarColumns - 1) * grid.spacing.X + 40,
            wideRows * AvatarCell + (wideRows - 1) * grid.spacing.Y + 20);
        gridNode.Landscape(new Vector2(0, ProfileLayout.AvatarsTop - wideGrid.Y / 2f), size: wideGrid);
        gridNode.OnArrange(a => grid.constraintCount = a == Arrangement.Landscape ? ProfileLayout.AvatarColumns : 4);
        UITemplates.LandscapeCard(card, ProfileLayout.Card);
        var select = card.AddComponent<ProfileSelectAvatar>();
        select._root = gridNode;
        select._itemPrefab = avatarItem;

        var profile = root.AddComponent<Game.Profile>();
        profile._popup = popup;
        profile._ipfName = input;
        profile._txtMatchCount = values[0];
        profile._txtWinRate = values[1];
        profile._txtSkinCount = values[2];
        return root;
    }

    static Node BuildAvatarItem()
    {
        var n = new Node("AvatarItem");
        n.AddComponent<RectTransform>().sizeDelta = new Vector2(AvatarCell, AvatarCell);
        Img(Rect("Shadow", n, new Vector2(166, 166), new Vector2(0, -7)), ScreenArt.Circle(), Shade);
        Img(Rect("Rim", n, new Vector2(170, 170), Vector2.Zero), ScreenArt.Circle(), UISkin.white);
        var picture = Img(Rect("Avatar", n, new Vector2(160, 160), Vector2.Zero), null, Color.white);
        // The selected mark: a candy ring round the picture and a check badge, drawn over it.
        var selected = Rect("Selected", n, new Vector2(AvatarCell, AvatarCell), Vector2.Zero);
        Img(selected, MenuArt.SelectionRing(), Color.white);
        Img(Rect("Check", selected, new Vector2(62, 62), new Vector2(62, -62)), MenuArt.GetIcon(Icon.Check), Color.white);
        Img(n, null, Color.clear, raycast: true);
        Press(n);
        var item = n.AddComponent<ProfileSelectAvatarItem>();
        item._imgAvatar = picture;
        item._objSelected = selected;
        return n;
    }

    // ---------- gender ----------

    static Node BuildGender()
    {
        var root = UITemplates.PopupRoot("PopupSelectGender", out var popup);
        var card = UITemplates.Card(root, new Vector2(860, 700), T("Profile", "gender_title", "Who are you?"), out var title, out var close);
        // Lower than the other cards: the reminder notice floats where a centred card's title would be.
        card.rectTransform!.anchoredPosition = new Vector2(0, -90);
        card.Landscape(ProfileLayout.GenderCard);
        Localize(title, "Profile", "gender_title");
        var gender = root.AddComponent<SelectGender>();
        gender._popup = popup;
        gender._btnConfirm = close;
        gender._btnMale = GenderButton(card, "BtnMale", false, new Vector2(-190, -20));
        gender._btnFemale = GenderButton(card, "BtnFemale", true, new Vector2(190, -20));
        return root;
    }

    static SelectGenderButton GenderButton(Node card, string name, bool female, Vector2 position)
    {
        var n = Rect(name, card, new Vector2(300, 460), position);
        var inactive = Rect("Inactive", n, new Vector2(300, 360), new Vector2(0, 40));
        Img(inactive, MenuArt.GenderCard(female, false), Color.white);
        var active = Rect("Active", n, new Vector2(300, 360), new Vector2(0, 40));
        Img(Rect("Glow", active, new Vector2(420, 480), Vector2.Zero), ScreenArt.Glow(), (female ? UISkin.pink : UISkin.sky).WithAlpha(0.8f));
        Img(Rect("Card", active, new Vector2(300, 360), Vector2.Zero), MenuArt.GenderCard(female, true), Color.white);
        Img(Rect("Check", active, new Vector2(76, 76), new Vector2(110, 150)), MenuArt.GetIcon(Icon.Check), Color.white);
        var pill = Rect("Label", n, new Vector2(240, 84), new Vector2(0, -170));
        var deep = female ? UISkin.pinkDeep : Color.FromHex("#4E9CD0");
        Img(Rect("Shadow", pill, new Vector2(240, 84), new Vector2(0, -8)), UISkin.Rounded(42, 0, 0), deep);
        Img(Rect("Face", pill, new Vector2(240, 84), Vector2.Zero), UISkin.Rounded(42, 5, 4), female ? UISkin.pink : UISkin.sky);
        Img(Rect("Icon", pill, new Vector2(60, 60), new Vector2(-80, 2)), MenuArt.GetIcon(female ? Icon.Girl : Icon.Boy), Color.white);
        Text(pill, "Text", "Profile", female ? "female" : "male", female ? "Girl" : "Boy", 44, UISkin.white, new Vector2(150, 70), new Vector2(24, 2));
        Img(n, null, Color.clear, raycast: true);
        Press(n);
        var b = n.AddComponent<SelectGenderButton>();
        b._objActive = active;
        b._objInactive = inactive;
        return b;
    }
}
