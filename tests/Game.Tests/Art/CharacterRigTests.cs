/*
 * Checks the shipped rig against the tables of draw order and slot ownership kept here, then poses
 * and renders the character to check its proportions, animations and framing. The shipped data is
 * loaded once and shared, while the layout tests build a three-slot skeleton, a one-item art
 * library and a layout in memory, so that each bad input leads to one known error. Corners
 * measures a posed slot, and Snapshot flattens a whole pose into text so that two poses can be
 * compared as strings.
 */
using System.Numerics;
using Engine;
using Engine.Skeleton;
using Game.Art;

namespace Game.Tests.Art;

/// <summary>Checks on the shipped base character: its slots, its art and its animations.</summary>
public sealed class CharacterRigTests : IDisposable
{
    static readonly string ContentRoot = Path.Combine(AppContext.BaseDirectory, "content");
    /// <summary>
    /// Lazy keeps an exception thrown by its factory, so content that cannot be loaded fails each
    /// test that reads Rig with the same error, without another attempt.
    /// </summary>
    static readonly Lazy<CharacterRigData> s_rig = new(() => CharacterRigData.Load(ContentRoot));
    static CharacterRigData Rig => s_rig.Value;

    /// <summary>
    /// xUnit creates a new instance for each test case, so each one starts with an empty directory
    /// and no textures carry over from an earlier case.
    /// </summary>
    readonly string _cacheDir = Directory.CreateTempSubdirectory("vr-art-rig-").FullName;

    public void Dispose() => Directory.Delete(_cacheDir, true);

    /// <summary>The rig draw order of the art direction, back to front, each group with its skeleton slots.</summary>
    static readonly (string group, string[] slots)[] DrawOrder =
    {
        ("wing back", new[] { "wing_back" }),
        ("tail", new[] { "tail" }),
        ("hair back", new[] { "hair_back" }),
        ("back arm with its sleeves", new[] { "arm_back", "shirt_sleeve_back", "dress_sleeve_back", "jacket_sleeve_back" }),
        ("back leg with sock, shoe, pant leg", new[] { "leg_back", "socks_back", "shoes_back", "boots_back", "pants_leg_back" }),
        ("front leg", new[] { "leg_front", "socks_front", "shoes_front", "boots_front", "pants_leg_front" }),
        ("torso and neck", new[] { "torso", "neck" }),
        ("pants hip, shirt, dress bodice, skirt, dress skirt, jacket, necklace", new[] { "pants_hip", "shirt", "dress_bodice", "skirt", "dress_skirt", "jacket", "necklace" }),
        ("front arm with sleeves, weapon, bag", new[] { "arm_front", "shirt_sleeve_front", "dress_sleeve_front", "jacket_sleeve_front", "weapon", "bag" }),
        ("head, ears, earrings", new[] { "head", "ears", "earring_l", "earring_r" }),
        ("cheeks, eyes, mouth", new[] { "cheeks", "eyes", "mouth" }),
        ("mask, glasses, blindfold", new[] { "mask", "glasses", "blindfold" }),
        ("hair side, hair front", new[] { "hair_side", "hair_front" }),
        ("headphone, hat, accessory", new[] { "headphone", "hat", "accessory" }),
        ("pet on a floor bone", new[] { "pet" }),
    };

    /// <summary>The wearable catalogue slots, and the ones that are colours or panels rather than skins.</summary>
    static readonly string[] Wearable =
    {
        "BodyColor", "Dress", "Hair", "Socks", "Hat", "Shoes", "Jacket", "Pants", "Accessory", "Shirt", "Eyes", "Cheekbone", "Mouth",
        "Background", "BackgroundSolid", "BackgroundGradient", "BackgroundDecor", "Weapon", "Boots", "Pet", "Necklace", "Skirt", "Mask",
        "Blindfold", "Earring_L", "Earring_R", "Headphone", "Tail", "Bag", "Glasses", "Wing",
    };
    /// <summary>
    /// A name here must also stand in Wearable: the rig has to list it as an owner, but with an
    /// empty slot list.
    /// </summary>
    static readonly string[] NotSkins = { "BodyColor", "Background", "BackgroundSolid", "BackgroundGradient", "BackgroundDecor" };

