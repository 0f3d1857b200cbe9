using System.Numerics;
using Engine;
using Engine.Skeleton;
using Korvel.Framework;

namespace Game.Screens;

/// <summary>
/// The "New item!" card every gift reveals an item on, and the box it comes out of: the quest gift and the ranking
/// gift show one and the same. The card names the item (its slot, in the player's language) under its picture, so
/// two stars on a cheek or a plain blue tile still say what was won.
/// </summary>
public static class RevealCard
{
    public static readonly Vector2 Size = new(250, 300);
    const float PictureSide = 196f;

    /// <summary>The card, hidden until <see cref="RevealCardView.Show"/> fills it.</summary>
    public static RevealCardView Build(Node parent, Vector2 position)
    {
        var n = UITemplates.Rect("Costume", parent, Size, position);
        Card(n);
        return n.GetComponent<RevealCardView>()!;
    }

    /// <summary>The card as a template, for popups that spawn their entries.</summary>
    public static readonly Template template = new("Gift/RevealCard", () =>
    {
        var n = new Node("Costume");
        n.SetActive(false);
        n.AddComponent<RectTransform>().sizeDelta = Size;
        Card(n);
        return n;
    });

    static void Card(Node n)
    {
        UITemplates.Img(UITemplates.Rect("Shadow", n, Size, new Vector2(0, -8)), UISkin.Rounded(40, 0, 0), new Color(0.35f, 0.1f, 0.3f, 0.2f));
        UITemplates.Img(UITemplates.Rect("Face", n, Size, Vector2.Zero), UISkin.Rounded(40, 5, 4), Color.Lerp(Color.white, UISkin.pink, 0.16f));
        UITemplates.Img(UITemplates.Rect("Glow", n, new Vector2(230, 230), new Vector2(0, 14)), ScreenArt.Glow(), Color.white.WithAlpha(0.95f));
        var picture = UITemplates.Img(UITemplates.Rect("Picture", n, new Vector2(PictureSide, PictureSide), new Vector2(0, 14)), null, Color.white);
        picture.preserveAspect = true;
        var name = UITemplates.Text(n, "Name", "", 30, UISkin.plum, FontKind.Title, new Vector2(Size.X - 20, 48), new Vector2(0, -Size.Y / 2f + 34));
        name.bestFit = true; name.minSize = 18; name.maxSize = 30; name.wrap = false;
        var tag = UITemplates.Rect("New", n, new Vector2(220, 56), new Vector2(0, Size.Y / 2f));
        UITemplates.Img(tag, UISkin.Rounded(28, 4, 3), UISkin.pink);
        var text = UITemplates.Text(tag, "Text", ScreenHooks.Text("Gift", "new_item", "New item!"), 32, UISkin.white, FontKind.Title, new Vector2(200, 48), Vector2.Zero);
        text.bestFit = true; text.minSize = 18; text.maxSize = 32; text.wrap = false;
        // White alone on the pink tag falls short of small text's contrast, the more so on a card drawn scaled down.
        text.OutlineIn(UISkin.plum);
        var view = n.AddComponent<RevealCardView>();
        view._imgPicture = picture;
        view._txtName = name;
    }

    /// <summary>What the card calls an item: its slot's name, which every language has.</summary>
    public static string NameOf(Costume costume) => Sheets.CatalogueSheets.SlotTitle(costume.type);

    /// <summary>Opens a gift box made by <c>QuestScreens.GiftBox</c>: the lid flies, the shine loops. False when there is none.</summary>
    public static bool OpenBox(SkeletonGraphic? box)
    {
        if (box?.state is not { } state) return false;
        state.SetAnimation(0, Quests.QuestArt.AnimOpen, false);
        state.SetAnimation(1, Quests.QuestArt.AnimShine, true);
        return true;
    }
}

/// <summary>One reveal card: the item's picture and its name.</summary>
public sealed class RevealCardView : MonoCached
{
    public Image? _imgPicture;
    public Label? _txtName;

    public Costume? shown { get; private set; }

    public void Show(Costume costume)
    {
        shown = costume;
        if (_imgPicture != null)
        {
            // The wardrobe's own picture; a tinted hanger when the item has none.
            if (ItemThumbnails.Get(costume) is { } picture)
            {
                _imgPicture.sprite = picture;
                _imgPicture.color = Color.white;
            }
            else
            {
                _imgPicture.sprite = PK.PKArt.Hanger();
                _imgPicture.color = costume.hasColor ? Color.Lerp(costume.color, Color.white, 0.15f) : UISkin.pink;
            }
        }
        if (_txtName != null) _txtName.text = RevealCard.NameOf(costume);
    }
}
