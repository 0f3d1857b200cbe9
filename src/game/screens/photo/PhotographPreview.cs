using System.Numerics;
using Engine;
using Korvel.Framework;

namespace Game.Screens;

/// <summary>
/// The taken picture at a fixed width inside a taped white border, where it was saved, OK and "Open folder".
/// Builds its own popup; its parts are there from the moment it is built.
/// </summary>
public sealed class PhotographPreview : MonoCached
{
    public const float ImageWidth = 500f;
    public const float Border = 100f;

    public static readonly Template template = new("Popups/PhotographPreview", Build);

    /// <summary>The white border, sized to the picture.</summary>
    public RectTransform container { get; private set; } = null!;
    public Image picture { get; private set; } = null!;
    public Button okButton { get; private set; } = null!;
    /// <summary>Shows the folder the picture went to, where the desktop has a file manager to open.</summary>
    public Button openFolderButton { get; private set; } = null!;
    /// <summary>Says where the picture went, on a plate shown only when it was saved.</summary>
    public Label savedLabel { get; private set; } = null!;
    string? _folder;

    public string? folder => _folder;

    /// <summary>The popup: the picture on top, where it went and the buttons under it (beside it in a wide window).</summary>
    public static Node Build()
    {
        var root = UITemplates.PopupRoot("PopupPhotographPreview", out var popup);
        var card = UITemplates.Rect("Card", root, new Vector2(600, 700), new Vector2(0, 40));
        card.Landscape(PhotoLayout.PreviewAt);
        var shadow = UITemplates.StretchRect("Shadow", card);
        shadow.rectTransform!.offsetMin = new Vector2(-8, -26);
        shadow.rectTransform!.offsetMax = new Vector2(8, -10);
        UITemplates.Img(shadow, UISkin.Shadow(UISkin.PanelRadius, 24), new Color(0.29f, 0.12f, 0.25f, 0.3f));
        var outline = UITemplates.StretchRect("Outline", card);
        outline.rectTransform!.offsetMin = new Vector2(-7, -7);
        outline.rectTransform!.offsetMax = new Vector2(7, 7);
        UITemplates.Img(outline, UISkin.Rounded(UISkin.PanelRadius + 7, 0, 0), UISkin.panelOutline);
        UITemplates.Img(UITemplates.StretchRect("Face", card), UISkin.Rounded(UISkin.PanelRadius, 0, 5), UISkin.white, raycast: true);
        var image = UITemplates.Img(UITemplates.Rect("Preview", card, new Vector2(500, 600), Vector2.Zero), null, Color.white);
        var tape = UITemplates.Rect("Tape", card, new Vector2(200, 60), Vector2.Zero, new Vector2(0.5f, 1f));
        tape.localRotation = -4;
        UITemplates.Img(tape, UISkin.Rounded(12, 0, 0), Color.FromHex("#FFE58A").WithAlpha(0.85f));

        // The buttons share a row, so OK alone takes the row's middle in either arrangement.
        var row = UITemplates.Rect("Buttons", root, new Vector2(720, 124), new Vector2(0, -560));
        row.Landscape(PhotoLayout.PreviewButtonsAt);
        var ok = UITemplates.PillButton(row, "BtnOk", ScreenHooks.Text("Common", "ok", "OK"), UISkin.pink, UISkin.pinkDeep, new Vector2(340, 124), new Vector2(190, 0));
        ok.onClick.AddListener(popup.Close);
        var open = UITemplates.PillButton(row, "BtnOpenFolder", ScreenHooks.Text("Photo", "open_folder", "Open folder"), UISkin.lavender, UISkin.lavenderDeep,
            new Vector2(340, 124), new Vector2(-190, 0));

        // Where the picture went stays readable as long as the preview is open; the notice fades in a moment.
        var savedTo = UITemplates.Rect("SavedTo", root, new Vector2(960, 96), new Vector2(0, -420));
        savedTo.Landscape(PhotoLayout.SavedAt, size: PhotoLayout.SavedSize);
        UITemplates.Img(savedTo, UISkin.Rounded(40, 0, 0), UISkin.plum.WithAlpha(0.92f));
        var saved = UITemplates.FittedText(savedTo, "Label", "", 32, UISkin.white, new Vector2(920, 84), Vector2.Zero);
        saved.node.Landscape(Vector2.Zero, size: PhotoLayout.SavedSize - new Vector2(40, 12));

        // Added last: the root is built hidden, so the preview wakes with every part in place.
        var p = root.AddComponent<PhotographPreview>();
        p.container = card.rectTransform!;
        p.picture = image;
        p.okButton = ok;
        p.openFolderButton = open;
        p.savedLabel = saved;
        return root;
    }

    protected override void Awake() => openFolderButton.onClick.AddListener(BtnOpenFolder_OnClick);

    protected override void OnDestroy() => openFolderButton.onClick.RemoveListener(BtnOpenFolder_OnClick);

    void BtnOpenFolder_OnClick()
    {
        if (_folder != null) Application.OpenFolder(_folder);
    }

    /// <summary>Shows the picture; <paramref name="savedIn"/> is the folder it was saved in, none when it was not.</summary>
    public void Construct(Sprite sprite, string? savedIn = null)
    {
        _folder = savedIn;
        bool open = savedIn != null && Application.canOpenFolders;
        openFolderButton.node.SetActive(open);
        savedLabel.text = savedIn != null ? PhotographCapture.SavedNotice(savedIn) : "";
        savedLabel.node.parent?.SetActive(savedIn != null);
        // Alone, OK takes the middle.
        if (!open && okButton.rectTransform is { } ok) ok.anchoredPosition = new Vector2(0, ok.anchoredPosition.Y);
        picture.sprite = sprite;
        float aspect = sprite.rect.height > 0 ? sprite.rect.width / sprite.rect.height : 1f;
        var size = new Vector2(ImageWidth, ImageWidth / aspect);
        picture.rectTransform!.sizeDelta = size;
        container.sizeDelta = size + new Vector2(Border, Border);
    }
}
