/*
 * Reads and writes objects field by field for MessagePack, using accessors generated once per
 * type. When FieldObjectFormatter<T> is first used, BuildMembers turns the fields into Member
 * entries with ready-encoded names, and BuildCreate picks how an empty T is made. Serialize then
 * walks that array, while Deserialize makes a T and matches each stored name to a member through
 * Find. Field values go to whatever formatter the options' resolver gives for the field's type, so
 * nested objects can come back into this code. WriteDepth is shared by the formatters on a thread
 * and bounds the nesting while writing.
 */
using System.Linq.Expressions;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;
using System.Text;
using MessagePack;
using MessagePack.Formatters;
using MessagePack.Internal;

namespace Korvel.Framework;

/// <summary>
/// Kept outside the generic class because a thread-static field there would be a separate counter
/// for each T, and nesting across types has to add up in one.
/// </summary>
internal static class WriteDepth
{
    // Reading is bounded by the serializer's security settings; writing needs its own guard so that an
    // object graph with a cycle fails the save instead of overflowing the stack.
    [ThreadStatic]
    public static int t_depth;
}

/// <summary>
/// Writes a class or struct as a map from field name to value, covering public and private instance fields
/// of the type and its bases. Static fields, delegates (event handlers) and fields marked
/// <see cref="NonSerializedAttribute"/> or <see cref="IgnoreMemberAttribute"/> are left out. An auto-property
/// is stored under the property's name. On reading, unknown names are skipped and missing ones keep the
/// value the parameterless constructor gave them.
/// </summary>
internal sealed class FieldObjectFormatter<T> : IMessagePackFormatter<T>
{
    /// <summary>
    /// The owner is passed by reference so that setting a field of a struct changes the caller's
    /// variable and not a copy.
    /// </summary>
    private delegate TField Getter<TField>(ref T owner);
    private delegate void Setter<TField>(ref T owner, TField value);

    private abstract class Member
    {
        public readonly string name;
        public readonly byte[] utf8;
        public readonly byte[] encodedKey;

        protected Member(string name)
        {
            this.name = name;
            utf8 = Encoding.UTF8.GetBytes(name);
            // Five bytes is the longest MessagePack string header, so this leaves room for the
            // name and its header.
            var buffer = new System.Buffers.ArrayBufferWriter<byte>(utf8.Length + 5);
            var writer = new MessagePackWriter(buffer);
            writer.WriteString(utf8);
            writer.Flush();
            encodedKey = buffer.WrittenSpan.ToArray();
        }

        public abstract void Write(ref MessagePackWriter writer, ref T owner, MessagePackSerializerOptions options);
        public abstract void Read(ref MessagePackReader reader, ref T owner, MessagePackSerializerOptions options);
    }

    private sealed class Member<TField> : Member
    {
        private readonly Getter<TField> _get;
        private readonly Setter<TField> _set;

        public Member(string name, FieldInfo field) : base(name)
        {
            _get = BuildGetter(field);
            _set = BuildSetter(field);
        }

        public override void Write(ref MessagePackWriter writer, ref T owner, MessagePackSerializerOptions options)
        {
            options.Resolver.GetFormatterWithVerify<TField>().Serialize(ref writer, _get(ref owner), options);
        }

        public override void Read(ref MessagePackReader reader, ref T owner, MessagePackSerializerOptions options)
        {
            _set(ref owner, options.Resolver.GetFormatterWithVerify<TField>().Deserialize(ref reader, options));
        }

        private static Getter<TField> BuildGetter(FieldInfo field)
        {
            // The last argument skips visibility checks, so the generated code can reach private
            // fields.
            var method = new DynamicMethod("get_" + field.Name, typeof(TField), [typeof(T).MakeByRefType()], typeof(T).Module, true);
            ILGenerator il = method.GetILGenerator();
            il.Emit(OpCodes.Ldarg_0);
            // For a class the argument is the address of a reference, which must be loaded to get
            // the object; for a struct that address is already what ldfld needs.
            if (!typeof(T).IsValueType)
                il.Emit(OpCodes.Ldind_Ref);
            il.Emit(OpCodes.Ldfld, field);
            il.Emit(OpCodes.Ret);
            return method.CreateDelegate<Getter<TField>>();
        }

        private static Setter<TField> BuildSetter(FieldInfo field)
        {
            // Also serves read-only fields (positional records), which plain field assignment cannot.
            var method = new DynamicMethod("set_" + field.Name, null, [typeof(T).MakeByRefType(), typeof(TField)], typeof(T).Module, true);
            ILGenerator il = method.GetILGenerator();
            il.Emit(OpCodes.Ldarg_0);
            if (!typeof(T).IsValueType)
                il.Emit(OpCodes.Ldind_Ref);
            il.Emit(OpCodes.Ldarg_1);
            il.Emit(OpCodes.Stfld, field);
            il.Emit(OpCodes.Ret);
            return method.CreateDelegate<Setter<TField>>();
        }
    }

