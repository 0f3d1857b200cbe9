/*
 * Turns arithmetic text into a tree of nodes that can be evaluated again and again against
 * different scopes. Parse looks the text up in a shared cache and, on a miss, runs the
 * recursive-descent Parser, whose nested levels set operator precedence. Eval then walks the tree,
 * resolving names through the chain of ArtScope parents at that moment. Syntax, function names and
 * argument counts are therefore checked once while parsing, whereas unknown names and impossible
 * arithmetic are reported only on evaluation, through the two exception types at the end.
 */
using System.Globalization;

namespace Game.Art;

/// <summary>
/// Names visible to an expression: template parameters, <c>let</c> values and repeat counters, innermost first.
/// </summary>
internal sealed class ArtScope
{
    /// <summary>
    /// Ordinal comparison makes names case-sensitive.
    /// </summary>
    readonly Dictionary<string, double> _values = new(StringComparer.Ordinal);
    public ArtScope? parent { get; }

    public ArtScope(ArtScope? parent = null) => this.parent = parent;

    /// <summary>
    /// Writes to this scope only: a name that a parent also holds is hidden while this scope is in
    /// use, and the parent's value stays as it was.
    /// </summary>
    public void Set(string name, double value) => _values[name] = value;

    public bool TryGet(string name, out double value)
    {
        // Walks outward from this scope and stops at the first hit, so an inner value shadows an
        // outer one with the same name.
        for (var s = this; s != null; s = s.parent)
            if (s._values.TryGetValue(name, out value)) return true;
        value = 0;
        return false;
    }
}

/// <summary>
/// Arithmetic over scope names, used wherever art takes a number: <c>+ - * / %</c>, unary minus, brackets and
/// the functions <c>min max abs sqrt pow sin cos lerp clamp if rnd</c> (angles in degrees; <c>if(c, a, b)</c> is
/// <c>a</c> when <c>c &gt; 0</c>). Parsed once per distinct text.
/// </summary>
internal abstract class ArtExpression
{
    /// <summary>
    /// Keyed by the exact text, so "a+b" and "a + b" are separate entries. Sharing a tree between
    /// callers works because nodes keep only what their constructor received and hold no result.
    /// </summary>
    static readonly Dictionary<string, ArtExpression> s_cache = new(StringComparer.Ordinal);
    static readonly object s_lock = new();

    /// <summary>
    /// Computes the value afresh on each call. Faults that depend on values, such as an unknown
    /// name or a zero divisor, are thrown from here and not from Parse.
    /// </summary>
    public abstract double Eval(ArtScope scope);

    /// <summary>Parses <paramref name="text"/>; a syntax fault throws <see cref="FormatException"/> with the reason.</summary>
    public static ArtExpression Parse(string text)
    {
        // Held for the lookup, the parse and the store together, because the dictionary must not
        // be read while another thread adds to it.
        lock (s_lock)
        {
            if (s_cache.TryGetValue(text, out var hit)) return hit;
            var parser = new Parser(text);
            var e = parser.ParseSum();
            parser.SkipSpace();
            // ParseSum stops at the first character it cannot use, so leftovers must be refused
            // here. "2 3" yields the constant 2 and then fails with "unexpected '3' at character
            // 3". Throwing before the store keeps faulty text out of the cache.
            if (!parser.atEnd) throw new FormatException($"unexpected '{parser.current}' at character {parser.position + 1}");
            s_cache[text] = e;
            return e;
        }
    }

    sealed class Constant(double v) : ArtExpression { public override double Eval(ArtScope scope) => v; }

    sealed class Name(string name) : ArtExpression
    {
        public override double Eval(ArtScope scope) =>
            scope.TryGet(name, out var v) ? v : throw new ArtNameException(name);
    }

    sealed class Negate(ArtExpression a) : ArtExpression { public override double Eval(ArtScope scope) => -a.Eval(scope); }