    [Fact]
    public void Slots_follow_the_rig_draw_order()
    {
        // Flattening the groups makes the order inside a group count as much as the order of the
        // groups. A slot that is added, missing or moved fails the comparison, so a new skeleton
        // slot needs its place in DrawOrder too.
        var expected = DrawOrder.SelectMany(g => g.slots).ToArray();
        Assert.Equal(expected, Rig.skeleton.slots.Select(s => s.name).ToArray());
        Assert.Equal("floor", Rig.skeleton.FindSlot("pet")!.bone.parent!.name);
    }

    [Fact]
    public void Every_catalogue_slot_owns_its_own_skeleton_slots()
    {
        // Both sides are sorted because only the set of names matters here, not the order in which
        // the layout lists its owners.
        Assert.Equal(Wearable.Order(), Rig.owners.Keys.Order());
        foreach (var type in Wearable)
        {
            if (NotSkins.Contains(type)) Assert.Empty(Rig.owners[type]);
            else Assert.NotEmpty(Rig.owners[type]);
        }
        // Body slots are added to the owned ones before counting. A slot claimed twice fails the
        // distinct check, and a slot nobody owns leaves the total below the skeleton's slot count.
        var all = Rig.owners.Values.SelectMany(s => s).Concat(Rig.bodySlots).ToList();
        Assert.Equal(all.Count, all.Distinct().Count());
        Assert.Equal(Rig.skeleton.slots.Count, all.Count);
    }

    [Fact]
    public void Every_set_draws_only_in_the_slots_of_its_catalogue_slot()
    {
        // Without this check an empty library would let the loop pass having compared nothing.
        Assert.NotEmpty(Rig.art.sets);
        foreach (var set in Rig.art.sets.Where(s => !s.isPicture))
        {
            var skin = Rig.skeleton.FindSkin(set.name)!;
            // A skin entry holds only a slot index, so it is turned back into a slot name before
            // OwnerOf is asked for the owner.
            foreach (var entry in skin.entries)
                Assert.Equal(set.type, Rig.OwnerOf(Rig.skeleton.slots[entry.slotIndex].name));
        }
    }

    /// <summary>
    /// A valid layout for MiniSkeleton: each of its three slots has one owner, so a refusal in the
    /// art tests comes from the art. It names no "Hat", which is what the Hat case depends on.
    /// </summary>
    const string Layout = """
        { "bodySlots": ["body"], "idle": "idle", "owners": { "Shirt": ["shirt"], "Skirt": ["skirt"] } }
        """;

    /// <summary>
    /// The idle switches the shirt slot to "shirt_alt" at 1 s. That key is what makes a shirt
    /// without such an attachment a fault.
    /// </summary>
    static SkeletonData MiniSkeleton() => SkeletonJson.Read("""
        {
          "version": 1,
          "bones": [ { "name": "root" } ],
          "slots": [ { "name": "body", "bone": "root" }, { "name": "shirt", "bone": "root" }, { "name": "skirt", "bone": "root" } ],
          "animations": { "idle": { "slots": { "shirt": { "attachment": [ { "name": "shirt" }, { "time": 1, "name": "shirt_alt" } ] } } } }
        }
        """, "mini.json");

