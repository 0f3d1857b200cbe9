/*
 * Reads parametric art templates and expands them into the parts of a set. Parse checks the
 * structure of a template once and keeps its shapes, lets and defs as JSON, so expressions are
 * evaluated only during Expand. Expand layers the set's parameters and materials over the
 * defaults, then gives every part a scope of its own and lets an Expander turn the shape list into
 * ArtNodes. Scopes nest from template to part to shape, so a name set inside one shape or part
 * does not reach its neighbours. Faults are raised at the JSON value that caused them.
 */
using System.Numerics;
using Engine;

namespace Game.Art;

/// <summary>One picture an item set puts on the rig: where it goes and what it looks like.</summary>
public sealed class ArtPart
{
    /// <summary>Art name, "set/part"; also the name of an override picture.</summary>
    public required string art { get; init; }
    public required string setName { get; init; }
    public required string partName { get; init; }
    /// <summary>
    /// Empty when the part names no slot, as a background or decor must.
    /// </summary>
    public required string slot { get; init; }
    /// <summary>
    /// Equals the slot when the template gives no attachment.
    /// </summary>
    public required string attachment { get; init; }
    /// <summary>Canvas size in art units.</summary>
    public required Vector2 size { get; init; }
    /// <summary>The canvas point (y down) that sits on the slot's bone origin.</summary>
    public required Vector2 anchor { get; init; }
    public required VectorArt picture { get; init; }
}

/// <summary>
/// A parametric template: named number parameters, default materials and parts, each a canvas of shapes whose
/// numbers may be expressions over the parameters. A set (an item or the bare body) expands it with its own
/// parameters and palette into concrete <see cref="VectorArt"/>.
/// </summary>
public sealed class ArtTemplate
{
    /// <summary>
    /// Seeds the "lineWidth" name that outlines and strokes fall back on, so a parameter or let of
    /// that name can change it.
    /// </summary>
    public const float DefaultLineWidth = 3f;

    public string name { get; }
    internal JDoc doc { get; }
    /// <summary>
    /// A list rather than a dictionary, so error messages name the parameters in the order they
    /// were added.
    /// </summary>
    internal readonly List<(string name, double value)> parameters = new();
    internal readonly Dictionary<string, ArtMaterial> materials = new(StringComparer.Ordinal);
    /// <summary>
    /// Kept unevaluated because its values may depend on the parameters of the set being expanded.
    /// </summary>
    readonly JValue? _let;
    /// <summary>
    /// Raw shape lists, expanded anew at each "use" with the names visible there.
    /// </summary>
    readonly Dictionary<string, JValue> _defs = new(StringComparer.Ordinal);
    readonly List<JMember> _parts;

    public IEnumerable<string> parameterNames => parameters.Select(p => p.name);
    public IEnumerable<string> materialNames => materials.Keys;
    public IEnumerable<string> partNames => _parts.Select(p => p.key);

    ArtTemplate(string name, JDoc doc, JValue? let, List<JMember> parts)
    {
        this.name = name;
        this.doc = doc;
        _let = let;
        _parts = parts;
    }

    /// <summary>
    /// Checks keys, names and required entries, and reads default parameters and materials. A bad
    /// expression in a let or a shape passes here and is reported when a set expands the template.
    /// </summary>
    internal static ArtTemplate Parse(JDoc doc, string name)
    {
        var root = doc.root;
        root.CheckKeys("a template", "params", "materials", "let", "defs", "parts", "meta");
        var partsNode = root.Get("parts") ?? throw root.Error("a template needs \"parts\"");
        var parts = partsNode.ExpectObject("\"parts\"");
        if (parts.Count == 0) throw partsNode.Error("a template needs at least one part");
        var let = root.Get("let");
        let?.ExpectObject("\"let\"");
        var t = new ArtTemplate(name, doc, let, parts);
        if (root.Get("defs") is { } defs)
            foreach (var m in defs.ExpectObject("\"defs\""))
            {
                CheckName(doc, m, "def");
                m.value.ExpectArray($"def \"{m.key}\"");
                t._defs[m.key] = m.value;
            }
        if (root.Get("params") is { } ps)
            foreach (var m in ps.ExpectObject("\"params\""))
            {
                CheckName(doc, m, "parameter");
                // Defaults go through ExpectNumber and not through the expression evaluator, so
                // one parameter cannot be written in terms of another; that is what "let" is for.
                t.parameters.Add((m.key, m.value.ExpectNumber($"parameter \"{m.key}\"")));
            }
        if (root.Get("materials") is { } ms)
            foreach (var m in ms.ExpectObject("\"materials\""))
            {
                CheckName(doc, m, "material");
                t.materials[m.key] = ReadMaterial(m.value, $"material \"{m.key}\"");
            }
        foreach (var p in parts)
        {
            p.value.CheckKeys($"part \"{p.key}\"", "slot", "attachment", "size", "anchor", "let", "shapes");
            // Expand reads "size" and "shapes" without a null check and relies on these two tests.
            if (p.value.Get("size") == null) throw p.value.Error($"part \"{p.key}\" needs a \"size\"");
            if (p.value.Get("shapes") == null) throw p.value.Error($"part \"{p.key}\" needs \"shapes\"");
        }
        return t;
    }

