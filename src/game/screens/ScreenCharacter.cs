using Engine;
using Engine.Skeleton;
using Game.Art;
using Korvel.Framework;

namespace Game.Screens;

/// <summary>
/// The dressed character as the screens show it: the base rig of the art pipeline on a skeleton graphic, dressed
/// from an outfit map, breathing in its idle loop and playing poses on request. Screens only call <see cref="Wear"/>
/// and <see cref="PlayPose"/>, so the rig's own character component can take its place without touching them.
/// </summary>
public sealed class ScreenCharacter : MonoCached
{
    static CharacterRigData? s_rig;
    static bool s_rigFailed;
    static SkeletonTextureSource? s_textures;

    SkeletonGraphic? _graphic;

    static ScreenCharacter()
    {
        // The texture cache writes into the run's data folder, so each run gets its own; the rig data stays.
        EngineRuntime.onReset += static () => s_textures = null;
    }

    /// <summary>The shipped rig, loaded once; none (logged once) when its files are broken.</summary>
    public static CharacterRigData? rig
    {
        get
        {
            if (s_rig != null || s_rigFailed) return s_rig;
            try { s_rig = CharacterRigData.Load(Content.root); }
            catch (Exception e) when (e is ArtFormatException or IOException or UnauthorizedAccessException)
            {
                s_rigFailed = true;
                Log.Exception(e, "Loading the character rig");
            }
            return s_rig;
        }
    }

    static SkeletonTextureSource? textures
    {
        get
        {
            if (s_textures == null && rig is { } r) s_textures = r.TextureSource(ArtTextureCache.ForGame(r.art));
            return s_textures;
        }
    }

    public SkeletonGraphic? graphic => _graphic;

    /// <summary>Skins worn now, base skins first (tests read what the character wears).</summary>
    public IReadOnlyList<string> wornSkins { get; private set; } = [];

    /// <summary>The outfit map last worn.</summary>
    public IReadOnlyDictionary<CostumeType, Costume?>? outfit { get; private set; }

    /// <summary>The pose started last, if any.</summary>
    public string? lastPose { get; private set; }

    protected override void Awake()
    {
        _graphic = GetComponent<SkeletonGraphic>() ?? AddComponent<SkeletonGraphic>();
        _graphic.raycastTarget = false;
        if (rig is not { } r) return;
        _graphic.textures = textures;
        _graphic.skeletonData = r.skeleton;
        Wear(outfit);
    }

    /// <summary>Dresses the character; none or an empty map leaves only the body.</summary>
    public void Wear(IReadOnlyDictionary<CostumeType, Costume?>? map)
    {
        outfit = map;
        var r = rig;
        var skeleton = _graphic?.skeleton;
        if (r == null || skeleton == null) return;
        var skins = new List<string>(r.baseSkins);
        Color body = Color.white;
        if (map != null)
        {
            foreach (var (type, costume) in map.OrderBy(kv => (int)kv.Key))
            {
                if (!costume.IsValid()) continue;
                if (type == CostumeType.BodyColor) { body = costume!.color; continue; }
                if (SkinFor(r, type, costume!) is { } skin) skins.Add(skin);
            }
        }
        var combined = new Skin("screen-character");
        foreach (var name in skins)
            if (r.skeleton.FindSkin(name) is { } s) combined.AddSkin(s);
        skeleton.SetSkin(combined);
        skeleton.SetSlotsToSetupPose();
        foreach (var slot in r.bodySlots) skeleton.FindSlot(slot)?.SetColor(body);
        wornSkins = skins;
        if (_graphic!.state is { } state && state.GetCurrent(0) == null)
            state.SetAnimation(0, r.idleAnimation, true);
    }

    /// <summary>
    /// The rig skin that draws an item: the art set named after its skin ("hair/bob_rose" → "hair_bob_rose"),
    /// else the first set drawn for the item's slot, so an item whose picture is not painted yet still dresses
    /// the slot. Slots that are colours or panels have no skin.
    /// </summary>
    public static string? SkinFor(CharacterRigData r, CostumeType type, Costume costume)
    {
        string exact = costume.skin.Replace('/', '_');
        if (r.skeleton.FindSkin(exact) != null) return exact;
        string slot = type.ToString();
        foreach (var set in r.art.sets)
            if (set.type == slot) return set.name;
        return null;
    }

    /// <summary>Plays one of the rig's poses, then goes back to breathing. Returns the pose's name.</summary>
    public string? PlayPose()
    {
        var r = rig;
        var state = _graphic?.state;
        if (r == null || state == null || r.poseAnimations.Count == 0) return null;
        string pose = r.poseAnimations[Rng.Range(0, r.poseAnimations.Count)];
        // Never the same pose twice in a row when there is a choice.
        if (pose == lastPose && r.poseAnimations.Count > 1)
            pose = r.poseAnimations[(r.poseAnimations.IndexOf(pose) + 1) % r.poseAnimations.Count];
        state.SetAnimation(0, pose, false);
        state.AddAnimation(0, r.idleAnimation, true, 0);
        lastPose = pose;
        return pose;
    }
}

static class ListIndex
{
    public static int IndexOf(this IReadOnlyList<string> list, string value)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == value) return i;
        return -1;
    }
}
