/*
 * Builds the UI node trees of the gender popup and of a single avatar cell in code, and exposes
 * them, with the profile popup's own builder, as templates. The two open methods hand a popup
 * template to UIPopupHelper and return the component found on the result, or null when there is
 * none. Build works on the game scene instead: it makes the home avatar follow the player's choice
 * and adds the tutorial. Builders only assemble nodes and fill in component fields; behaviour such
 * as selection and closing lives in those components.
 */
using System.Numerics;
using Engine;
using Korvel.Framework;
using Game.Screens.Settings;
using static Game.Screens.Settings.MenuUI;
using Icon = Game.Screens.Settings.MenuArt.Icon;

namespace Game.Screens.Profile;

/// <summary>
/// The profile popup (it builds itself: <see cref="Game.Profile"/>) opened by the home avatar, its avatar cells,
/// and the gender question it leads to. Also builds the settings and the tutorial into the game scene, so the scene builder
/// needs one call for the three.
/// </summary>
public static class ProfileScreens
{
    public static readonly Template profilePopup = new("Popups/Profile", Game.Profile.Build);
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
        // Each lookup is by node name, so renaming any node on this path silently leaves the home
        // face as it was.
        var face = screens.FindDeep("Home")?.FindDeep("TopBar")?.FindDeep("Avatar")?.FindDeep("Face")?.GetComponent<Image>();
        if (face == null) return;
        var follow = face.node.AddComponent<ProfileAvatarImage>();
        follow._image = face;
        // The sprite the face has at this point is what Show uses when FactorySprite.GetAvatar
        // returns null for the chosen index.
        follow._fallback = face.sprite;
    }

    // ---------- profile ----------

    static Node BuildAvatarItem()
    {
        var n = new Node("AvatarItem");
        n.AddComponent<RectTransform>().sizeDelta = new Vector2(AvatarCell, AvatarCell);
        // Layers go from back to front: the 166 shadow, lowered by 7, shows 5 units below the 170
        // rim, and the 160 picture leaves 5 units of rim all round.
        Img(Rect("Shadow", n, new Vector2(166, 166), new Vector2(0, -7)), ScreenArt.Circle(), Shade);
        Img(Rect("Rim", n, new Vector2(170, 170), Vector2.Zero), ScreenArt.Circle(), UISkin.white);
        // The sprite stays empty until Construct supplies it; a non-null picture then replaces
        // this 160 size with its natural one.
        var picture = Img(Rect("Avatar", n, new Vector2(160, 160), Vector2.Zero), null, Color.white);
        // The selected mark: a candy ring round the picture and a check badge, drawn over it.
        var selected = Rect("Selected", n, new Vector2(AvatarCell, AvatarCell), Vector2.Zero);
        Img(selected, MenuArt.SelectionRing(), Color.white);
        Img(Rect("Check", selected, new Vector2(62, 62), new Vector2(62, -62)), MenuArt.GetIcon(Icon.Check), Color.white);
        // This invisible image makes the whole square cell catch taps, not just the drawn circle.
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
        // The X runs Confirm, which closes the popup and raises eventSelected only if a choice was
        // made.
        gender._btnConfirm = close;
        // At 300 wide and 190 off centre, the two buttons leave an 80 gap between them.
        gender._btnMale = GenderButton(card, "BtnMale", false, new Vector2(-190, -20));
        gender._btnFemale = GenderButton(card, "BtnFemale", true, new Vector2(190, -20));
        return root;
    }

    /// <summary>
    /// Stacks both looks in the same place, so exactly one should be active; SelectGender.Start
    /// switches both buttons to the inactive one.
    /// </summary>
    static SelectGenderButton GenderButton(Node card, string name, bool female, Vector2 position)
    {
        var n = Rect(name, card, new Vector2(300, 460), position);
        var inactive = Rect("Inactive", n, new Vector2(300, 360), new Vector2(0, 40));
        Img(inactive, MenuArt.GenderCard(female, false), Color.white);
        var active = Rect("Active", n, new Vector2(300, 360), new Vector2(0, 40));
        Img(Rect("Glow", active, new Vector2(420, 480), Vector2.Zero), ScreenArt.Glow(), (female ? UISkin.pink : UISkin.sky).WithAlpha(0.8f));
        Img(Rect("Card", active, new Vector2(300, 360), Vector2.Zero), MenuArt.GenderCard(female, true), Color.white);
        Img(Rect("Check", active, new Vector2(76, 76), new Vector2(110, 150)), MenuArt.GetIcon(Icon.Check), Color.white);
        // The label hangs on the button itself rather than on a look, so it stays visible in both
        // states; its top overlaps the card's bottom edge by 12.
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