    static void CheckName(JDoc doc, JMember m, string what)
    {
        if (m.key.Length == 0 || !(char.IsLetter(m.key[0]) || m.key[0] == '_') || !m.key.All(c => char.IsLetterOrDigit(c) || c == '_'))
            throw doc.Error(m.keyOffset, $"{what} name \"{m.key}\" must be letters, digits and '_', starting with a letter");
    }

    /// <summary>A colour string gives the base and derives the other tones; an object may set any tone itself.</summary>
    internal static ArtMaterial ReadMaterial(JValue v, string what)
    {
        if (v.isString) return ArtMaterial.FromBase(ParseHex(v, v.str!, what));
        // Limits the object to the four tone names, so a misspelt tone is an error and not a
        // silently derived one.
        v.CheckKeys(what, ArtMaterial.Tones);
        var baseNode = v.Get("base") ?? throw v.Error($"{what} needs a \"base\" colour");
        var m = ArtMaterial.FromBase(ParseHex(baseNode, baseNode.ExpectString($"{what} base"), what));
        // Returns the tone the object gives, or the one derived from its base. With just "base"
        // and "shade" written, highlight and outline still come from FromBase.
        Color32 Tone(string key, Color32 fallback) => v.Get(key) is { } t ? ParseHex(t, t.ExpectString($"{what} {key}"), what) : fallback;
        return new ArtMaterial(m.baseColor, Tone("shade", m.shade), Tone("highlight", m.highlight), Tone("outline", m.outline));
    }

    /// <summary>
    /// The leading '#' is demanded here whatever TryParseHex itself accepts, because ColourRef uses
    /// it to tell colours from material names.
    /// </summary>
    internal static Color32 ParseHex(JValue at, string text, string what)
    {
        if (!text.StartsWith('#') || !Color.TryParseHex(text, out var c))
            throw at.Error($"{what}: \"{text}\" is not a colour (#RGB, #RRGGBB or #RRGGBBAA)");
        return c;
    }

    /// <summary>
    /// Expands every part with <paramref name="paramValues"/> over the defaults and <paramref name="palette"/> over the
    /// default materials. Faults point at the template (or the set's value) with the set named.
    /// </summary>
    internal List<ArtPart> Expand(string setName, IReadOnlyList<(string name, double value, JValue at)> paramValues,
        IReadOnlyDictionary<string, (ArtMaterial material, JValue at)> palette)
    {
        // Filled from weakest to strongest: the built-in line width, the template's defaults, then
        // the set's values. Changing the order would change which one wins.
        var scope = new ArtScope();
        scope.Set("lineWidth", DefaultLineWidth);
        foreach (var (n, v) in parameters) scope.Set(n, v);
        foreach (var (n, v, at) in paramValues)
        {
            // An unknown name is refused so that a misspelt parameter does not leave its default
            // quietly in place. The fault is placed at the set's value, not in the template.
            if (!parameters.Any(p => p.name == n))
                throw at.Error($"template \"{name}\" has no parameter \"{n}\" (it has: {string.Join(", ", parameters.Select(p => p.name))})");
            scope.Set(n, v);
        }
        // Works on a copy, since the template is shared: writing the palette into its own
        // materials would recolour the sets expanded after this one.
        var mats = new Dictionary<string, ArtMaterial>(materials, StringComparer.Ordinal);
        foreach (var (n, (m, at)) in palette)
        {
            if (!materials.ContainsKey(n))
                throw at.Error($"template \"{name}\" has no material \"{n}\" (it has: {string.Join(", ", materials.Keys)})");
            mats[n] = m;
        }
        var x = new Expander(mats, _defs);
        var result = new List<ArtPart>();
        try
        {
            // Runs after the set's values are in the scope, so derived numbers follow the set and
            // not the defaults.
            if (_let != null) x.Let(_let, scope);
            foreach (var p in _parts)
            {
                // A scope per part keeps the names of its let out of the other parts.
                var ps = new ArtScope(scope);
                var node = p.value;
                // Comes before the size and anchor are read, so both may use the part's let names.
                if (node.Get("let") is { } let) x.Let(let, ps);
                var size = x.Vec(node.Get("size")!, ps, "\"size\"");
                // Size becomes the picture's canvas, so zero and negative sides are refused and
                // 4096 art units is the largest side allowed.
                if (size.X <= 0 || size.Y <= 0 || size.X > 4096 || size.Y > 4096)
                    throw node.Get("size")!.Error($"part \"{p.key}\" size {Invariant.F(size.X)}×{Invariant.F(size.Y)} must be positive and at most 4096");
                // Without an anchor the centre of the canvas is used: a 200×300 part gets (100,
                // 150).
                var anchor = node.Get("anchor") is { } an ? x.Vec(an, ps, "\"anchor\"") : size / 2;
                // Pictures (backgrounds, decors) have no slot; the set's type decides which is right.
                string slot = node.Get("slot")?.ExpectString("\"slot\"") ?? "";
                string attachment = node.Get("attachment")?.ExpectString("\"attachment\"") ?? slot;
                // The name joins set and part, which makes it the key the library finds the part
                // by.
                var art = new VectorArt($"{setName}/{p.key}", size.X, size.Y);
                x.Shapes(node.Get("shapes")!, ps, art.nodes);
                result.Add(new ArtPart
                {
                    art = art.name, setName = setName, partName = p.key, slot = slot, attachment = attachment,
                    size = size, anchor = anchor, picture = art,
                });
            }
        }
        catch (ArtFormatException e) when (!e.reason.Contains(" (expanding \"", StringComparison.Ordinal))
        {
            // Keeps the file, line and column and adds the set's name, because one template serves
            // many sets. The filter on the catch lets a message that already carries this suffix
            // pass unchanged.
            throw new ArtFormatException(e.file, e.line, e.column, $"{e.reason} (expanding \"{setName}\")", e);
        }
        return result;
    }

