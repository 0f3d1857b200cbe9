/*
 * Covers how a skeleton picks what each slot shows. A slot asks for an attachment name, which is
 * looked up in the current skin first and then in the default skin, and Shown reports the outcome
 * as a texture name. The tests merge skins, switch between them, override slots by hand and reset
 * them, and the last one exercises Skin alone as a table keyed by slot index and name.
 */
using Engine.Skeleton;
using Xunit;

namespace Engine.Tests.Skeleton;

public class SkinTests
{
    /// <summary>
    /// Compares texture names because different skins use the same attachment name: both shirts are
    /// called "shirt". Null stands for an empty slot, or for an attachment that is not a quad.
    /// </summary>
    static string? Shown(Engine.Skeleton.Skeleton skeleton, string slot) =>
        skeleton.FindSlot(slot)!.attachment is QuadAttachment q ? q.textureName : null;

    [Fact]
    public void Without_a_skin_slots_show_default_skin_attachments_only()
    {
        var skeleton = SkeletonFixtures.NewRig();
        Assert.Null(skeleton.skin);
        Assert.Equal("body/torso", Shown(skeleton, "body"));
        Assert.Equal("arm", Shown(skeleton, "arm_back"));
        Assert.Equal("face/eyes_round_open", Shown(skeleton, "eyes"));
        // The shirt and hair attachments exist only in named skins, so these slots stay empty
        // while no skin is set.
        Assert.Null(Shown(skeleton, "shirt"));
        Assert.Null(Shown(skeleton, "hair_back"));
    }

    [Fact]
    public void Combined_skin_takes_later_attachments_for_the_same_slot_and_name()
    {
        var data = SkeletonFixtures.LoadRig();
        var skeleton = new Engine.Skeleton.Skeleton(data);

        // The way a dressed character is composed: base skins, then item skins in slot order.
        var combined = new Skin("character-combined");
        var baseSkin = new Skin("character-base");
        baseSkin.AddSkin(data.FindSkin("body-base")!);
        combined.AddSkin(baseSkin);
        var items = new Skin("character-item");
        // The order of these calls decides the result, since a later skin overwrites an entry with
        // the same slot and name. Here long replaces bob's back hair and hoodie replaces sailor.
        items.AddSkin(data.FindSkin("hair/bob")!);
        items.AddSkin(data.FindSkin("hair/long")!);
        items.AddSkin(data.FindSkin("shirt/sailor")!);
        items.AddSkin(data.FindSkin("shirt/hoodie")!);
        combined.AddSkin(items);

        skeleton.SetSkin(combined);
        skeleton.SetSlotsToSetupPose();

        Assert.Same(combined, skeleton.skin);
        Assert.Equal("hair/long/back", Shown(skeleton, "hair_back"));    // long came after bob
        Assert.Equal("hair/bob/front", Shown(skeleton, "hair_front"));   // long has no front layer
        Assert.Equal("shirt/hoodie", Shown(skeleton, "shirt"));
        Assert.Equal("body/torso_base", Shown(skeleton, "body"));        // skin beats the default skin
        Assert.Equal("arm", Shown(skeleton, "arm_back"));                // default skin fills the gaps
        // Four keys remain: body, hair_back, hair_front and shirt. Overwritten entries do not add
        // to the count.
        Assert.Equal(4, combined.count);

        // Sources are copied, not changed; the reverse order keeps the first one.
        Assert.Equal(2, data.FindSkin("hair/bob")!.count);
        var reversed = new Skin("r");
        reversed.AddSkin(data.FindSkin("hair/long")!);
        reversed.AddSkin(data.FindSkin("hair/bob")!);
        // No slot reset follows this time, so SetSkin alone must bring in the new attachments. The
        // body falls back to the default skin because this skin holds only hair.
        skeleton.SetSkin(reversed);
        Assert.Equal("hair/bob/back", Shown(skeleton, "hair_back"));
        Assert.Equal("body/torso", Shown(skeleton, "body"));
    }

