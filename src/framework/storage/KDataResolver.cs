using System.Collections;
using System.Reflection;
using MessagePack;
using MessagePack.Formatters;
using MessagePack.Resolvers;

namespace Korvel.Framework;

/// <summary>
/// Picks the formatter of each type in a data block: built-in formatters for primitives and strings, the
/// value-only form for <see cref="KValue{T}"/>, order-keeping lists and maps, enums as their numbers, and
/// field-name maps for every other class or struct. Types that would need a type name in the file
/// (interfaces, abstract classes, object, delegates) have no formatter.
/// </summary>
public sealed class KDataResolver : IFormatterResolver
{
    public static readonly KDataResolver Instance = new();

    private KDataResolver()
    {
    }

    public IMessagePackFormatter<T>? GetFormatter<T>() => Cache<T>.formatter;

    private static class Cache<T>
    {
        public static readonly IMessagePackFormatter<T>? formatter = (IMessagePackFormatter<T>?)Create(typeof(T));
    }

    private static object? Create(Type type)
    {
        if (type == typeof(object) || type.IsInterface || type.IsAbstract || type.IsPointer || type.IsByRef
            || typeof(Delegate).IsAssignableFrom(type) || type.ContainsGenericParameters)
            return null;

        if (type.IsEnum)
            return Instantiate(typeof(EnumFormatter<>), type);

        if (type == typeof(string))
            return BoundedStringFormatter.Instance;

        // Collections before the built-in formatters (which cover List<string> and the like), so that every
        // collection and every string inside one is held to the record's bounds.
        if (type.IsArray && type != typeof(byte[]))
            return type.GetArrayRank() == 1 ? Instantiate(typeof(ArrayFormatter<>), type.GetElementType()!) : null;

        if (type.IsGenericType)
        {
            Type definition = type.GetGenericTypeDefinition();
            Type[] args = type.GetGenericArguments();
            if (definition == typeof(Nullable<>))
                return Instantiate(typeof(NullableFormatter<>), args);
            if (definition == typeof(KValue<>))
                return Instantiate(typeof(KValueFormatter<>), args);
            if (definition == typeof(List<>))
                return Instantiate(typeof(ListFormatter<>), args);
            if (definition == typeof(Dictionary<,>))
                return Instantiate(typeof(DictionaryFormatter<,>), args);
            if (definition == typeof(OrderedDictionary<,>))
                return Instantiate(typeof(OrderedDictionaryFormatter<,>), args);
            if (definition == typeof(HashSet<>))
                return Instantiate(typeof(HashSetFormatter<>), args);
        }

        object? builtin = typeof(BuiltinResolver).GetMethod(nameof(IFormatterResolver.GetFormatter))!
            .MakeGenericMethod(type).Invoke(BuiltinResolver.Instance, null);
        if (builtin is not null)
            return builtin;

        // Any other collection would be written as its private fields; refuse it instead.
        if (typeof(IEnumerable).IsAssignableFrom(type))
            return null;

        return Instantiate(typeof(FieldObjectFormatter<>), type);
    }

    private static object Instantiate(Type generic, params Type[] args)
    {
        try
        {
            return Activator.CreateInstance(generic.MakeGenericType(args))!;
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            throw e.InnerException;
        }
    }
}