    /// <summary>Turns shape descriptions into <see cref="ArtNode"/>s.</summary>
    sealed class Expander(Dictionary<string, ArtMaterial> materials, Dictionary<string, JValue> defs)
    {
        /// <summary>
        /// Bounds one "repeat"; nested repeats multiply, so two levels can still give 65,536
        /// shapes.
        /// </summary>
        const int MaxRepeat = 256;
        /// <summary>
        /// Stops a def that uses itself with a readable error before the recursion could exhaust
        /// the stack.
        /// </summary>
        const int MaxDepth = 24;
        /// <summary>
        /// How many groups and defs are open right now, counted in Build.
        /// </summary>
        int _depth;
        /// <summary>
        /// Handle length, as a share of the radius, for a cubic that imitates a quarter circle.
        /// Arc's formula gives the same value at 90°: 4/3 · tan(22.5°).
        /// </summary>
        const float Kappa = 0.5522848f;

        /// <summary>
        /// A shape key missing from this list is refused, so a new option must be added here as
        /// well as read in Build or Shape.
        /// </summary>
        static readonly string[] s_shapeKeys =
        {
            "path", "ellipse", "rect", "blob", "curve", "limb", "lock", "group", "use",
            "fill", "outline", "stroke", "width", "cap", "opacity", "inner", "if", "let", "repeat", "as", "mirror", "transform", "tension", "bulge", "note",
        };
        /// <summary>
        /// A new geometry needs an entry here, one in s_shapeKeys and a branch in Build.
        /// </summary>
        static readonly string[] s_geometry = { "path", "ellipse", "rect", "blob", "curve", "limb", "lock", "group", "use" };

        /// <summary>
        /// Entries are evaluated one after another and stored at once in the scope they read from,
        /// so a later entry can use an earlier one.
        /// </summary>
        public void Let(JValue let, ArtScope scope)
        {
            foreach (var m in let.ExpectObject("\"let\""))
                scope.Set(m.key, Num(m.value, scope, $"\"{m.key}\""));
        }

        /// <summary>
        /// Takes a JSON number as it is and evaluates a string as an expression in the scope.
        /// Failures to parse, unknown names and bad values are turned into a fault placed at this
        /// JSON value.
        /// </summary>
        public double Num(JValue v, ArtScope scope, string what)
        {
            if (v.isNumber) return v.num;
            if (!v.isString) throw v.Error($"{what} must be a number or an expression, not {v.kindName}");
            try
            {
                double r = ArtExpression.Parse(v.str!).Eval(scope);
                // Thrown inside the try on purpose: the catch below adds the position and the
                // expression's text.
                if (!double.IsFinite(r)) throw new ArtValueException("the result is not a finite number");
                return r;
            }
            catch (Exception e) when (e is FormatException or ArtNameException or ArtValueException)
            {
                throw v.Error($"{what}: {e.Message} in \"{v.str}\"");
            }
        }

        public float F(JValue v, ArtScope scope, string what) => (float)Num(v, scope, what);

        /// <summary>
        /// Evaluates an array of numbers or expressions. An empty counts list accepts any length;
        /// otherwise the length must be one of those given.
        /// </summary>
        public float[] Nums(JValue v, ArtScope scope, string what, params int[] counts)
        {
            var items = v.ExpectArray(what);
            if (counts.Length > 0 && Array.IndexOf(counts, items.Count) < 0)
                throw v.Error($"{what} takes {string.Join(" or ", counts)} numbers, not {items.Count}");
            var r = new float[items.Count];
            for (int i = 0; i < r.Length; i++) r[i] = F(items[i], scope, what);
            return r;
        }

        public Vector2 Vec(JValue v, ArtScope scope, string what)
        {
            var n = Nums(v, scope, what, 2);
            return new Vector2(n[0], n[1]);
        }

        /// <summary>
        /// Appends nodes in list order, which is also painting order: the first shape lies at the
        /// back.
        /// </summary>
        public void Shapes(JValue list, ArtScope scope, List<ArtNode> into)
        {
            foreach (var s in list.ExpectArray("shapes")) Shape(s, scope, into);
        }

