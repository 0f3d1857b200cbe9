/*
 * Turns skeleton JSON into a SkeletonData, either whole or not at all. The public entry points
 * come together in the byte-array Read, which parses the bytes into a JsonTree and hands it to a
 * new Loader. The Loader fills one SkeletonData in a fixed order (bones, slots, skins,
 * animations), because each later section looks up names that earlier ones added. Small shape
 * helpers check the kind of each node before its contents are used and raise errors through the
 * tree, which ties them to a place in the source.
 */
using System.Globalization;

namespace Engine.Skeleton;

/// <summary>
/// Reads skeleton data from our JSON format (described in FORMAT.md beside this file). Every fault, from a
/// missing file to a key time that goes backwards, raises <see cref="SkeletonDataException"/> naming the file
/// and position; nothing half-loaded is ever returned.
/// </summary>
public static class SkeletonJson
{
    /// <summary>
    /// Load compares for equality, so a file with a lower or a higher number is refused alike.
    /// Raising this constant makes the loader reject files that still carry the previous number.
    /// </summary>
    public const int FormatVersion = 1;

    /// <summary>
    /// Reads the whole file into memory, then passes the path on as the source name, so parse
    /// errors carry it and the rig can take its default name from it.
    /// </summary>
    public static SkeletonData ReadFile(string path)
    {
        // Stands outside the try because ArgumentNullException is an ArgumentException: inside, a
        // null path would be reported as an unreadable file instead of a caller's mistake.
        ArgumentNullException.ThrowIfNull(path);
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Line and column 0 mean no position, so the message has only the path and the reason.
            // An empty path also ends here, since File.ReadAllBytes raises ArgumentException for
            // it.
            throw new SkeletonDataException(path, 0, 0, "cannot read the file: " + e.Message, e);
        }
        return Read(bytes, path);
    }

    /// <summary>
    /// Encodes the text as UTF-8 first, so strings and files share one parser and error columns
    /// count bytes in both cases. Null text is parsed as empty text rather than raising
    /// ArgumentNullException.
    /// </summary>
    public static SkeletonData Read(string json, string sourceName) => Read(JsonTree.Utf8(json ?? ""), sourceName);

    /// <summary>
    /// The sourceName need not be an existing file. It labels errors, becomes the data's source and
    /// supplies the rig's name when the JSON gives none.
    /// </summary>
    public static SkeletonData Read(byte[] utf8, string sourceName)
    {
        ArgumentNullException.ThrowIfNull(utf8);
        ArgumentNullException.ThrowIfNull(sourceName);
        var tree = JsonTree.Parse(utf8, sourceName);
        return new Loader(tree).Load();
    }

    /// <summary>Like <see cref="ReadFile"/> but returns the error instead of throwing it.</summary>
    public static bool TryReadFile(string path, out SkeletonData? data, out SkeletonDataException? error)
    {
        // Only SkeletonDataException becomes a false result. A null path still throws
        // ArgumentNullException, as it does in ReadFile. Exactly one of data and error is non-null
        // on return.
        try
        {
            data = ReadFile(path);
            error = null;
            return true;
        }
        catch (SkeletonDataException e)
        {
            data = null;
            error = e;
            return false;
        }
    }

    /// <summary>
    /// Serves a single read: it holds the SkeletonData under construction and the tree that
    /// supplies error positions. Load is meant to run once per instance, as a second run would add
    /// to the same data.
    /// </summary>
    sealed class Loader(JsonTree tree)
    {
        readonly SkeletonData _data = new();

        /// <summary>
        /// The order of the calls below matters, not the order of the sections in the JSON: slots
        /// need bones, skins need slots, and animations need both. Only "version" and "bones" are
        /// required.
        /// </summary>
        public SkeletonData Load()
        {
            var root = Object(tree.root, "the skeleton file");
            Keys(root, "the skeleton file", "version", "name", "meta", "bones", "slots", "skins", "animations");
            // The number is compared as a float, so 1 and 1.0 both pass while 1.5 is refused.
            var version = root.Get("version") ?? throw tree.Error(root, "missing \"version\"");
            if (Number(version, "version") != FormatVersion)
                throw tree.Error(version, $"unsupported version {Number(version, "version")}; this runtime reads version {FormatVersion}");
            // Without a "name", a source of "rigs/hero.json" gives the name "hero". An empty
            // string counts as given and is kept, but a JSON null is an error because OptString
            // insists on a string.
            _data.name = OptString(root, "name") ?? Path.GetFileNameWithoutExtension(tree.fileName);
            _data.source = tree.fileName;

            var bones = root.Get("bones") ?? throw tree.Error(root, "missing \"bones\"");
            ReadBones(Array(bones, "bones"));
            if (root.Get("slots") is { } slots) ReadSlots(Array(slots, "slots"));
            if (root.Get("skins") is { } skins) ReadSkins(Object(skins, "skins"));
            if (root.Get("animations") is { } animations) ReadAnimations(Object(animations, "animations"));
            return _data;
        }

        /// <summary>
        /// Adds bones in array order. A parent is searched among the bones added so far, so parents
        /// must precede children, which also rules out cycles and a bone that is its own parent.
        /// </summary>
        void ReadBones(JNode array)
        {
            if (array.items!.Count == 0) throw tree.Error(array, "a skeleton needs at least one bone");
            foreach (var node in array.items)
            {
                Object(node, "a bone");
                Keys(node, "a bone", "name", "parent", "x", "y", "rotation", "scaleX", "scaleY", "length");
                string name = Name(node, "bone");
                if (_data.FindBone(name) != null) throw tree.Error(node.Get("name")!, $"duplicate bone \"{name}\"");
                BoneData? parent = null;
                // A missing "parent" and an explicit null mean the same: the bone is added without
                // a parent.
                if (node.Get("parent") is { isNull: false } parentNode)
                {
                    string parentName = String(parentNode, "parent");
                    parent = _data.FindBone(parentName)
                        ?? throw tree.Error(parentNode, $"bone \"{name}\": parent \"{parentName}\" is not a bone listed before it");
                }
                var bone = _data.AddBone(name, parent);
                bone.x = OptNumber(node, "x", 0f);
                bone.y = OptNumber(node, "y", 0f);
                bone.rotation = OptNumber(node, "rotation", 0f);
                bone.scaleX = OptNumber(node, "scaleX", 1f);
                bone.scaleY = OptNumber(node, "scaleY", 1f);
                bone.length = OptNumber(node, "length", 0f);
                // The node is known to exist here: a missing "length" gives 0, which never gets
                // into this branch.
                if (bone.length < 0f) throw tree.Error(node.Get("length")!, $"bone \"{name}\": length must not be negative");
            }
        }

        /// <summary>
        /// Array order is the order in which slots are added. The bone is required and must
        /// resolve, while a missing colour leaves the value that the new slot already has.
        /// </summary>
        void ReadSlots(JNode array)
        {
            foreach (var node in array.items!)
            {
                Object(node, "a slot");
                Keys(node, "a slot", "name", "bone", "color", "attachment");
                string name = Name(node, "slot");
                if (_data.FindSlot(name) != null) throw tree.Error(node.Get("name")!, $"duplicate slot \"{name}\"");
                var boneNode = node.Get("bone") ?? throw tree.Error(node, $"slot \"{name}\": missing \"bone\"");
                string boneName = String(boneNode, "bone");
                var bone = _data.FindBone(boneName) ?? throw tree.Error(boneNode, $"slot \"{name}\": unknown bone \"{boneName}\"");
                var slot = _data.AddSlot(name, bone);
                if (node.Get("color") is { } color) slot.color = ParseColor(color);
                // Kept as a plain name and not looked up, since the skins that hold attachments
                // are read after the slots. Null is treated like a missing key.
                if (node.Get("attachment") is { isNull: false } attachment) slot.attachmentName = String(attachment, "attachment");
            }
        }

        /// <summary>
        /// Walks three nested objects: skin name, slot name, attachment name. These keys are free
        /// names, so they are checked for emptiness or looked up instead of being compared with a
        /// fixed key list.
        /// </summary>
        void ReadSkins(JNode skins)
        {
            foreach (var skinProp in skins.properties!)
            {
                if (skinProp.Key.Length == 0) throw tree.Error(skinProp.KeyOffset, "a skin name must not be empty");
                var skin = new Skin(skinProp.Key);
                foreach (var slotProp in Object(skinProp.Value, $"skin \"{skin.name}\"").properties!)
                {
                    var slot = _data.FindSlot(slotProp.Key)
                        ?? throw tree.Error(slotProp.KeyOffset, $"skin \"{skin.name}\": unknown slot \"{slotProp.Key}\"");
                    foreach (var attProp in Object(slotProp.Value, $"skin \"{skin.name}\", slot \"{slot.name}\"").properties!)
                    {
                        if (attProp.Key.Length == 0) throw tree.Error(attProp.KeyOffset, "an attachment name must not be empty");
                        // Stored under the slot's index together with the attachment name, so the
                        // same name may be used under different slots of one skin.
                        skin.SetAttachment(slot.index, attProp.Key, ReadAttachment(attProp.Key, attProp.Value, skin.name));
                    }
                }
                _data.AddSkin(skin);
            }
        }

        /// <summary>
        /// Picks the concrete class by "type", then fills the placement fields through the shared
        /// QuadAttachment base. The type must be known before the keys are checked, because a
        /// region allows "path" and a vector allows "art"; using the other's key is an error.
        /// </summary>
        Attachment ReadAttachment(string name, JNode node, string skinName)
        {
            string where = $"skin \"{skinName}\", attachment \"{name}\"";
            Object(node, where);
            string type = OptString(node, "type") ?? "region";
            QuadAttachment attachment;
            switch (type)
            {
                case "region":
                    Keys(node, where, "type", "path", "x", "y", "rotation", "scaleX", "scaleY", "width", "height", "pivotX", "pivotY", "color");
                    // A region "arm" without "path" uses "arm" as its path too. An empty path
                    // raises an error instead of falling back to the name.
                    attachment = new RegionAttachment(name, NonEmpty(node, "path", where) ?? name);
                    break;
                case "vector":
                    Keys(node, where, "type", "art", "x", "y", "rotation", "scaleX", "scaleY", "width", "height", "pivotX", "pivotY", "color");
                    attachment = new VectorAttachment(name, NonEmpty(node, "art", where) ?? name);
                    break;
                default:
                    throw tree.Error(node.Get("type")!, $"{where}: unknown type \"{type}\" (expected \"region\" or \"vector\")");
            }
            attachment.x = OptNumber(node, "x", 0f);
            attachment.y = OptNumber(node, "y", 0f);
            attachment.rotation = OptNumber(node, "rotation", 0f);
            attachment.scaleX = OptNumber(node, "scaleX", 1f);
            attachment.scaleY = OptNumber(node, "scaleY", 1f);
            attachment.width = Size(node, "width", where);
            attachment.height = Size(node, "height", where);
            attachment.pivotX = OptNumber(node, "pivotX", 0.5f);
            attachment.pivotY = OptNumber(node, "pivotY", 0.5f);
            if (node.Get("color") is { } color) attachment.color = ParseColor(color);
            return attachment;
        }

        /// <summary>
        /// Reads a required dimension. Unlike the optional numbers it has no default, so a missing
        /// width or height is an error; zero is accepted.
        /// </summary>
        float Size(JNode node, string key, string where)
        {
            var value = node.Get(key) ?? throw tree.Error(node, $"{where}: missing \"{key}\"");
            float size = Number(value, key);
            if (size < 0f) throw tree.Error(value, $"{where}: \"{key}\" must not be negative");
            return size;
        }

        /// <summary>
        /// Collects the timelines of all bones and slots of an animation in one list before
        /// building it. Both sections are optional, so an animation may have an empty list.
        /// </summary>
        void ReadAnimations(JNode animations)
        {
            foreach (var prop in animations.properties!)
            {
                if (prop.Key.Length == 0) throw tree.Error(prop.KeyOffset, "an animation name must not be empty");
                string where = $"animation \"{prop.Key}\"";
                var node = Object(prop.Value, where);
                Keys(node, where, "duration", "bones", "slots");
                var timelines = new List<Timeline>();
                if (node.Get("bones") is { } bones)
                {
                    foreach (var boneProp in Object(bones, where + " bones").properties!)
                    {
                        var bone = _data.FindBone(boneProp.Key)
                            ?? throw tree.Error(boneProp.KeyOffset, $"{where}: unknown bone \"{boneProp.Key}\"");
                        string w = $"{where}, bone \"{bone.name}\"";
                        var boneNode = Object(boneProp.Value, w);
                        Keys(boneNode, w, "rotate", "translate", "scale");
                        // Keys with two arguments is the overload that checks for a non-empty
                        // array and returns it. The one with extra strings checks property names.
                        if (boneNode.Get("rotate") is { } r) timelines.Add(ReadRotate(bone.index, Keys(r, w + " rotate")));
                        if (boneNode.Get("translate") is { } t)
                        {
                            // KeyCount has to run before ReadPair: it proves that the node is a
                            // non-empty array, which ReadPair takes for granted, and it sizes the
                            // timeline to exactly one frame per key.
                            var tl = new TranslateTimeline(bone.index, KeyCount(t, w + " translate"));
                            timelines.Add(ReadPair(tl, tl.SetFrame, t, 0f, w + " translate"));
                        }
                        if (boneNode.Get("scale") is { } s)
                        {
                            var sl = new ScaleTimeline(bone.index, KeyCount(s, w + " scale"));
                            timelines.Add(ReadPair(sl, sl.SetFrame, s, 1f, w + " scale"));
                        }
                    }
                }
                if (node.Get("slots") is { } slots)
                {
                    foreach (var slotProp in Object(slots, where + " slots").properties!)
                    {
                        var slot = _data.FindSlot(slotProp.Key)
                            ?? throw tree.Error(slotProp.KeyOffset, $"{where}: unknown slot \"{slotProp.Key}\"");
                        string w = $"{where}, slot \"{slot.name}\"";
                        var slotNode = Object(slotProp.Value, w);
                        Keys(slotNode, w, "color", "attachment");
                        if (slotNode.Get("color") is { } c) timelines.Add(ReadColor(slot.index, Keys(c, w + " color"), w + " color"));
                        if (slotNode.Get("attachment") is { } a) timelines.Add(ReadAttachmentKeys(slot.index, Keys(a, w + " attachment"), w + " attachment"));
                    }
                }
                // Stays null when the file has no "duration", which leaves the choice of length to
                // the Animation constructor.
                float? duration = null;
                var durationNode = node.Get("duration");
                if (durationNode != null) duration = Number(durationNode, "duration");
                Animation animation;
                try
                {
                    animation = new Animation(prop.Key, timelines, duration);
                }
                catch (ArgumentOutOfRangeException)
                {
                    // Translates the constructor's range error into one that points at the
                    // "duration" value, so callers of the loader see the usual exception type with
                    // a position.
                    throw tree.Error(durationNode!, $"{where}: \"duration\" is shorter than its last key");
                }
                _data.AddAnimation(animation);
            }
        }

        /// <summary>
        /// Fills frame i from key i. A key without "angle" means 0, not the angle of the key before
        /// it.
        /// </summary>
        RotateTimeline ReadRotate(int boneIndex, JNode keys)
        {
            var timeline = new RotateTimeline(boneIndex, keys.items!.Count);
            // Any value below zero works as a start: it lets a first key at time 0 pass the
            // strictly-later test in KeyTime.
            float last = -1f;
            for (int i = 0; i < keys.items.Count; i++)
            {
                var key = keys.items[i];
                Object(key, "a rotate key");
                Keys(key, "a rotate key", "time", "angle", "curve");
                float time = KeyTime(key, ref last);
                timeline.SetFrame(i, time, OptNumber(key, "angle", 0f));
                timeline.SetCurve(i, ReadCurve(key));
            }
            return timeline;
        }

        /// <summary>
        /// Shared by translate and scale. SetFrame comes in as a delegate on the same timeline
        /// object, while curves are set through the CurveTimeline base; passing a delegate of
        /// another timeline would split frames from curves.
        /// </summary>
        CurveTimeline ReadPair(CurveTimeline timeline, Action<int, float, float, float> setFrame, JNode keys, float fallback, string where)
        {
            float last = -1f;
            for (int i = 0; i < keys.items!.Count; i++)
            {
                var key = keys.items[i];
                Object(key, "a key of " + where);
                Keys(key, "a key of " + where, "time", "x", "y", "curve");
                float time = KeyTime(key, ref last);
                // The fallback applies to each axis of each key. A scale key with only "x": 2
                // stores (2, 1), and a translate key with only "x": 2 stores (2, 0).
                float x = OptNumber(key, "x", fallback), y = OptNumber(key, "y", fallback);
                setFrame(i, time, x, y);
                timeline.SetCurve(i, ReadCurve(key));
            }
            return timeline;
        }

        ColorTimeline ReadColor(int slotIndex, JNode keys, string where)
        {
            var timeline = new ColorTimeline(slotIndex, keys.items!.Count);
            float last = -1f;
            for (int i = 0; i < keys.items.Count; i++)
            {
                var key = keys.items[i];
                Object(key, "a key of " + where);
                Keys(key, "a key of " + where, "time", "color", "curve");
                float time = KeyTime(key, ref last);
                var color = key.Get("color") ?? throw tree.Error(key, $"{where}: a key without \"color\"");
                timeline.SetFrame(i, time, ParseColor(color));
                timeline.SetCurve(i, ReadCurve(key));
            }
            return timeline;
        }

        /// <summary>
        /// Has no "curve" among its allowed keys: attachment keys carry only a time and a name.
        /// </summary>
        AttachmentTimeline ReadAttachmentKeys(int slotIndex, JNode keys, string where)
        {
            var timeline = new AttachmentTimeline(slotIndex, keys.items!.Count);
            float last = -1f;
            for (int i = 0; i < keys.items.Count; i++)
            {
                var key = keys.items[i];
                Object(key, "a key of " + where);
                Keys(key, "a key of " + where, "time", "name");
                float time = KeyTime(key, ref last);
                // Absent and null differ here: a missing "name" is an error, while null is stored
                // as a null frame name.
                var name = key.Get("name") ?? throw tree.Error(key, $"{where}: a key without \"name\" (use null to hide the slot)");
                timeline.SetFrame(i, time, name.isNull ? null : String(name, "name"));
            }
            return timeline;
        }

        /// <summary>
        /// Enforces strictly rising times across one timeline; the caller holds last and passes it
        /// for each key in turn. A missing "time" counts as 0, so only the first key can omit it.
        /// Times 0, 0.5, 0.5 fail at the third key, because 0.5 is not greater than 0.5.
        /// </summary>
        float KeyTime(JNode key, ref float last)
        {
            var node = key.Get("time");
            float time = node == null ? 0f : Number(node, "time");
            if (time < 0f) throw tree.Error(node!, "key time must not be negative");
            if (time <= last) throw tree.Error(node ?? key, $"key time {Fmt(time)} does not come after the previous key at {Fmt(last)}");
            last = time;
            return time;
        }

        /// <summary>
        /// Accepts a keyword or four numbers, and treats a missing "curve" as linear. The array
        /// length is tested before the items are indexed.
        /// </summary>
        Curve ReadCurve(JNode key)
        {
            var node = key.Get("curve");
            if (node == null) return Curve.linear;
            if (node.kind == JKind.String)
            {
                return node.text switch
                {
                    "linear" => Curve.linear,
                    "stepped" => Curve.stepped,
                    _ => throw tree.Error(node, $"unknown curve \"{node.text}\" (expected \"linear\", \"stepped\" or four Bézier numbers)"),
                };
            }
            if (node.kind != JKind.Array || node.items!.Count != 4)
                throw tree.Error(node, "a curve is \"linear\", \"stepped\" or an array of four numbers [c1x, c1y, c2x, c2y]");
            float c1x = Number(node.items[0], "curve"), c1y = Number(node.items[1], "curve");
            float c2x = Number(node.items[2], "curve"), c2y = Number(node.items[3], "curve");
            // Only the x values are limited to 0..1. The y values just have to be finite, so they
            // may lie outside that range.
            if (c1x < 0f || c1x > 1f) throw tree.Error(node.items[0], "Bézier control x must lie in 0..1");
            if (c2x < 0f || c2x > 1f) throw tree.Error(node.items[2], "Bézier control x must lie in 0..1");
            return Curve.Bezier(c1x, c1y, c2x, c2y);
        }

        /// <summary>
        /// "#FF8000" gives red 255/255 = 1, green 128/255 ≈ 0.502, blue 0 and alpha 1. Upper and
        /// lower case digits both work.
        /// </summary>
        Color ParseColor(JNode node)
        {
            if (node.kind != JKind.String) throw tree.Error(node, "a colour is a string \"#RRGGBB\" or \"#RRGGBBAA\"");
            string s = node.text!;
            if (s.Length is not (7 or 9) || s[0] != '#') throw tree.Error(node, $"bad colour \"{s}\": expected \"#RRGGBB\" or \"#RRGGBBAA\"");
            Span<float> c = stackalloc float[4];
            // Set before the loop because seven characters give (7 - 1) / 2 = 3 rounds, which
            // leave alpha untouched; nine characters give 4 rounds and overwrite it.
            c[3] = 1f;
            for (int i = 0; i < (s.Length - 1) / 2; i++)
            {
                // Pair i starts at character 1 + 2i, just past the '#'. AllowHexSpecifier alone
                // permits no sign or white space, so such pairs are rejected too.
                if (!byte.TryParse(s.AsSpan(1 + i * 2, 2), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out byte b))
                    throw tree.Error(node, $"bad colour \"{s}\": not hexadecimal");
                c[i] = b / 255f;
            }
            return new Color(c[0], c[1], c[2], c[3]);
        }

        // Shape helpers: each names what was expected where.

        JNode Object(JNode node, string what) =>
            node.kind == JKind.Object ? node : throw tree.Error(node, $"{what} must be an object");

        JNode Array(JNode node, string what) =>
            node.kind == JKind.Array ? node : throw tree.Error(node, $"\"{what}\" must be an array");

        /// <summary>
        /// Returns the node so that the check can be wrapped around an argument. Readers that
        /// receive the result can use items without testing for null or an empty list.
        /// </summary>
        JNode Keys(JNode node, string where)
        {
            if (node.kind != JKind.Array) throw tree.Error(node, $"{where} must be an array of keys");
            if (node.items!.Count == 0) throw tree.Error(node, $"{where} has no keys");
            return node;
        }

        int KeyCount(JNode node, string where) => Keys(node, where).items!.Count;

        /// <summary>
        /// Rejects properties outside the list, so a misspelt optional key such as "rotaton" is
        /// reported at its own position instead of silently giving the default. Expects an object
        /// node. System.Array is written in full because the Array method above hides the short
        /// name.
        /// </summary>
        void Keys(JNode node, string where, params string[] allowed)
        {
            foreach (var p in node.properties!)
                if (System.Array.IndexOf(allowed, p.Key) < 0)
                    throw tree.Error(p.KeyOffset, $"{where}: unknown key \"{p.Key}\"");
        }

        string Name(JNode node, string what)
        {
            var n = node.Get("name") ?? throw tree.Error(node, $"a {what} without \"name\"");
            string name = String(n, "name");
            if (name.Length == 0) throw tree.Error(n, $"a {what} name must not be empty");
            return name;
        }

        string String(JNode node, string key) =>
            node.kind == JKind.String ? node.text! : throw tree.Error(node, $"\"{key}\" must be a string");

        /// <summary>
        /// Null means that the key is absent. A key that is present with a JSON null fails in
        /// String, so callers that accept null test isNull themselves.
        /// </summary>
        string? OptString(JNode obj, string key) => obj.Get(key) is { } n ? String(n, key) : null;

        /// <summary>
        /// Lets an absent key through as null, for use with ??, but refuses an empty string, which
        /// ?? would not replace.
        /// </summary>
        string? NonEmpty(JNode obj, string key, string where)
        {
            string? s = OptString(obj, key);
            if (s is { Length: 0 }) throw tree.Error(obj.Get(key)!, $"{where}: \"{key}\" must not be empty");
            return s;
        }

        /// <summary>
        /// The finite test follows the narrowing to float, because a valid JSON number can overflow
        /// there: 1e39 becomes infinity and is reported as out of range.
        /// </summary>
        float Number(JNode node, string key)
        {
            if (node.kind != JKind.Number) throw tree.Error(node, $"\"{key}\" must be a number");
            float f = (float)node.number;
            if (!float.IsFinite(f)) throw tree.Error(node, $"\"{key}\" is out of range");
            return f;
        }

        /// <summary>
        /// The fallback covers only a missing key; a value of the wrong kind is still an error.
        /// </summary>
        float OptNumber(JNode obj, string key, float fallback) => obj.Get(key) is { } n ? Number(n, key) : fallback;

        /// <summary>
        /// Formats times for messages with at most three decimals and a point in every culture.
        /// Times closer than that can print alike: 0.5001 and 0.5 both show as 0.5.
        /// </summary>
        static string Fmt(float f) => f.ToString("0.###", CultureInfo.InvariantCulture);
    }
}