    /// <summary>
    /// Builds a library with one item of the given type whose template draws in the given slot. For
    /// "shirt" with withAlt set, the parts supply the attachments "shirt" and "shirt_alt", the two
    /// names the idle in MiniSkeleton shows.
    /// </summary>
    static ArtLibrary MiniArt(string type, string slot, bool withAlt)
    {
        string Part(string name, string attachment) =>
            $"\"{name}\": {{ \"slot\": \"{slot}\", \"attachment\": \"{attachment}\", \"size\": [10, 10], \"shapes\": [ {{ \"rect\": [0, 0, 10, 10], \"fill\": \"m\" }} ] }}";
        string parts = Part("a", slot) + (withAlt ? ", " + Part("b", slot + "_alt") : "");
        return ArtLibrary.FromTexts(
            new Dictionary<string, string> { ["t"] = $"{{ \"materials\": {{ \"m\": \"#FF0000\" }}, \"parts\": {{ {parts} }} }}" },
            new Dictionary<string, string> { ["sets/x.json"] = $"{{ \"sets\": {{\n  \"item\": {{ \"type\": \"{type}\", \"template\": \"t\" }} }} }}" });
    }

    [Theory]
    [InlineData("Shirt", "skirt", true, "draws in slot \"skirt\", which belongs to \"Skirt\"")]
    [InlineData("Shirt", "shirt", false, "no attachment \"shirt_alt\", which an animation switches that slot to")]
    [InlineData("Hat", "shirt", true, "neither \"Base\" nor a catalogue slot")]
    [InlineData("Shirt", "sleeve", true, "which the skeleton does not have")]
    public void Layout_faults_are_refused_with_the_set_named(string type, string slot, bool withAlt, string reason)
    {
        var e = Assert.Throws<ArtFormatException>(() => CharacterRigData.FromTexts(MiniSkeleton(), MiniArt(type, slot, withAlt), Layout));
        Assert.Contains(reason, e.Message);
        // The error must point at the item in the set file, even where the wrong slot name is
        // written in the template "t".
        Assert.StartsWith("sets/x.json:2:", e.Message);
        Assert.Contains("\"item\"", e.Message);
    }

    [Theory]
    [InlineData("""{ "bodySlots": ["body"], "idle": "idle", "owners": { "Shirt": ["shirt"] } }""", "skeleton slot \"skirt\" belongs to no catalogue slot")]
    [InlineData("""{ "bodySlots": ["body", "shirt"], "idle": "idle", "owners": { "Shirt": ["shirt"], "Skirt": ["skirt"] } }""", "slot \"shirt\" is claimed by both the body and \"Shirt\"")]
    [InlineData("""{ "bodySlots": ["body"], "idle": "dance", "owners": { "Shirt": ["shirt"], "Skirt": ["skirt"] } }""", "no animation \"dance\"")]
    public void A_layout_must_give_every_slot_exactly_one_owner(string layout, string reason)
    {
        // The art is valid in each of these cases, so only the layout text can be the cause of the
        // refusal.
        var e = Assert.Throws<ArtFormatException>(() => CharacterRigData.FromTexts(MiniSkeleton(), MiniArt("Shirt", "shirt", true), layout));
        Assert.Contains(reason, e.Message);
        Assert.Matches(@"^rig/slots\.json:1:\d+: ", e.Message);
    }

    [Fact]
    public void The_head_is_about_42_percent_of_the_height()
    {
        var skeleton = CharacterPreview.Dress(Rig, new[] { "hair_bob_cocoa", "eyes_round_violet", "mouth_smile" }, Color.white);
        CharacterPreview.Pose(skeleton, null, 0);
        float Top(string slot) => Corners(skeleton, slot).Max(c => c.Y);
        float Bottom(string slot) => Corners(skeleton, slot).Min(c => c.Y);
        // Measured on the drawn outlines: the head picture has a little margin above and below the face.
        float headHeight = Top("head") - Bottom("head");
        // Runs from the top of the head picture to the lower of the two legs, so hair rising above
        // the head adds nothing to the height.
        float height = Top("head") - MathF.Min(Bottom("leg_front"), Bottom("leg_back"));
        // The range is 0.42 plus or minus 0.04: with a height of 100, a head of 42 passes and one
        // of 50 does not.
        Assert.InRange(headHeight / height, 0.38f, 0.46f);
        // Big eyes: the eye picture spans most of the face's width.
        float Width(string slot) => Corners(skeleton, slot).Max(c => c.X) - Corners(skeleton, slot).Min(c => c.X);
        Assert.InRange(Width("eyes") / Width("head"), 0.7f, 0.85f);
    }