        /// <summary>
        /// One description may add anything from no node, when "if" or "repeat" rules it out, to
        /// 512: 256 copies, each with its mirror image.
        /// </summary>
        void Shape(JValue s, ArtScope outer, List<ArtNode> into)
        {
            s.CheckKeys("a shape", s_shapeKeys);
            // Exactly one geometry key must be present; Build picks its branch by that key.
            var geometry = s.members!.Where(m => Array.IndexOf(s_geometry, m.key) >= 0).ToList();
            if (geometry.Count != 1)
                throw s.Error(geometry.Count == 0
                    ? $"a shape needs one of: {string.Join(", ", s_geometry)}"
                    : $"a shape has one geometry, not {string.Join(" and ", geometry.Select(g => g.key))}");
            int count = 1;
            string counter = "i";
            var rep = s.Get("repeat");
            if (rep != null)
            {
                // Evaluated in the outer scope, before a counter exists. Zero is allowed and draws
                // nothing, while 2.5 fails the Floor comparison.
                double n = Num(rep, outer, "\"repeat\"");
                if (n < 0 || n > MaxRepeat || n != Math.Floor(n)) throw rep.Error($"\"repeat\" must be a whole number from 0 to {MaxRepeat}, not {Invariant.F(n)}");
                count = (int)n;
                counter = s.Get("as")?.ExpectString("\"as\"") ?? "i";
            }
            else if (s.Get("as") is { } asNode) throw asNode.Error("\"as\" names the counter of a \"repeat\"; this shape has none");
            for (int i = 0; i < count; i++)
            {
                // Each copy sees its own counter, so "if" and "let" may depend on it.
                var inner = new ArtScope(outer);
                // Set just for shapes with a "repeat", so a plain shape inside a repeated group
                // still sees the group's counter. An inner repeat that also uses "i" hides the
                // outer one; "as" gives it another name. Counting starts at 0.
                if (rep != null) inner.Set(counter, i);
                // Draws when the value is above zero. It is tested before the shape's own let, so
                // it cannot use those names, but the let's expressions are not evaluated for a
                // skipped copy.
                if (s.Get("if") is { } cond && Num(cond, inner, "\"if\"") <= 0) continue;
                if (s.Get("let") is { } let) Let(let, inner);
                var node = Build(s, geometry[0], inner);
                into.Add(node);
                if (s.Get("mirror") is { } mirror)
                {
                    float axis = F(mirror, inner, "\"mirror\"");
                    // Built a second time rather than shared, because the node's transform is
                    // about to be changed and the original must keep its own.
                    var copy = Build(s, geometry[0], inner);
                    // Multiplying on the right applies the flip after the shape's own transform.
                    // It maps x to 2·axis − x: with the axis at 100, a point at 30 lands at 170.
                    copy.transform *= new Matrix3x2(-1, 0, 0, 1, 2 * axis, 0);
                    into.Add(copy);
                }
            }
        }

        /// <summary>
        /// Makes one node from one description, with the scope already holding its counter and
        /// lets. Groups and defs get children but no path; the other geometries get a path, and
        /// paint of their own. Opacity and transform apply to both kinds.
        /// </summary>
        ArtNode Build(JValue s, JMember geometry, ArtScope scope)
        {
            var node = new ArtNode();
            var g = geometry.value;
            string? material = null;
            if (geometry.key is "group" or "use")
            {
                // These keys would have no effect on a node without a path, so they are refused
                // instead of ignored.
                foreach (var k in new[] { "fill", "stroke", "inner", "cap" })
                    if (s.Get(k) != null) throw s.Error($"a {geometry.key} has no \"{k}\"; give it to the shapes inside");
                var list = g;
                if (geometry.key == "use")
                {
                    // A "use" differs from a "group" just in where its list comes from. The def's
                    // shapes see the names at the place of use, so one def can look different in
                    // each copy of a repeat.
                    string def = g.ExpectString("\"use\"");
                    if (!defs.TryGetValue(def, out list!))
                        throw g.Error($"no def \"{def}\" (the template has: {string.Join(", ", defs.Keys)})");
                }
                // Counts nesting and not the total of groups, since the finally below takes the
                // level off again.
                if (++_depth > MaxDepth) throw g.Error($"groups and defs nest deeper than {MaxDepth} (a def that uses itself?)");
                try { Shapes(list, scope, node.children); }
                finally { _depth--; }
                // An outline on a group traces the outside of all its shapes together, so locks of hair
                // or layered pieces read as one silhouette without seams between them.
                if (s.Get("outline") is { } groupOutline)
                {
                    // Passing null means "outline": true is refused on a group: with no fill there
                    // is no material to take the tone from, so one has to be named.
                    node.stroke = Outline(groupOutline, null);
                    // The shape's own "width" wins, then the nearest "lineWidth" in the scopes, so
                    // a let can thicken the lines of a whole part.
                    node.strokeWidth = s.Get("width") is { } w ? F(w, scope, "\"width\"") : (float)(scope.TryGet("lineWidth", out var lw) ? lw : DefaultLineWidth);
                }
                else if (s.Get("width") is { } w) throw w.Error("\"width\" is the width of an outline; this group has none");
            }
            else
            {
                // Shape has already limited the key to s_geometry, so the last arm is reached only
                // if a geometry is listed there without a branch here.
                node.path = geometry.key switch
                {
                    "path" => PathOf(g, scope),
                    "ellipse" => Ellipse(Nums(g, scope, "\"ellipse\"", 3, 4)),
                    "rect" => RoundRect(Nums(g, scope, "\"rect\"", 4, 5)),
                    "blob" => Smooth(Points(g, scope, "\"blob\"", 3), true, Tension(s, scope)),
                    "curve" => Smooth(Points(g, scope, "\"curve\"", 2), false, Tension(s, scope)),
                    "limb" => Limb(g, Nums(g, scope, "\"limb\"", 6)),
                    "lock" => Lock(Nums(g, scope, "\"lock\"", 10), s.Get("bulge") is { } b ? F(b, scope, "\"bulge\"") : 0f),
                    _ => throw new InvalidOperationException(),
                };
                // Must run before the outline is read, because it also yields the material name
                // that "outline": true depends on.
                if (s.Get("fill") is { } fill) node.fill = Paint(fill, scope, "\"fill\"", out material);
                // Inner shapes share the coordinates of this shape, and the rasterizer clips them
                // to its path.
                if (s.Get("inner") is { } inner) Shapes(inner, scope, node.children);
                var outline = s.Get("outline");
                var stroke = s.Get("stroke");
                if (outline != null && stroke != null) throw stroke.Error("a shape has either \"outline\" or \"stroke\", not both");
                if (outline != null) node.stroke = Outline(outline, material);
                else if (stroke != null) node.stroke = Paint(stroke, scope, "\"stroke\"", out _);
                if (node.stroke != null)
                {
                    node.strokeWidth = s.Get("width") is { } w ? F(w, scope, "\"width\"") : (float)(scope.TryGet("lineWidth", out var lw) ? lw : DefaultLineWidth);
                    if (node.strokeWidth < 0) throw s.Get("width")!.Error("\"width\" must not be negative");
                }
                else if (s.Get("width") is { } w) throw w.Error("\"width\" is the width of an outline or a stroke; this shape has neither");
                if (s.Get("cap") is { } cap)
                {
                    string c = cap.ExpectString("\"cap\"");
                    node.roundCap = c switch { "round" => true, "butt" => false, _ => throw cap.Error($"\"cap\" is \"round\" or \"butt\", not \"{c}\"") };
                }
                // Children are counted after expansion, so inner shapes that were all skipped by
                // "if" count as none.
                if (node.fill == null && node.stroke == null && node.children.Count == 0)
                    throw s.Error("a shape needs a \"fill\", an \"outline\", a \"stroke\" or \"inner\" shapes");
            }
            if (s.Get("opacity") is { } op)
            {
                // Checked after evaluation, as the value may be an expression.
                node.opacity = F(op, scope, "\"opacity\"");
                if (node.opacity < 0 || node.opacity > 1) throw op.Error("\"opacity\" must be from 0 to 1");
            }
            if (s.Get("transform") is { } tf) node.transform = Transform(tf, scope);
            return node;
        }