    [Fact]
    public void Set_skin_attaches_the_new_skins_setup_attachments_and_drops_the_old_ones()
    {
        var skeleton = SkeletonFixtures.NewRig();
        Assert.True(skeleton.SetSkin("shirt/sailor"));
        Assert.Equal("shirt/sailor", Shown(skeleton, "shirt"));

        Assert.True(skeleton.SetSkin("hair/bob"));
        // The new skin has no shirt and neither does the default one, so the old attachment is
        // dropped and not carried over.
        Assert.Null(Shown(skeleton, "shirt"));
        Assert.Equal("hair/bob/back", Shown(skeleton, "hair_back"));

        // An unknown name is answered with false and leaves the current skin in place.
        Assert.False(skeleton.SetSkin("no/such"));
        Assert.Equal("hair/bob", skeleton.skin!.name);

        // The cast picks the Skin overload; a bare null would also fit the one that takes a name.
        skeleton.SetSkin((Skin?)null);
        Assert.Null(Shown(skeleton, "hair_back"));
        Assert.Equal("body/torso", Shown(skeleton, "body"));
    }

    [Fact]
    public void Slot_colour_and_attachment_reset_to_setup_through_the_current_skin()
    {
        var skeleton = SkeletonFixtures.NewRig();
        skeleton.SetSkin("shirt/sailor");
        var shirt = skeleton.FindSlot("shirt")!;
        var body = skeleton.FindSlot("body")!;

        body.SetColor(new Color(0.2f, 0.4f, 0.6f, 1f));
        // The current skin has only a shirt, so this name is found through the default skin.
        Assert.True(skeleton.SetAttachment("eyes", "eyes_closed"));
        // Null is a valid request that empties the slot and succeeds, while the unknown names
        // below return false. The eyes still being closed afterwards shows that a failed call
        // changes nothing.
        Assert.True(skeleton.SetAttachment("shirt", null));
        Assert.False(skeleton.SetAttachment("eyes", "eyes_missing"));
        Assert.False(skeleton.SetAttachment("no_slot", "x"));
        Assert.Equal("face/eyes_round_closed", Shown(skeleton, "eyes"));
        Assert.Null(shirt.attachment);

        // Undoes the colour and both attachment changes but keeps the skin, which is how the
        // sailor shirt comes back.
        skeleton.SetSlotsToSetupPose();

        SkeletonJsonTests.AssertColor(1f, 0xEE / 255f, 0xDD / 255f, 1f, body.color);
        Assert.Equal("shirt/sailor", Shown(skeleton, "shirt"));
        Assert.Equal("face/eyes_round_open", Shown(skeleton, "eyes"));
    }

    [Fact]
    public void Lookups_by_name_return_null_for_unknown_names()
    {
        var skeleton = SkeletonFixtures.NewRig();
        Assert.Equal("eyes", skeleton.FindSlot("eyes")!.name);
        // The index is the slot's place in the setup order, counted from 0: hair_back, arm_back,
        // body and shirt come before it.
        Assert.Equal(4, skeleton.FindSlotIndex("eyes"));
        Assert.Equal("head", skeleton.FindBone("head")!.name);
        // Slots refer to the skeleton's own bone objects, so a pose change made through one path
        // is visible through the other.
        Assert.Same(skeleton.FindBone("head"), skeleton.FindSlot("eyes")!.bone);
        // Names are matched with case, as the skin lookup further down confirms.
        Assert.Null(skeleton.FindSlot("Eyes"));
        Assert.Equal(-1, skeleton.FindSlotIndex("nope"));
        Assert.Null(skeleton.FindBone("nope"));
        Assert.Null(skeleton.data.FindSkin("Hair/Bob"));
        Assert.Null(skeleton.GetAttachment("nope", "body"));
    }

    [Fact]
    public void Skin_entries_can_be_set_replaced_and_removed()
    {
        var skin = new Skin("s");
        var a = new RegionAttachment("a");
        var b = new VectorAttachment("a", "art/b");
        // One attachment may sit under several slots. The third call reuses the key (2, "a") and
        // so replaces its entry, leaving two entries in all.
        skin.SetAttachment(2, "a", a);
        skin.SetAttachment(3, "a", a);
        skin.SetAttachment(2, "a", b);
        Assert.Same(b, skin.GetAttachment(2, "a"));
        Assert.Same(a, skin.GetAttachment(3, "a"));
        Assert.Null(skin.GetAttachment(2, "b"));
        Assert.Equal(2, skin.count);
        Assert.True(skin.RemoveAttachment(3, "a"));
        // Removing the same entry again finds nothing and reports false.
        Assert.False(skin.RemoveAttachment(3, "a"));
        // What is left is the replacement under slot 2, compared by the entry's slot, name and
        // attachment.
        Assert.Equal([new SkinEntry(2, "a", b)], skin.entries);
        skin.Clear();
        Assert.Equal(0, skin.count);
    }
}