    /// <summary>
    /// Gives the four world-space corners of what a slot shows. The slot must hold a quad: an empty
    /// slot or another kind of attachment fails the assertion.
    /// </summary>
    static Vector2[] Corners(Skeleton skeleton, string slotName)
    {
        var slot = skeleton.FindSlot(slotName)!;
        var quad = Assert.IsAssignableFrom<QuadAttachment>(slot.attachment);
        var corners = new Vector2[4];
        quad.GetWorldCorners(slot.bone, corners);
        return corners;
    }

    [Fact]
    public void The_idle_breathes_and_blinks_in_a_loop_of_about_two_and_a_half_seconds()
    {
        var idle = Rig.skeleton.FindAnimation(Rig.idleAnimation)!;
        Assert.InRange(idle.duration, 2.2f, 2.6f);
        var skeleton = CharacterPreview.Dress(Rig, new[] { "eyes_round_violet" }, Color.white);
        var start = Snapshot(skeleton, idle, 0);
        // Snapshot applies the animation without looping, so the time idle.duration means the last
        // frame rather than a wrap to the first. Equal texts therefore show that the loop closes
        // without a jump.
        Assert.Equal(start, Snapshot(skeleton, idle, idle.duration));
        // A motionless idle would pass the check above, so the middle has to differ.
        Assert.NotEqual(start, Snapshot(skeleton, idle, idle.duration / 2));
        var seen = new HashSet<string?>();
        // Steps of 0.02 s give about 120 samples for an idle of 2.4 s; a blink held for less than
        // one step could fall between two samples.
        for (float t = 0; t < idle.duration; t += 0.02f)
        {
            idle.Apply(skeleton, t, loop: true);
            seen.Add(skeleton.FindSlot("eyes")!.attachment?.name);
        }
        // Both attachments must turn up and nothing else may: a moment with an empty eye slot
        // would add null to the set and fail.
        Assert.Equal(new HashSet<string?> { "eyes", "eyes_closed" }, seen);
    }

    [Fact]
    public void Every_pose_ends_on_the_first_frame_of_the_idle()
    {
        // Also keeps the loop below from passing on an empty list.
        Assert.True(Rig.poseAnimations.Count >= 4);
        var idle = Rig.skeleton.FindAnimation(Rig.idleAnimation)!;
        var skeleton = CharacterPreview.Dress(Rig, new[] { "eyes_round_violet" }, Color.white);
        var idleStart = Snapshot(skeleton, idle, 0);
        foreach (var name in Rig.poseAnimations)
        {
            var pose = Rig.skeleton.FindAnimation(name)!;
            // Shows that the pose moves at all; a copy of the idle's first frame would satisfy the
            // next check on its own.
            Assert.NotEqual(idleStart, Snapshot(skeleton, pose, pose.duration / 2));
            // A pose that ended anywhere else would make the character jump if the idle followed
            // it.
            Assert.Equal(idleStart, Snapshot(skeleton, pose, pose.duration));
        }
    }

    /// <summary>Local bone values (rounded) and shown attachments after applying an animation at a time.</summary>
    static string Snapshot(Skeleton skeleton, Animation animation, float time)
    {
        // Callers reuse one skeleton for several animations, so it goes back to the setup pose
        // first; otherwise values left by the previous animation could end up in the text.
        skeleton.SetToSetupPose();
        animation.Apply(skeleton, time, loop: false);
        // Rounding hides tiny float differences: positions and rotation keep two decimals, scale
        // keeps three because its changes are smaller. The comparison is of text, so the invariant
        // culture keeps the format the same on every machine.
        var bones = skeleton.bones.Select(b => FormattableString.Invariant($"{b.name}:{b.x:0.00},{b.y:0.00},{b.rotation:0.00},{b.scaleX:0.000},{b.scaleY:0.000}"));
        var slots = skeleton.slots.Select(s => $"{s.name}={s.attachment?.name}");
        return string.Join(" ", bones.Concat(slots));
    }