        /// <summary>
        /// 1 gives the usual Catmull-Rom curve; 0 puts the handles on the points themselves, which
        /// makes straight segments.
        /// </summary>
        float Tension(JValue s, ArtScope scope) => s.Get("tension") is { } t ? F(t, scope, "\"tension\"") : 1f;

        /// <summary>
        /// The order is fixed whatever the order of the keys: scale and rotate around "about", then
        /// translate. With about (10, 0), scale 2 and translate (5, 0), the point (12, 0) goes to
        /// 2, 4, 14 and finally 19 on x. As y points down, a positive angle in degrees turns
        /// clockwise on screen.
        /// </summary>
        Matrix3x2 Transform(JValue tf, ArtScope scope)
        {
            tf.CheckKeys("\"transform\"", "translate", "rotate", "scale", "about");
            var about = tf.Get("about") is { } a ? Vec(a, scope, "\"about\"") : Vector2.Zero;
            var m = Matrix3x2.CreateTranslation(-about);
            if (tf.Get("scale") is { } sc)
            {
                // A single number or expression scales both axes; an array may hold one factor or
                // separate x and y factors.
                var n = sc.isNumber || sc.isString ? new[] { F(sc, scope, "\"scale\"") } : Nums(sc, scope, "\"scale\"", 1, 2);
                m *= Matrix3x2.CreateScale(n[0], n.Length > 1 ? n[1] : n[0]);
            }
            if (tf.Get("rotate") is { } r) m *= Matrix3x2.CreateRotation(F(r, scope, "\"rotate\"") * MathF.PI / 180f);
            m *= Matrix3x2.CreateTranslation(about);
            if (tf.Get("translate") is { } t) m *= Matrix3x2.CreateTranslation(Vec(t, scope, "\"translate\""));
            return m;
        }

        /// <summary>
        /// Pairs up a flat list: six numbers make three points. An odd count is refused before the
        /// minimum is checked.
        /// </summary>
        List<Vector2> Points(JValue g, ArtScope scope, string what, int min)
        {
            var n = Nums(g, scope, what);
            if (n.Length % 2 != 0) throw g.Error($"{what} takes x, y pairs; it has an odd count of {n.Length} numbers");
            if (n.Length / 2 < min) throw g.Error($"{what} needs at least {min} points");
            var pts = new List<Vector2>();
            for (int i = 0; i < n.Length; i += 2) pts.Add(new Vector2(n[i], n[i + 1]));
            return pts;
        }

