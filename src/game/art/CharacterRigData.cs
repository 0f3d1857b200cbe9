/*
 * Joins a skeleton, a layout and an art library into one checked rig, turning each art set that is
 * not a picture into a skin on the skeleton. Load and ReadAhead both go through Read, which reads
 * the art and skeleton first, then the layout, because Layout.Read checks its names against the
 * skeleton. Build then tests the sets against slot ownership and the animations, adds the skins
 * and calls the private constructor; FromTexts enters at the layout step with parts already in
 * memory. The only shared static state is one pending read, guarded by a lock and handed over to
 * the first matching Load.
 */
using Engine;
using Engine.Skeleton;

namespace Game.Art;

/// <summary>
/// The base character: its skeleton (<c>rig/character.json</c>, bones, slots in draw order and animations),
/// its layout (<c>rig/slots.json</c>: which catalogue slot owns which skeleton slots, the body slots that take
/// the body colour, the base skins) and one skin per art set. Loading checks that every set draws only into the
/// skeleton slots its catalogue slot owns, so items of different slots can never replace each other.
/// </summary>
public sealed class CharacterRigData
{
    public const string SkeletonFile = "rig/character.json";
    public const string LayoutFile = "rig/slots.json";

    /// <summary>
    /// Build adds the art sets' skins to this object, so it holds more skins than the skeleton file
    /// alone.
    /// </summary>
    public SkeletonData skeleton { get; }
    public ArtLibrary art { get; }
    /// <summary>Catalogue slot name ("Hair", "Shirt" …) → its skeleton slots, in draw order.</summary>
    public IReadOnlyDictionary<string, IReadOnlyList<string>> owners { get; }
    public IReadOnlyList<string> bodySlots { get; }
    public IReadOnlyList<string> baseSkins { get; }
    /// <summary>
    /// Empty when the layout leaves it out or gives an empty string; any other value names a skin
    /// found on the skeleton. The same holds for defaultPants.
    /// </summary>
    public string defaultShirt { get; }
    public string defaultPants { get; }
    public string idleAnimation { get; }
    public IReadOnlyList<string> poseAnimations { get; }

    /// <summary>
    /// Does no checking itself, so call it only from Build, after the sets and the layout's names
    /// have passed.
    /// </summary>
    CharacterRigData(SkeletonData skeleton, ArtLibrary art, Layout layout)
    {
        this.skeleton = skeleton;
        this.art = art;
        owners = layout.owners;
        bodySlots = layout.bodySlots;
        baseSkins = layout.baseSkins;
        defaultShirt = layout.defaultShirt;
        defaultPants = layout.defaultPants;
        idleAnimation = layout.idle;
        poseAnimations = layout.poses;
    }

    /// <summary>
    /// Holds one read at a time: a ReadAhead for another folder replaces the entry, and the
    /// replaced task still runs to its end for whoever holds it.
    /// </summary>
    static (string root, Task<CharacterRigData> work)? s_ahead;
    static readonly object s_aheadGate = new();

    /// <summary>
    /// Drops the pending read on an engine reset, so a later Load reads the folder again. The
    /// running task is not cancelled, only forgotten.
    /// </summary>
    static CharacterRigData()
    {
        EngineRuntime.onReset += static () => { lock (s_aheadGate) s_ahead = null; };
    }

    /// <summary>
    /// Starts loading the rig below <paramref name="contentRoot"/> on a worker; the next <see cref="Load"/> of that
    /// folder takes it (waiting if it is not done) instead of reading it again. Done once it is ready.
    /// </summary>
    public static Task<CharacterRigData> ReadAhead(string contentRoot)
    {
        // The full path is the key, so a relative and an absolute spelling of one folder meet in
        // the same entry.
        string root = Path.GetFullPath(contentRoot);
        lock (s_aheadGate)
        {
            // A second call for the same folder shares the first task, even one that has already
            // failed, until Load takes it or a reset clears it.
            if (s_ahead is { } ahead && ahead.root == root) return ahead.work;
            var work = Task.Run(() => Read(root));
            s_ahead = (root, work);
            return work;
        }
    }

