using Engine;
using Korvel.Framework;

namespace Game;

/// <summary>
/// Outfit codes in the wardrobe: Ctrl+C puts the worn look on the clipboard as a code, Ctrl+V wears the look of
/// a code from the clipboard. A code unlocks nothing: of its items only those the player owns are worn, the rest
/// are counted in the notice, and a code that cannot be read changes nothing and says why.
/// </summary>
public sealed class DressUpCodes : MonoCached
{
    CostumeChoice? _choice;
    CostumeChoiceCharacter? _wearer;

    protected override void Awake()
    {
        _choice = GetComponent<CostumeChoice>();
        _wearer = GetComponent<CostumeChoiceCharacter>();
    }

    protected override void Update()
    {
        if (_choice?.isShown != true || UIPopupBehaviour.popupCount > 0 || InputField.focused != null) return;
        if (Input.GetKeyDown(Key.C, KeyMods.Control)) Copy();
        else if (Input.GetKeyDown(Key.V, KeyMods.Control)) UINotificationText.Push(Paste(Clipboard.text));
    }

    static string T(string key, string english) => ScreenHooks.Text("DressUp", key, english);

    public void Copy()
    {
        if (_wearer?.character is not { } c) return;
        var items = c.skin.costumeDict.Where(kv => kv.Value.IsValid()).Select(kv => new OutfitCode.Item(kv.Key, kv.Value!.skin));
        Clipboard.text = OutfitCode.Encode(items);
        UINotificationText.Push(T("code_copied", "Outfit code copied"));
    }

    /// <summary>Wears what <paramref name="text"/> names, as far as the rules allow; returns the notice for the player.</summary>
    public string Paste(string text)
    {
        var d = OutfitCode.Decode(text);
        switch (d.status)
        {
            case OutfitCode.Status.Truncated: return T("code_truncated", "This outfit code is cut short");
            case OutfitCode.Status.Tampered: return T("code_tampered", "This outfit code was changed and cannot be read");
            case OutfitCode.Status.NewerVersion: return T("code_newer", "This outfit code is from a newer version of the game");
            case not OutfitCode.Status.Ok: return T("code_malformed", "That is not an outfit code");
        }
        if (_wearer == null) return "";
        int unknown = 0, notOwned = 0;
        var outfit = CostumeTypeHelper.types.ToDictionary(t => t, _ => (Costume?)null);
        foreach (var e in d.entries)
        {
            var skin = OutfitCode.Resolve(e, CostumeManager.GetCostumesByType(e.type).Select(c => c.skin));
            var costume = skin == null ? null : CostumeManager.GetCostume(skin);
            if (costume == null) unknown++;
            else if (!costume.isUnlocked) notOwned++;
            else outfit[e.type] = costume;
        }
        _wearer.Wear(outfit);
        var notice = T("code_worn", "Outfit worn");
        if (notOwned > 0) notice += " · " + string.Format(T("code_not_owned", "{0} of its items are not yours yet"), notOwned);
        if (unknown > 0) notice += " · " + string.Format(T("code_unknown", "{0} items are not in this game"), unknown);
        return notice;
    }
}