        /// <summary>
        /// Reads a flat list such as "M", 0, 0, "L", 10, 0, "Z". Every step needs its own letter,
        /// so numbers left over after a complete step are reported as a bad step.
        /// </summary>
        ArtPath PathOf(JValue g, ArtScope scope)
        {
            var items = g.ExpectArray("\"path\"");
            var path = new ArtPath();
            int i = 0;
            // True from an "M" until its "Z". After a "Z", a new "M" is needed before more lines
            // or curves, while a second "M" without a "Z" starts another subpath.
            bool open = false;
            while (i < items.Count)
            {
                var cmd = items[i];
                // Numbers may be expression strings too, so a string that is just one of these
                // five capitals is taken as a step and cannot stand for a variable.
                string? verb = cmd.isString && cmd.str!.Length == 1 && "MLCQZ".Contains(cmd.str[0]) ? cmd.str : null;
                if (verb == null) throw cmd.Error("a path step starts with \"M\", \"L\", \"C\", \"Q\" or \"Z\"");
                i++;
                int need = verb switch { "M" or "L" => 2, "Q" => 4, "C" => 6, _ => 0 };
                // "Z" is let through because its own case below reports a more fitting message.
                if (verb != "M" && !open && verb != "Z") throw cmd.Error($"a path must start with \"M\" before \"{verb}\"");
                var v = new float[need];
                for (int k = 0; k < need; k++)
                {
                    // Stopping at the next letter blames the step that is short of numbers,
                    // instead of trying to evaluate that letter as an expression.
                    if (i >= items.Count || (items[i].isString && items[i].str!.Length == 1 && "MLCQZ".Contains(items[i].str![0])))
                        throw cmd.Error($"\"{verb}\" takes {need} numbers");
                    v[k] = F(items[i++], scope, "a path number");
                }
                switch (verb)
                {
                    case "M": path.MoveTo(new Vector2(v[0], v[1])); open = true; break;
                    case "L": path.LineTo(new Vector2(v[0], v[1])); break;
                    case "Q": path.QuadTo(new Vector2(v[0], v[1]), new Vector2(v[2], v[3])); break;
                    case "C": path.CubicTo(new Vector2(v[0], v[1]), new Vector2(v[2], v[3]), new Vector2(v[4], v[5])); break;
                    case "Z":
                        if (!open) throw cmd.Error("\"Z\" closes nothing");
                        path.Close(); open = false; break;
                }
            }
            if (path.verbs.Count == 0) throw g.Error("an empty path");
            return path;
        }

        /// <summary>
        /// Takes centre and radius, or centre and two radii. Four quarter curves start at the
        /// right-hand point and run through the bottom, left and top, with handles of Kappa times
        /// the radius.
        /// </summary>
        static ArtPath Ellipse(float[] n)
        {
            float cx = n[0], cy = n[1], rx = n[2], ry = n.Length > 3 ? n[3] : n[2];
            var p = new ArtPath();
            float kx = rx * Kappa, ky = ry * Kappa;
            p.MoveTo(new(cx + rx, cy));
            p.CubicTo(new(cx + rx, cy + ky), new(cx + kx, cy + ry), new(cx, cy + ry));
            p.CubicTo(new(cx - kx, cy + ry), new(cx - rx, cy + ky), new(cx - rx, cy));
            p.CubicTo(new(cx - rx, cy - ky), new(cx - kx, cy - ry), new(cx, cy - ry));
            p.CubicTo(new(cx + kx, cy - ry), new(cx + rx, cy - ky), new(cx + rx, cy));
            p.Close();
            return p;
        }

        static ArtPath RoundRect(float[] n)
        {
            float x = n[0], y = n[1], w = n[2], h = n[3];
            // The radius is held to half the shorter side, so corners cannot overlap: 100×40 with
            // radius 50 gets 20. Abs keeps the upper bound from being negative, which would make
            // Clamp throw.
            float r = n.Length > 4 ? Math.Clamp(n[4], 0, MathF.Min(MathF.Abs(w), MathF.Abs(h)) / 2) : 0;
            var p = new ArtPath();
            // Distance from the sharp corner to the curve's handles, which is the radius less the
            // handle length.
            float k = r * (1 - Kappa);
            p.MoveTo(new(x + r, y));
            p.LineTo(new(x + w - r, y));
            if (r > 0) p.CubicTo(new(x + w - k, y), new(x + w, y + k), new(x + w, y + r));
            p.LineTo(new(x + w, y + h - r));
            if (r > 0) p.CubicTo(new(x + w, y + h - k), new(x + w - k, y + h), new(x + w - r, y + h));
            p.LineTo(new(x + r, y + h));
            if (r > 0) p.CubicTo(new(x + k, y + h), new(x, y + h - k), new(x, y + h - r));
            p.LineTo(new(x, y + r));
            if (r > 0) p.CubicTo(new(x, y + k), new(x + k, y), new(x + r, y));
            p.Close();
            return p;
        }

        /// <summary>A smooth curve through the points (Catmull-Rom turned into cubic Béziers).</summary>
        static ArtPath Smooth(List<Vector2> pts, bool closed, float tension)
        {
            // AppendSmooth emits just curves, so the pen has to stand on the first point before it
            // is called.
            var p = new ArtPath();
            p.MoveTo(pts[0]);
            AppendSmooth(p, pts, closed, tension);
            if (closed) p.Close();
            return p;
        }

        static void AppendSmooth(ArtPath p, List<Vector2> pts, bool closed, float tension)
        {
            int n = pts.Count;
            // A closed curve has one more segment, from the last point back to the first: four
            // points give four segments, or three when open.
            int segments = closed ? n : n - 1;
            float k = tension / 6f;
            // Neighbours beyond the ends wrap around on a closed curve, where the added n turns −1
            // into the last index. On an open curve the end point is repeated.
            Vector2 At(int i) => closed ? pts[((i % n) + n) % n] : pts[Math.Clamp(i, 0, n - 1)];
            for (int i = 0; i < segments; i++)
            {
                Vector2 p0 = At(i - 1), p1 = At(i), p2 = At(i + 1), p3 = At(i + 2);
                // The curve passes through p1 and p2, and each handle runs parallel to the line
                // between that point's neighbours. For points at 0, 30, 60 and 90 with tension 1,
                // the handles sit at 40 and 50.
                p.CubicTo(p1 + (p2 - p0) * k, p2 - (p3 - p1) * k, p2);
            }
        }

