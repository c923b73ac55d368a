using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace PlankRacers.Engine;

/// <summary>
/// Compiled setters for a component's field or property by name, cached per type, so clip tracks can drive members
/// of component types the engine does not know at compile time (UI widgets' colour, opacity, fill) without boxing.
/// </summary>
internal static class MemberSetters
{
    private static readonly ConcurrentDictionary<(Type Type, string Member, Type Value), Delegate?> Cache = new();
    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;

    /// <summary>A setter for <paramref name="member"/> of type <typeparamref name="T"/> on <paramref name="type"/>, or null.</summary>
    public static Action<object, T>? For<T>(Type type, string member) =>
        (Action<object, T>?)Cache.GetOrAdd((type, member, typeof(T)), static key => Build(key.Type, key.Member, key.Value));

    private static Delegate? Build(Type type, string member, Type valueType)
    {
        MemberInfo? target = null;
        for (var t = type; t != null && target == null; t = t.BaseType)
        {
            var p = t.GetProperty(member, Instance | BindingFlags.DeclaredOnly);
            if (p != null && p.PropertyType == valueType && p.SetMethod != null && p.GetIndexParameters().Length == 0) { target = p; break; }
            var f = t.GetField(member, Instance | BindingFlags.DeclaredOnly);
            if (f != null && f.FieldType == valueType && !f.IsInitOnly && !f.IsLiteral) target = f;
        }
        if (target == null) return null;
        var obj = Expression.Parameter(typeof(object), "target");
        var value = Expression.Parameter(valueType, "value");
        var access = Expression.MakeMemberAccess(Expression.Convert(obj, type), target);
        var lambdaType = typeof(Action<,>).MakeGenericType(typeof(object), valueType);
        return Expression.Lambda(lambdaType, Expression.Assign(access, value), obj, value).Compile();
    }

    /// <summary>Whether <paramref name="type"/> or a base type is named <paramref name="name"/> (short or full name).</summary>
    public static bool HasTypeName(Type type, string name)
    {
        for (var t = type; t != null; t = t.BaseType)
            if (t.Name == name || t.FullName == name) return true;
        return false;
    }
}
