using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>
/// A photo the game took, dropped onto the window, dresses the character in the look it carries: in the wardrobe
/// at once, from home by opening the wardrobe first. The file is read and checked on a worker (its size is
/// bounded), so a huge or damaged file never stalls a frame; anything that is not such a photo is refused with a
/// notice. The look is worn by the rules of a pasted code.
/// </summary>
public sealed class DroppedLooks : MonoCached
{
    /// <summary>Larger files are no photo of ours.</summary>
    public const long MaxBytes = 32L * 1024 * 1024;

    CostumeChoice? _choice;
    string? _pending;
    float _pendingSince;

    protected override void Awake()
    {
        _choice = GetComponent<CostumeChoice>();
        FileDrop.dropped += OnDropped;
    }

    protected override void OnDestroy() => FileDrop.dropped -= OnDropped;

    static string T(string key, string english) => ScreenHooks.Text("DressUp", key, english);

    void OnDropped(IReadOnlyList<string> paths)
    {
        var path = paths[0];
        Task.Run(() => ReadCode(path)).ContinueWith(t => MainThread.Post(() => Arrived(t.IsCompletedSuccessfully ? t.Result : null)));
    }

    /// <summary>The outfit code inside the PNG at <paramref name="path"/>; null when it carries none or cannot be read.</summary>
    public static string? ReadCode(string path)
    {
        var r = DataFile.Read(path, MaxBytes);
        if (r.status != DataFile.Status.Read || !PngText.IsPng(r.bytes)) return null;
        return PngText.Read(r.bytes, OutfitCode.PngKeyword);
    }

    void Arrived(string? code)
    {
        if (isDestroyed) return;
        if (code == null) { UINotificationText.Push(T("drop_not_photo", "Only photos taken in Velvet Runway carry a look")); return; }
        if (_choice?.isShown == true) { Wear(code); return; }
        var home = Objects.FindObjectOfType<Home>();
        if (home?.isShown == true && UIPopupBehaviour.popupCount == 0 && home.node.FindDeep("BtnWardrobe") is { } wardrobe)
        {
            _pending = code;
            _pendingSince = Time.unscaledTime;
            EventSystem.Press(wardrobe);
            return;
        }
        UINotificationText.Push(T("drop_elsewhere", "Drop the photo on the home screen or in the wardrobe"));
    }

    protected override void Update()
    {
        if (_pending == null) return;
        if (_choice?.isShown == true) { Wear(_pending); _pending = null; }
        // A wardrobe that never opened (a popup came first) drops the look rather than wearing it later by surprise.
        else if (Time.unscaledTime - _pendingSince > 5f) _pending = null;
    }

    void Wear(string code)
    {
        if (GetComponent<DressUpCodes>() is { } codes) UINotificationText.Push(codes.Paste(code));
    }
}