    [Fact]
    public void The_dressed_character_renders_inside_its_frame_with_the_body_tinted()
    {
        var cache = new ArtTextureCache(Rig.art, _cacheDir, null, 0.25f);
        // Pixels are told from the background by exact colour, so a character pixel of exactly 10,
        // 200, 10 would be counted as background.
        var background = new Color32(10, 200, 10, 255);
        var skins = new[] { "hair_twintails_sky", "eyes_round_violet", "mouth_smile", "cheeks_blush", "shirt_sailor_navy", "skirt_pleated_pink", "shoes_maryjane_plum" };
        // The first frame is the setup pose, marked by a null name; after it comes each pose at 40
        // % of its duration, away from its start and end. Four poses make five frames.
        var frames = new (string?, float)[] { (null, 0) }.Concat(Rig.poseAnimations.Select(p => ((string?)p, Rig.skeleton.FindAnimation(p)!.duration * 0.4f))).ToList();
        var px = CharacterPreview.RenderStrip(Rig, cache, skins, Color.FromHex("#FFE0CC"), frames, 0.25f, background, out int w, out int h);
        // The strip holds the frames side by side at equal width, so frame f covers the columns
        // from f * frameWidth up to the next multiple.
        int frameWidth = w / frames.Count;
        for (int f = 0; f < frames.Count; f++)
        {
            int covered = 0;
            for (int y = 0; y < h; y++)
                for (int x = f * frameWidth; x < (f + 1) * frameWidth; x++)
                {
                    // Rows follow one another with four bytes per pixel: in a strip 500 wide,
                    // pixel 3 of row 2 starts at (2 * 500 + 3) * 4 = 4012.
                    int i = (y * w + x) * 4;
                    bool isBackground = px[i] == background.r && px[i + 1] == background.g && px[i + 2] == background.b;
                    if (!isBackground) covered++;
                    // Nothing reaches the frame's edge: no item is clipped by the preview area.
                    if (y == 0 || y == h - 1 || x == f * frameWidth || x == (f + 1) * frameWidth - 1)
                        Assert.True(isBackground, $"frame {f} ({frames[f].Item1 ?? "setup"}) touches its edge at {x - f * frameWidth},{y}");
                }
            // The lower bound catches a frame with little or nothing drawn, the upper one a
            // character that fills too much of it.
            Assert.InRange(covered / (double)(frameWidth * h), 0.12, 0.6);
        }
        // The torso (under the shirt) is hidden, but the neck shows the body colour: near-white art times the tint.
        var skeleton = CharacterPreview.Dress(Rig, skins, Color.FromHex("#FFE0CC"));
        Assert.Equal(Color.FromHex("#FFE0CC"), skeleton.FindSlot("neck")!.color);
        // This reads the art before tinting. It has to be near white because the tint multiplies
        // it: on pure white #FFE0CC comes out unchanged, while darker art would darken the skin.
        var neck = cache.Get("body/neck")!;
        // Samples one pixel in the middle column, two thirds of the way through the rows. For a
        // picture 24 wide and 30 high that is row 20, column 12, at byte (20 * 24 + 12) * 4 =
        // 1968.
        var centre = neck.pixels!.AsSpan(((neck.height * 2 / 3) * neck.width + neck.width / 2) * 4, 4).ToArray();
        Assert.True(centre[0] > 230 && centre[1] > 220 && centre[2] > 210, string.Join(",", centre));
    }
}
