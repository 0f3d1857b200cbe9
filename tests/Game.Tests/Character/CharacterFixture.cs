using System.Numerics;
using Engine;
using Engine.Skeleton;
using Game.Art;

namespace Game.Tests.Rig;

/// <summary>
/// A small rig built in code: one skeleton slot per garment, each skin's attachment carrying the skin's own name
/// as its path, so a slot's attachment tells which skin the composition took it from.
/// </summary>
internal static class TestRig
{
    public static readonly string[] Slots = { "body", "dress", "hair", "hat", "pants", "shirt", "skirt", "eyes" };

    public static readonly (string skin, string slot)[] Skins =
    {
        ("body", "body"),
        ("dress/a", "dress"),
        ("hair/a", "hair"),
        ("hat/big", "hair"), // a hat that also replaces the hair's picture: the higher slot must win
        ("pants/a", "pants"),
        ("pants/default", "pants"),
        ("shirt/a", "shirt"),
        ("shirt/default", "shirt"),
        ("skirt/a", "skirt"),
        ("eyes/a", "eyes"),
    };

    public const float WaveDuration = 2f, HopDuration = 1.1f;

    public static CharacterRigData Build()
    {
        var data = new SkeletonData { name = "test-character" };
        var root = data.AddBone("root", null);
        foreach (var s in Slots)
            data.AddSlot(s, root).attachmentName = s;
        foreach (var (skin, slot) in Skins)
        {
            var sk = new Skin(skin);
            sk.SetAttachment(data.FindSlot(slot)!.index, slot, new RegionAttachment(slot, skin) { width = 10, height = 10 });
            data.AddSkin(sk);
        }
        data.AddAnimation(new Animation("idle", Array.Empty<Timeline>(), 2.4f));
        data.AddAnimation(new Animation("wave", Array.Empty<Timeline>(), WaveDuration));
        data.AddAnimation(new Animation("hop", Array.Empty<Timeline>(), HopDuration));
        var art = ArtLibrary.FromTexts([], []);
        const string layout = """
        {
          "bodySlots": ["body"],
          "defaultShirt": "shirt/default",
          "defaultPants": "pants/default",
          "idle": "idle",
          "poses": ["wave", "hop"],
          "owners": { "Dress": ["dress"], "Hair": ["hair"], "Hat": ["hat"], "Pants": ["pants"], "Shirt": ["shirt"], "Skirt": ["skirt"], "Eyes": ["eyes"] }
        }
        """;
        return CharacterRigData.FromTexts(data, art, layout);
    }
}

/// <summary>A headless run with a canvas and characters made on the code-built rig.</summary>
public abstract class CharacterTestBase : IDisposable
{
    protected readonly HeadlessHost host = HeadlessHost.Start();
    protected readonly Canvas canvas = Canvas.Create("Canvas");
    internal readonly CharacterRigData rig = TestRig.Build();

    public virtual void Dispose() => host.Dispose();

    protected Character Make(CostumeCharacter? costumeBase = null, bool sounds = false)
    {
        var c = CharacterFactory.Create(canvas.node, new CharacterOptions
        {
            rig = rig,
            textures = new SkeletonTextureSource(),
            costumeBase = costumeBase ?? new CostumeCharacter(CostumeCharacterType.Default),
            withSounds = sounds,
        });
        c.skin._skinBase = new List<string> { "body" };
        c.skin.UpdateCombinedSkin();
        return c;
    }

    protected static Costume Item(string skin, CostumeType type, Color? color = null) => new(skin, type, CostumeCharacterType.Default, color: color);

    /// <summary>The skin a slot's picture came from, or null for an empty slot.</summary>
    protected static string? Shown(Character c, string slot) =>
        (c.skin.skeletonGraphic!.skeleton!.FindSlot(slot)!.attachment as RegionAttachment)?.path;

    protected static Vector2 V(float x, float y) => new(x, y);
}