    /// <summary>Loads the rig and the art below <paramref name="contentRoot"/> (the content folder).</summary>
    public static CharacterRigData Load(string contentRoot)
    {
        string root = Path.GetFullPath(contentRoot);
        Task<CharacterRigData>? ahead = null;
        lock (s_aheadGate)
        {
            if (s_ahead is { } a && a.root == root)
            {
                ahead = a.work;
                // Cleared as it is taken, so a second Load of the folder reads afresh and gets its
                // own rig. The wait happens after the lock is released, so other callers are not
                // held up by a slow read.
                s_ahead = null;
            }
        }
        // A faulted read ahead throws its own exception here, as reading now would.
        return ahead is null ? Read(root) : ahead.GetAwaiter().GetResult();
    }

    static CharacterRigData Read(string contentRoot)
    {
        var art = ArtLibrary.Load(Path.Combine(contentRoot, "art"));
        SkeletonData skeleton;
        try { skeleton = SkeletonJson.ReadFile(Path.Combine(contentRoot, SkeletonFile)); }
        catch (SkeletonDataException e)
        {
            // Rethrown with the layout-relative file name and the position kept, so a bad skeleton
            // is reported as an art format error.
            throw new ArtFormatException(SkeletonFile, e.Line, e.Column, e.Reason, e);
        }
        var layout = Layout.Read(JDoc.ReadFile(Path.Combine(contentRoot, LayoutFile), LayoutFile), skeleton);
        return Build(skeleton, art, layout);
    }

    /// <summary>Builds from already read parts (tests).</summary>
    public static CharacterRigData FromTexts(SkeletonData skeleton, ArtLibrary art, string layoutJson) =>
        Build(skeleton, art, Layout.Read(JDoc.Parse(layoutJson, LayoutFile), skeleton));

    /// <summary>
    /// Changes the given skeleton by adding skins to it. Building twice on one skeleton with the
    /// same sets therefore throws on the first name that is already a skin.
    /// </summary>
    static CharacterRigData Build(SkeletonData skeleton, ArtLibrary art, Layout layout)
    {
        // Skeleton slot to owning type, the reverse of the layout's lists. Layout.Read lets no
        // slot be claimed twice, so the second loop cannot overwrite a body slot.
        var slotOwner = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var s in layout.bodySlots) slotOwner[s] = ArtSet.BaseType;
        foreach (var (type, slots) in layout.owners)
            foreach (var s in slots) slotOwner[s] = type;

        // Attachment names the animations switch slots to: every set drawing in such a slot must provide them.
        var keyedNames = new Dictionary<int, HashSet<string>>();
        foreach (var anim in skeleton.animations)
            foreach (var tl in anim.timelines.OfType<AttachmentTimeline>())
                for (int f = 0; f < tl.frameCount; f++)
                    if (tl.GetName(f) is { } n)
                    {
                        // Keyed by slot index and gathered over all animations: if one switches
                        // slot 5 to "open" and another to "closed", the set for 5 holds both. Keys
                        // without a name are skipped and demand nothing.
                        if (!keyedNames.TryGetValue(tl.slotIndex, out var set)) keyedNames[tl.slotIndex] = set = new HashSet<string>(StringComparer.Ordinal);
                        set.Add(n);
                    }