    private static readonly Member[] s_members = BuildMembers();
    private static readonly Func<T> s_create = BuildCreate();

    public void Serialize(ref MessagePackWriter writer, T value, MessagePackSerializerOptions options)
    {
        if (value is null)
        {
            writer.WriteNil();
            return;
        }
        // Example with a limit of 3: the fourth nested object throws and sets the counter to 0;
        // the three enclosing finally blocks then find 0 and leave it, so the next save on this
        // thread starts from zero.
        if (++WriteDepth.t_depth > options.Security.MaximumObjectGraphDepth)
        {
            WriteDepth.t_depth = 0;
            throw new MessagePackSerializationException($"'{typeof(T).FullName}' nests deeper than {options.Security.MaximumObjectGraphDepth} levels (is there a cycle?).");
        }
        try
        {
            Member[] members = s_members;
            writer.WriteMapHeader(members.Length);
            for (int i = 0; i < members.Length; i++)
            {
                writer.WriteRaw(members[i].encodedKey);
                members[i].Write(ref writer, ref value, options);
            }
        }
        finally
        {
            if (WriteDepth.t_depth > 0)
                WriteDepth.t_depth--;
        }
    }

    public T Deserialize(ref MessagePackReader reader, MessagePackSerializerOptions options)
    {
        if (reader.TryReadNil())
            return default!;
        int count = reader.ReadMapHeader();
        // Stands outside the try, so the finally takes back only a step that succeeded.
        options.Security.DepthStep(ref reader);
        try
        {
            T result = s_create();
            Member[] members = s_members;
            for (int i = 0; i < count; i++)
            {
                // The two skips drop the key and its value, which keeps the reader aligned with
                // the next entry.
                if (reader.NextMessagePackType != MessagePackType.String)
                {
                    reader.Skip();
                    reader.Skip();
                    continue;
                }
                ReadOnlySpan<byte> key = CodeGenHelpers.ReadStringSpan(ref reader);
                Member? member = Find(members, key, i);
                if (member is null)
                    reader.Skip();
                else
                    member.Read(ref reader, ref result, options);
            }
            return result;
        }
        finally
        {
            reader.Depth--;
        }
    }

    private static Member? Find(Member[] members, ReadOnlySpan<byte> key, int hint)
    {
        // Files are written in member order, so the entry's position is nearly always the right guess.
        if (hint < members.Length && key.SequenceEqual(members[hint].utf8))
            return members[hint];
        // Reached when the stored fields differ from the type's: with members A, B, C and data
        // holding A, C, entry 1 misses B and this scan finds C at index 2.
        for (int i = 0; i < members.Length; i++)
        {
            if (key.SequenceEqual(members[i].utf8))
                return members[i];
        }
        return null;
    }

    private static Member[] BuildMembers()
    {
        var chain = new List<Type>();
        for (Type? t = typeof(T); t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
            chain.Add(t);
        // Puts base-class fields first, which fixes the member order that Serialize writes.
        chain.Reverse();

        var members = new List<Member>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (Type type in chain)
        {
            // DeclaredOnly, applied to each type of the chain, reaches private base fields, which
            // a lookup on T alone would omit, and lists each field once.
            foreach (FieldInfo field in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.IsDefined(typeof(NonSerializedAttribute)) || field.IsDefined(typeof(IgnoreMemberAttribute))
                    || typeof(Delegate).IsAssignableFrom(field.FieldType) || field.FieldType.IsPointer)
                    continue;
                string name = StoredName(field.Name);
                // The name is the only key in the map, so a base field and a derived field of the
                // same name cannot both be stored. The exception comes out of the static
                // initializer, on first use of the formatter.
                if (!names.Add(name))
                    throw new InvalidOperationException($"'{typeof(T).FullName}' has two fields stored as '{name}'.");
                var member = (Member)Activator.CreateInstance(typeof(Member<>).MakeGenericType(typeof(T), field.FieldType), name, field)!;
                members.Add(member);
            }
        }
        return members.ToArray();
    }

    private static string StoredName(string fieldName)
    {
        // "<name>k__BackingField" is how the compiler names an auto-property's field.
        if (fieldName.StartsWith('<'))
        {
            int end = fieldName.IndexOf('>');
            // "<score>k__BackingField" has '>' at index 6, so five characters from index 1 give
            // "score". With nothing between the brackets, end is 1 and the raw name is kept.
            if (end > 1)
                return fieldName.Substring(1, end - 1);
        }
        return fieldName;
    }

    private static Func<T> BuildCreate()
    {
        // A struct starts as its default value, with no constructor run.
        if (typeof(T).IsValueType)
            return static () => default!;
        ConstructorInfo? ctor = typeof(T).GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        if (ctor is not null)
            return Expression.Lambda<Func<T>>(Expression.New(ctor)).Compile();
        // Here no constructor or field initializer runs, so fields missing from the data stay null
        // or zero.
        return static () => (T)RuntimeHelpers.GetUninitializedObject(typeof(T));
    }
}