        /// <summary>The hull of two circles: a rounded, tapering limb.</summary>
        static ArtPath Limb(JValue at, float[] n)
        {
            var a = new Vector2(n[0], n[1]);
            var b = new Vector2(n[3], n[4]);
            float ra = n[2], rb = n[5];
            if (ra <= 0 || rb <= 0) throw at.Error("\"limb\" radii must be positive");
            var d = b - a;
            float len = d.Length();
            // When one circle holds the other there are no outer tangents, and Acos would get a
            // value beyond 1, so the larger circle is returned. Radii 10 and 4 at distance 5 take
            // this way; so do equal circles on the same spot, which would divide by zero.
            if (len <= MathF.Abs(ra - rb) + 1e-3f) return Ellipse(ra >= rb ? new[] { a.X, a.Y, ra } : new[] { b.X, b.Y, rb });
            float ang = MathF.Atan2(d.Y, d.X);
            // Angle between the axis and the radius to each tangent point. Equal radii give 90°
            // and so parallel sides.
            float beta = MathF.Acos((ra - rb) / len);
            var p = new ArtPath();
            p.MoveTo(a + ra * Dir(ang + beta));
            // Goes round the far side of the first circle and ends in the direction ang − beta,
            // where the straight side to the second circle starts. Close draws the other side.
            Arc(p, a, ra, ang + beta, ang + 2 * MathF.PI - beta);
            p.LineTo(b + rb * Dir(ang - beta));
            Arc(p, b, rb, ang - beta, ang + beta);
            p.Close();
            return p;
        }

        static Vector2 Dir(float a) => new(MathF.Cos(a), MathF.Sin(a));

        /// <summary>Appends an arc from angle a0 to a1 (radians, either way) as cubic pieces of at most 90°.</summary>
        static void Arc(ArtPath p, Vector2 c, float r, float a0, float a1)
        {
            // The small subtraction keeps rounding from adding a piece at exact multiples of 90°:
            // half a turn gives 2 pieces, 200° gives 3.
            int pieces = Math.Max(1, (int)MathF.Ceiling(MathF.Abs(a1 - a0) / (MathF.PI / 2) - 1e-4f));
            float step = (a1 - a0) / pieces;
            // Has the sign of the step, so the handles also point the right way when the angle
            // runs backwards.
            float k = 4f / 3f * MathF.Tan(step / 4);
            for (int i = 0; i < pieces; i++)
            {
                float s = a0 + step * i, e = s + step;
                Vector2 ps = c + r * Dir(s), pe = c + r * Dir(e);
                var ts = new Vector2(-MathF.Sin(s), MathF.Cos(s));
                var te = new Vector2(-MathF.Sin(e), MathF.Cos(e));
                p.CubicTo(ps + ts * (k * r), pe - te * (k * r), pe);
            }
        }

        /// <summary>A lock of hair (or a tail, a lash): a cubic centre line from p0 to p3 whose width goes from w0 to w1.</summary>
        static ArtPath Lock(float[] n, float bulge)
        {
            // Eight numbers are the four control points and the last two are the full widths at
            // the ends; negative widths count as 0.
            Vector2 p0 = new(n[0], n[1]), p1 = new(n[2], n[3]), p2 = new(n[4], n[5]), p3 = new(n[6], n[7]);
            float w0 = MathF.Max(0, n[8]), w1 = MathF.Max(0, n[9]);
            const int Samples = 14;
            var left = new List<Vector2>();
            var right = new List<Vector2>();
            for (int i = 0; i <= Samples; i++)
            {
                float t = i / (float)Samples, u = 1 - t;
                var pos = u * u * u * p0 + 3 * u * u * t * p1 + 3 * u * t * t * p2 + t * t * t * p3;
                // Derivative of the centre line, which gives the direction the width is measured
                // across.
                var tan = 3 * u * u * (p1 - p0) + 6 * u * t * (p2 - p1) + 3 * t * t * (p3 - p2);
                // The derivative vanishes where control points coincide, for example at the start
                // when p0 equals p1. The chord, or failing that a fixed direction, replaces it,
                // since normalising a zero vector gives NaN.
                if (tan.LengthSquared() < 1e-8f) tan = p3 - p0;
                if (tan.LengthSquared() < 1e-8f) tan = Vector2.UnitY;
                tan = Vector2.Normalize(tan);
                var normal = new Vector2(-tan.Y, tan.X);
                // Half the width, blended linearly, plus a bulge that is zero at both ends and
                // full in the middle. Widths 10 and 2 with bulge 3 give 3 + 3 = 6 at the midpoint,
                // so the lock is 12 wide there.
                float half = (w0 + (w1 - w0) * t) / 2 + bulge * 4 * t * u;
                left.Add(pos + normal * half);
                right.Add(pos - normal * half);
            }
            var p = new ArtPath();
            p.MoveTo(left[0]);
            AppendSmooth(p, left, false, 1f);
            // Runs the second side from tip to root, so both sides form one continuous outline
            // that Close finishes at the root.
            right.Reverse();
            // A pointed tip has both sides ending in the same place, so the joining line is left
            // out.
            if (w1 > 0.01f) p.LineTo(right[0]);
            AppendSmooth(p, right, false, 1f);
            p.Close();
            return p;
        }