        foreach (var set in art.sets)
        {
            // Backgrounds and decors are shown whole behind the character, never on the skeleton.
            if (set.isPicture)
            {
                // A picture set gets no skin and skips the slot checks below, but its name still
                // may not match an existing skin.
                if (skeleton.FindSkin(set.name) != null)
                    throw set.Error($"set \"{set.name}\" has the name of a skin already in {SkeletonFile}");
                continue;
            }
            if (set.type != ArtSet.BaseType && !layout.owners.ContainsKey(set.type))
                throw set.Error($"set \"{set.name}\" has type \"{set.type}\", which is neither \"Base\" nor a catalogue slot of {LayoutFile}");
            // Skins added earlier in this loop count too, so this also catches two worn sets with
            // the same name.
            if (skeleton.FindSkin(set.name) != null)
                throw set.Error($"set \"{set.name}\" has the name of a skin already in {SkeletonFile}");
            var skin = new Skin(set.name);
            var usedSlots = new HashSet<int>();
            foreach (var part in set.parts)
            {
                var slot = skeleton.FindSlot(part.slot)
                    ?? throw set.Error($"set \"{set.name}\" part \"{part.partName}\" (template \"{set.template}\") draws in slot \"{part.slot}\", which the skeleton does not have");
                // The lookup cannot miss: FindSlot has just found the slot, and Layout.Read
                // refuses a skeleton with an unclaimed one.
                if (slotOwner[part.slot] != set.type)
                    throw set.Error($"set \"{set.name}\" of type \"{set.type}\" draws in slot \"{part.slot}\", which belongs to \"{slotOwner[part.slot]}\"");
                if (skin.GetAttachment(slot.index, part.attachment) != null)
                    throw set.Error($"set \"{set.name}\" has two parts for attachment \"{part.attachment}\" of slot \"{part.slot}\"");
                // The pivot is the anchor as a fraction of the size, with y flipped from down to
                // up. A 200×100 part anchored at (50, 25) gets pivotX 0.25 and pivotY 0.75.
                skin.SetAttachment(slot.index, part.attachment, new VectorAttachment(part.attachment, part.art)
                {
                    width = part.size.X,
                    height = part.size.Y,
                    pivotX = part.anchor.X / part.size.X,
                    pivotY = 1f - part.anchor.Y / part.size.Y,
                });
                usedSlots.Add(slot.index);
            }
            // Waits until all parts are in, since the attachments of one slot can come from
            // several parts. Slots the set does not draw in are not tested, so a set need not
            // cover them.
            foreach (int si in usedSlots)
                if (keyedNames.TryGetValue(si, out var names))
                    foreach (var n in names)
                        if (skin.GetAttachment(si, n) == null)
                            throw set.Error($"set \"{set.name}\" draws in slot \"{skeleton.slots[si].name}\" but has no attachment \"{n}\", which an animation switches that slot to");
            skeleton.AddSkin(skin);
        }
        // A base skin must be an art set of type "Base"; a skin that exists only in the skeleton
        // file is refused.
        foreach (var (name, at) in layout.baseSkinNodes)
            if (art.FindSet(name) is not { type: ArtSet.BaseType })
                throw at.Error($"base skin \"{name}\" is not a set of type \"Base\"");
        // Must follow the loop over the sets, which is what makes their names findable as skins.
        // An empty name means no default and passes.
        foreach (var (name, at) in layout.defaultNodes)
            if (name.Length > 0 && skeleton.FindSkin(name) == null)
                throw at.Error($"no set or skin named \"{name}\"");
        return new CharacterRigData(skeleton, art, layout);
    }

    /// <summary>A texture source that rasterises (or reads from the cache) this rig's art.</summary>
    public SkeletonTextureSource TextureSource(ArtTextureCache cache) => new(vectorArt: cache.Get);

    /// <summary>Which catalogue slot (or "Base") a skeleton slot belongs to; null for a slot nobody owns.</summary>
    public string? OwnerOf(string slot)
    {
        // Body slots are kept apart from owners, so they need their own test. For a slot of this
        // skeleton an owner is always found; null means the name is not one of its slots.
        if (bodySlots.Contains(slot)) return ArtSet.BaseType;
        foreach (var (type, slots) in owners)
            if (slots.Contains(slot)) return type;
        return null;
    }

    /// <summary>
    /// The parsed layout plus the JSON nodes of names that only Build can check, once the art is
    /// known. Keeping the nodes lets those late errors point at the place in the file.
    /// </summary>
    sealed class Layout
    {
        public readonly Dictionary<string, IReadOnlyList<string>> owners = new(StringComparer.Ordinal);
        public List<string> bodySlots = new();
        public List<string> baseSkins = new();
        public readonly List<(string, JValue)> baseSkinNodes = new();
        public readonly List<(string, JValue)> defaultNodes = new();
        public string defaultShirt = "", defaultPants = "", idle = "";
        public List<string> poses = new();

        public static Layout Read(JDoc doc, SkeletonData skeleton)
        {
            var root = doc.root;
            root.CheckKeys("the rig layout", "bodySlots", "baseSkins", "defaultShirt", "defaultPants", "idle", "poses", "owners", "meta");
            var l = new Layout();
            // Shared by all SlotList calls, so a slot listed twice throws whether the repeat is in
            // the same list or under another owner.
            var claimed = new Dictionary<string, string>(StringComparer.Ordinal);
            List<string> SlotList(JValue v, string owner)
            {
                var list = new List<string>();
                foreach (var item in v.ExpectArray($"the slots of {owner}"))
                {
                    string s = item.ExpectString("a slot name");
                    if (skeleton.FindSlot(s) == null) throw item.Error($"{SkeletonFile} has no slot \"{s}\"");
                    if (claimed.TryGetValue(s, out var other)) throw item.Error($"slot \"{s}\" is claimed by both {other} and {owner}");
                    claimed[s] = owner;
                    list.Add(s);
                }
                return list;
            }
            var body = root.Get("bodySlots") ?? throw root.Error("the rig layout needs \"bodySlots\"");
            l.bodySlots = SlotList(body, "the body");
            var ownersNode = root.Get("owners") ?? throw root.Error("the rig layout needs \"owners\"");
            foreach (var m in ownersNode.ExpectObject("\"owners\""))
            {
                // Slots given to "Base" here would be absent from bodySlots, and so would not take
                // the body colour.
                if (m.key == ArtSet.BaseType) throw doc.Error(m.keyOffset, "\"Base\" is the body; list its slots in \"bodySlots\"");
                l.owners[m.key] = SlotList(m.value, $"\"{m.key}\"");
            }
            // Runs after both kinds of list are read. Build relies on it when it looks up a part's
            // owner, so a slot added to the skeleton must also be added to the layout.
            foreach (var slot in skeleton.slots)
                if (!claimed.ContainsKey(slot.name)) throw ownersNode.Error($"skeleton slot \"{slot.name}\" belongs to no catalogue slot and is not a body slot");
            // Optional, like the defaults and the poses: a missing key leaves the list or string
            // empty. The order is kept, and CharacterPreview.Dress adds the skins in that order.
            if (root.Get("baseSkins") is { } bs)
                foreach (var item in bs.ExpectArray("\"baseSkins\""))
                {
                    l.baseSkins.Add(item.ExpectString("a base skin"));
                    l.baseSkinNodes.Add((l.baseSkins[^1], item));
                }
            if (root.Get("defaultShirt") is { } ds) { l.defaultShirt = ds.ExpectString("\"defaultShirt\""); l.defaultNodes.Add((l.defaultShirt, ds)); }
            if (root.Get("defaultPants") is { } dp) { l.defaultPants = dp.ExpectString("\"defaultPants\""); l.defaultNodes.Add((l.defaultPants, dp)); }
            // Required, unlike the poses, and checked at once because the animations come from the
            // skeleton and not from the art.
            var idle = root.Get("idle") ?? throw root.Error("the rig layout needs \"idle\"");
            l.idle = idle.ExpectString("\"idle\"");
            if (skeleton.FindAnimation(l.idle) == null) throw idle.Error($"{SkeletonFile} has no animation \"{l.idle}\"");
            if (root.Get("poses") is { } poses)
                foreach (var item in poses.ExpectArray("\"poses\""))
                {
                    string p = item.ExpectString("a pose");
                    if (skeleton.FindAnimation(p) == null) throw item.Error($"{SkeletonFile} has no animation \"{p}\"");
                    l.poses.Add(p);
                }
            return l;
        }
    }
}