    sealed class Binary(char op, ArtExpression a, ArtExpression b) : ArtExpression
    {
        public override double Eval(ArtScope scope)
        {
            // Both sides are evaluated, left first, before the operator is looked at. The
            // remainder is floored, so it takes the sign of the divisor: -1 % 4 is -1 - 4 *
            // floor(-0.25) = 3, which keeps a negative counter inside a repeating range.
            double x = a.Eval(scope), y = b.Eval(scope);
            return op switch
            {
                '+' => x + y,
                '-' => x - y,
                '*' => x * y,
                '/' => y == 0 ? throw new ArtValueException("division by zero") : x / y,
                '%' => y == 0 ? throw new ArtValueException("remainder by zero") : x - y * Math.Floor(x / y),
                _ => throw new InvalidOperationException(),
            };
        }
    }

    sealed class Call(string fn, ArtExpression[] args) : ArtExpression
    {
        public override double Eval(ArtScope scope)
        {
            // Handled before the arguments are evaluated, so only the chosen branch runs: if(n, 10
            // / n, 0) gives 0 for n = 0 instead of a division fault.
            if (fn == "if") return args[0].Eval(scope) > 0 ? args[1].Eval(scope) : args[2].Eval(scope);
            var v = new double[args.Length];
            for (int i = 0; i < v.Length; i++) v[i] = args[i].Eval(scope);
            // The fixed indexes into v rely on the argument count that ParseAtom has checked
            // against s_arity. The clamp case sorts its two bounds first because Math.Clamp throws
            // when the minimum exceeds the maximum; clamp(5, 10, 0) gives 5.
            return fn switch
            {
                "min" => Math.Min(v[0], v[1]),
                "max" => Math.Max(v[0], v[1]),
                "abs" => Math.Abs(v[0]),
                "sqrt" => v[0] < 0 ? throw new ArtValueException("square root of a negative number") : Math.Sqrt(v[0]),
                "pow" => Math.Pow(v[0], v[1]),
                "sin" => Math.Sin(v[0] * Math.PI / 180),
                "cos" => Math.Cos(v[0] * Math.PI / 180),
                "lerp" => v[0] + (v[1] - v[0]) * v[2],
                "clamp" => Math.Clamp(v[0], Math.Min(v[1], v[2]), Math.Max(v[1], v[2])),
                "rnd" => Scatter(v[0]),
                _ => throw new InvalidOperationException(fn),
            };
        }
    }

    /// <summary>
    /// Must list the same names as Call.Eval. A function missing here is refused as unknown while
    /// parsing; one listed here without a case there parses but throws InvalidOperationException
    /// when evaluated.
    /// </summary>
    static readonly Dictionary<string, int> s_arity = new()
    {
        ["min"] = 2, ["max"] = 2, ["abs"] = 1, ["sqrt"] = 1, ["pow"] = 2, ["sin"] = 1, ["cos"] = 1,
        ["lerp"] = 3, ["clamp"] = 3, ["if"] = 3, ["rnd"] = 1,
    };