        /// <summary>
        /// A string is a plain colour and an object is a gradient. The material handed back is the
        /// one named by the colour, or for a gradient the first one named among its stops; it is
        /// null when just hex colours are used.
        /// </summary>
        ArtPaint Paint(JValue v, ArtScope scope, string what, out string? material)
        {
            material = null;
            if (v.isString) return new SolidPaint(ColourRef(v, v.str!, what, out material));
            v.CheckKeys(what, "linear", "radial", "stops");
            var stopsNode = v.Get("stops") ?? throw v.Error($"a gradient {what} needs \"stops\"");
            var stopItems = stopsNode.ExpectArray("\"stops\"");
            if (stopItems.Count < 2) throw stopsNode.Error("a gradient needs at least two stops");
            var stops = new GradientStop[stopItems.Count];
            float last = -1;
            for (int i = 0; i < stops.Length; i++)
            {
                var st = stopItems[i];
                float offset;
                JValue colourNode;
                // A stop without an offset is placed by its index: three of them lie at 0, 0.5 and
                // 1.
                if (st.isString) { offset = i / (float)(stops.Length - 1); colourNode = st; }
                else
                {
                    var pair = st.ExpectArray("a stop");
                    if (pair.Count != 2) throw st.Error("a stop is a colour or [offset, colour]");
                    offset = F(pair[0], scope, "a stop offset");
                    colourNode = pair[1];
                }
                // Equal neighbouring offsets are allowed and give a hard edge between two colours.
                if (offset < 0 || offset > 1 || offset < last) throw st.Error("stop offsets go from 0 to 1 and never back");
                last = offset;
                stops[i] = new GradientStop(offset, ColourRef(colourNode, colourNode.ExpectString("a stop colour"), "a stop colour", out var m));
                material ??= m;
            }
            var linear = v.Get("linear");
            var radial = v.Get("radial");
            // True both when neither key is given and when both are.
            if ((linear == null) == (radial == null)) throw v.Error($"a gradient {what} is either \"linear\" or \"radial\"");
            if (linear != null)
            {
                var n = Nums(linear, scope, "\"linear\"", 4);
                return new LinearPaint(new(n[0], n[1]), new(n[2], n[3]), stops);
            }
            var r = Nums(radial!, scope, "\"radial\"", 3);
            if (r[2] <= 0) throw radial!.Error("a radial gradient needs a positive radius");
            return new RadialPaint(new(r[0], r[1]), r[2], stops);
        }

        /// <summary>"#RRGGBB", "material", "material.tone", each optionally followed by "@alpha".</summary>
        Color32 ColourRef(JValue at, string text, string what, out string? material)
        {
            material = null;
            float alpha = 1f;
            string body = text;
            int atSign = text.IndexOf('@');
            if (atSign >= 0)
            {
                body = text[..atSign];
                // The invariant culture keeps "0.5" readable on systems whose decimal sign is a
                // comma.
                if (!float.TryParse(text[(atSign + 1)..], System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out alpha) || alpha < 0 || alpha > 1)
                    throw at.Error($"{what}: the alpha after '@' in \"{text}\" must be a number from 0 to 1");
            }
            Color32 c;
            if (body.StartsWith('#')) c = ParseHex(at, body, what);
            else
            {
                int dot = body.IndexOf('.');
                string name = dot < 0 ? body : body[..dot];
                // "skin" alone means its base tone and "skin.shade" its shade.
                string tone = dot < 0 ? "base" : body[(dot + 1)..];
                if (!materials.TryGetValue(name, out var m))
                    throw at.Error($"{what}: no material \"{name}\" (the template has: {string.Join(", ", materials.Keys)})");
                // Checked here because Tone would throw an ArgumentException that carries no file
                // position.
                if (Array.IndexOf(ArtMaterial.Tones, tone) < 0)
                    throw at.Error($"{what}: \"{tone}\" is not a tone (base, shade, highlight, outline)");
                c = m.Tone(tone);
                material = name;
            }
            if (atSign >= 0) c.a = (byte)Math.Clamp((int)MathF.Round(c.a * alpha), 0, 255);
            return c;
        }

        /// <summary>
        /// Resolves an outline to a solid colour; gradients are not accepted here, though "stroke"
        /// takes them.
        /// </summary>
        ArtPaint Outline(JValue v, string? fillMaterial)
        {
            if (v.type == JType.Bool)
            {
                if (!v.boolean) throw v.Error("leave \"outline\" out rather than setting it to false");
                if (fillMaterial == null) throw v.Error("\"outline\": true takes the outline tone of the fill's material, and there is none here; name a material or a colour");
                return new SolidPaint(materials[fillMaterial].outline);
            }
            string text = v.ExpectString("\"outline\"");
            if (!text.StartsWith('#') && !text.Contains('.') && !text.Contains('@') && materials.ContainsKey(text))
                return new SolidPaint(materials[text].outline);
            return new SolidPaint(ColourRef(v, text, "\"outline\"", out _));
        }
    }
}