    /// <summary>
    /// A fixed pseudo-random number in [0, 1) for a seed: scattered petals, stars and bokeh stay where they are
    /// from run to run and machine to machine (integer mixing only, so the cache hash never drifts).
    /// </summary>
    internal static double Scatter(double seed)
    {
        // Seeds are rounded to thousandths before mixing, so 1.0001 and 1.0004 both become 1000
        // and give the same number. Changing the rounding or any mixing step moves everything
        // already placed by this function.
        ulong z = unchecked((ulong)(long)Math.Round(seed * 1000.0) + 0x9E3779B97F4A7C15UL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        z ^= z >> 31;
        // Keeps the top 53 bits, as many as a double holds exactly, and scales them by 2^-53. The
        // largest result is (2^53 - 1) / 2^53, just below 1.
        return (z >> 11) * (1.0 / (1UL << 53));
    }

    /// <summary>
    /// Each method starts at _pos and leaves it just after what it consumed. Precedence comes from
    /// the nesting: a sum is made of products, a product of unaries, a unary of an atom.
    /// </summary>
    sealed class Parser(string text)
    {
        int _pos;
        public int position => _pos;
        public bool atEnd => _pos >= text.Length;
        public char current => text[_pos];

        public void SkipSpace()
        {
            while (_pos < text.Length && char.IsWhiteSpace(text[_pos])) _pos++;
        }

        /// <summary>
        /// Skips white space even when it returns false, so callers can test several characters in
        /// turn; _pos passes the character only on a match.
        /// </summary>
        bool Accept(char c)
        {
            SkipSpace();
            if (_pos < text.Length && text[_pos] == c) { _pos++; return true; }
            return false;
        }

        public ArtExpression ParseSum()
        {
            // Folding into left makes operators of equal rank group from the left: 8 - 3 - 2
            // becomes (8 - 3) - 2 = 3. A closing bracket or comma ends the loop and is left for
            // the caller.
            var left = ParseProduct();
            while (true)
            {
                if (Accept('+')) left = new Binary('+', left, ParseProduct());
                else if (Accept('-')) left = new Binary('-', left, ParseProduct());
                else return left;
            }
        }

        ArtExpression ParseProduct()
        {
            var left = ParseUnary();
            while (true)
            {
                if (Accept('*')) left = new Binary('*', left, ParseUnary());
                else if (Accept('/')) left = new Binary('/', left, ParseUnary());
                else if (Accept('%')) left = new Binary('%', left, ParseUnary());
                else return left;
            }
        }

        ArtExpression ParseUnary()
        {
            // Recursion allows repeated signs, and a sign binds tighter than the product around
            // it, so both -2 * 3 and 2 * -3 parse.
            if (Accept('-')) return new Negate(ParseUnary());
            if (Accept('+')) return ParseUnary();
            return ParseAtom();
        }

        ArtExpression ParseAtom()
        {
            SkipSpace();
            if (atEnd) throw new FormatException("the expression ends too early");
            char c = text[_pos];
            if (c == '(')
            {
                _pos++;
                var inner = ParseSum();
                if (!Accept(')')) throw new FormatException($"missing ')' at character {_pos + 1}");
                return inner;
            }
            if (char.IsDigit(c) || c == '.')
            {
                // Gathers digits and points greedily and lets TryParse judge them, so "1.2.3" is
                // refused as one bad number. Exponents are not read: in "1e3" the number ends at 1
                // and the rest is reported as unexpected.
                int start = _pos;
                while (_pos < text.Length && (char.IsDigit(text[_pos]) || text[_pos] == '.')) _pos++;
                if (!double.TryParse(text.AsSpan(start, _pos - start), NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var v))
                    throw new FormatException($"bad number '{text[start.._pos]}'");
                return new Constant(v);
            }
            if (char.IsLetter(c) || c == '_')
            {
                int start = _pos;
                while (_pos < text.Length && (char.IsLetterOrDigit(text[_pos]) || text[_pos] == '_')) _pos++;
                string name = text[start.._pos];
                // Only an opening bracket makes a name a function, so "min" alone is looked up in
                // the scope. The name cannot be checked here, since the cached tree serves scopes
                // that are not known yet.
                if (!Accept('(')) return new Name(name);
                if (!s_arity.TryGetValue(name, out int arity)) throw new FormatException($"unknown function '{name}'");
                var args = new List<ArtExpression>();
                // An empty argument list passes this step and is then refused by the count check
                // below.
                if (!Accept(')'))
                {
                    do args.Add(ParseSum()); while (Accept(','));
                    if (!Accept(')')) throw new FormatException($"missing ')' after the arguments of '{name}'");
                }
                if (args.Count != arity) throw new FormatException($"'{name}' takes {arity} argument{(arity == 1 ? "" : "s")}, not {args.Count}");
                return new Call(name, args.ToArray());
            }
            throw new FormatException($"unexpected '{c}' at character {_pos + 1}");
        }
    }
}

/// <summary>An expression used a name no scope defines.</summary>
internal sealed class ArtNameException(string name) : Exception($"unknown name \"{name}\"")
{
    /// <summary>
    /// The bare name, for a handler that needs it without taking the message apart.
    /// </summary>
    public string name { get; } = name;
}

/// <summary>An expression could not be evaluated (division by zero and the like).</summary>
internal sealed class ArtValueException(string reason) : Exception(reason);
