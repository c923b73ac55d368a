using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Linq.Expressions;
using System.Reflection;

namespace PlankRacers.Engine;

/// <summary>Marks a type whose instances are shared by every copy of an object (meshes, materials, clips, data records).</summary>
public interface ISharedAsset { }

/// <summary>A field that <see cref="SceneObject.Copy(SceneObject, Node?)"/> leaves at its initial value in the copy (run-time state).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotCopiedAttribute : Attribute { }

/// <summary>A plain data class that each copy of an object gets its own deep copy of (curves, settings records).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class CopiedByValueAttribute : Attribute { }

public sealed partial class SceneObject
{
    /// <summary>
    /// Copies <paramref name="template"/> with its descendants and components. Field values are copied:
    /// references to objects, nodes and components inside the template are re-pointed to their copies,
    /// lists and arrays are new (with their items copied the same way), [CopiedByValue] classes are
    /// deep-copied, shared assets and anything outside the template stay shared, and delegates
    /// (event listeners) are not copied. The copy's components are created once the whole copy exists.
    /// </summary>
    public static SceneObject Copy(SceneObject template, Node? parent = null) => CopyInternal(template, parent, null, null);

    /// <summary>Copies and places the copy at a world position and rotation.</summary>
    public static SceneObject Copy(SceneObject template, Vector3 position, Quaternion rotation, Node? parent = null) =>
        CopyInternal(template, parent, position, rotation);

    private static SceneObject CopyInternal(SceneObject template, Node? parent, Vector3? position, Quaternion? rotation)
    {
        if (template.IsDestroyed) throw new InvalidOperationException($"Cannot copy destroyed object '{template.Name}'.");
        var rt = template.Runtime;
        // A copy's look-up tables serve the next copy (a pool makes hundreds in a row); a copy made while
        // one is being built gets its own.
        var scratch = copyScratch is { InUse: false } free ? free : new CopyScratch();
        copyScratch ??= scratch;
        scratch.InUse = true;
        var map = scratch.Map;
        var pendingComponents = scratch.Pending;

        rt.Lifecycle.BeginDefer();
        try
        {
            // The copy is built hidden so nothing becomes live until fields are in place.
            var root = CloneTree(template, parent, map, pendingComponents, hideRoot: true);
            if (position.HasValue) root.Node.Position = position.Value;
            if (rotation.HasValue) root.Node.Rotation = rotation.Value;
            var visited = scratch.Visited;
            foreach (var (src, dst) in pendingComponents) CopyFields(src, dst, map, visited);
            foreach (var (_, dst) in pendingComponents) dst.Owner.AttachCopied(dst);
            root.SetActive(template.activeSelf);
            return root;
        }
        finally
        {
            // Emptied before the copy goes live, so its hooks may copy again with the same tables.
            scratch.Release();
            rt.Lifecycle.EndDefer();
        }
    }

    private sealed class CopyScratch
    {
        // Tables that grew past this for one large copy are let go rather than cleared for every small one.
        private const int Keep = 256;

        public Dictionary<object, object> Map = new(32, ReferenceEqualityComparer.Instance);
        public Dictionary<object, object> Visited = new(8, ReferenceEqualityComparer.Instance);
        public List<(Component Source, Component Copy)> Pending = new(16);
        public bool InUse;

        public void Release()
        {
            if (Map.Count > Keep) Map = new(32, ReferenceEqualityComparer.Instance); else Map.Clear();
            if (Visited.Count > Keep) Visited = new(8, ReferenceEqualityComparer.Instance); else Visited.Clear();
            if (Pending.Count > Keep) Pending = new(16); else Pending.Clear();
            InUse = false;
        }
    }

    [ThreadStatic] private static CopyScratch? copyScratch;

    private static SceneObject CloneTree(SceneObject src, Node? parent, Dictionary<object, object> map,
        List<(Component, Component)> pending, bool hideRoot)
    {
        var dst = new SceneObject(src.Runtime, src.Name, parent)
        {
            Tag = src.Tag,
            layer = src.layer,
        };
        if (hideRoot) dst.SetActive(false);
        else dst.activeSelf = src.activeSelf;
        dst.Node.LocalPosition = src.Node.LocalPosition;
        dst.Node.LocalRotation = src.Node.LocalRotation;
        dst.Node.LocalScale = src.Node.LocalScale;
        map[src] = dst;
        map[src.Node] = dst.Node;
        foreach (var c in src.components)
        {
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            map[c] = copy;
            pending.Add((c, copy));
            copy.Owner = dst; // owner known early so copied references resolve; attached after fields
        }
        foreach (var child in src.Node.Children) CloneTree(child.Owner, dst.Node, map, pending, hideRoot: false);
        return dst;
    }

    private void AttachCopied(Component c)
    {
        components.Add(c);
        if (activeInHierarchy) Runtime.Lifecycle.Activate(c);
    }

    // ---- field copying ------------------------------------------------------------------------

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldPlans = new();
    private static readonly FieldInfo EnabledField = typeof(Component).GetField("enabled", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static FieldInfo[] PlanFor(Type type) => FieldPlans.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        for (var k = t; k != null && k != typeof(Component) && k != typeof(object); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsLiteral || f.IsDefined(typeof(NotCopiedAttribute), false)) continue;
                fields.Add(f);
            }
        }
        return fields.ToArray();
    });

    private delegate void FieldCopier(object src, object dst, Dictionary<object, object> map, Dictionary<object, object> visited);

    private static readonly ConcurrentDictionary<Type, FieldCopier> Copiers = new();

    private static void CopyFields(object src, object dst, Dictionary<object, object> map, Dictionary<object, object> visited) =>
        Copiers.GetOrAdd(src.GetType(), static t => CompileCopier(t) ?? ReflectionCopier(t))(src, dst, map, visited);

    // What a copier does, field by field, as reflection would do it: the fallback for a type the
    // compiled form cannot handle.
    private static FieldCopier ReflectionCopier(Type type)
    {
        var plan = PlanFor(type);
        bool component = typeof(Component).IsAssignableFrom(type);
        return (src, dst, map, visited) =>
        {
            if (component) EnabledField.SetValue(dst, EnabledField.GetValue(src));
            foreach (var f in plan) f.SetValue(dst, CloneValue(f.GetValue(src), map, visited));
        };
    }

    // The same copy compiled once per type: value-type and string fields are assigned directly (a clone of
    // them is the value itself), everything else goes through CloneValue. Copying a pool of planks or a
    // racer at a level's start spends most of its time here, and reflection boxes every value.
    private static FieldCopier? CompileCopier(Type type)
    {
        try
        {
            var src = Expression.Parameter(typeof(object), "src");
            var dst = Expression.Parameter(typeof(object), "dst");
            var map = Expression.Parameter(typeof(Dictionary<object, object>), "map");
            var visited = Expression.Parameter(typeof(Dictionary<object, object>), "visited");
            var s = Expression.Variable(type, "s");
            var d = Expression.Variable(type, "d");
            var body = new List<Expression> { Expression.Assign(s, Expression.Convert(src, type)), Expression.Assign(d, Expression.Convert(dst, type)) };
            var clone = typeof(SceneObject).GetMethod(nameof(CloneValue), BindingFlags.NonPublic | BindingFlags.Static)!;
            var fields = new List<FieldInfo>(PlanFor(type));
            if (typeof(Component).IsAssignableFrom(type)) fields.Insert(0, EnabledField);
            foreach (var f in fields)
            {
                if (f.IsInitOnly)
                {
                    // A compiled expression cannot assign a read-only field: a small emitted setter does.
                    var value = Expression.Call(clone, Expression.Convert(Expression.Field(s, f), typeof(object)), map, visited);
                    body.Add(Expression.Invoke(Expression.Constant(ReadOnlySetter(f)), dst, value));
                }
                else if (f.FieldType.IsValueType || f.FieldType == typeof(string))
                    body.Add(Expression.Assign(Expression.Field(d, f), Expression.Field(s, f)));
                else
                    body.Add(Expression.Assign(Expression.Field(d, f),
                        Expression.Convert(Expression.Call(clone, Expression.Field(s, f), map, visited), f.FieldType)));
            }
            return Expression.Lambda<FieldCopier>(Expression.Block([s, d], body), src, dst, map, visited).Compile();
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException)
        {
            // Still copied, field by field through reflection: slower, so worth a line.
            Runtime.CurrentOrNull?.Log.Info($"Copy: {type.Name} is copied by reflection ({e.Message})");
            return null;
        }
    }

    // Sets a read-only field (a curve's keys, say) outside a constructor, which IL may do.
    private static Action<object, object?> ReadOnlySetter(FieldInfo f)
    {
        var owner = f.DeclaringType!;
        var method = new System.Reflection.Emit.DynamicMethod("Set" + f.Name, null, [typeof(object), typeof(object)], owner.Module, skipVisibility: true);
        var il = method.GetILGenerator();
        il.Emit(System.Reflection.Emit.OpCodes.Ldarg_0);
        il.Emit(owner.IsValueType ? System.Reflection.Emit.OpCodes.Unbox : System.Reflection.Emit.OpCodes.Castclass, owner);
        il.Emit(System.Reflection.Emit.OpCodes.Ldarg_1);
        il.Emit(f.FieldType.IsValueType ? System.Reflection.Emit.OpCodes.Unbox_Any : System.Reflection.Emit.OpCodes.Castclass, f.FieldType);
        il.Emit(System.Reflection.Emit.OpCodes.Stfld, f);
        il.Emit(System.Reflection.Emit.OpCodes.Ret);
        return method.CreateDelegate<Action<object, object?>>();
    }

    private static readonly ConcurrentDictionary<Type, Func<int, IList>> ListMakers = new();

    // new List<T>(capacity) for a list type, compiled once.
    private static Func<int, IList> CompileListMaker(Type listType)
    {
        var capacity = Expression.Parameter(typeof(int), "capacity");
        var ctor = listType.GetConstructor([typeof(int)])!;
        return Expression.Lambda<Func<int, IList>>(Expression.Convert(Expression.New(ctor, capacity), typeof(IList)), capacity).Compile();
    }

    private static readonly ConcurrentDictionary<Type, Func<object, object>> ValueListCopiers = new();

    // new List<T>(source) for a list type of values, compiled once.
    private static Func<object, object> CompileListCopier(Type listType)
    {
        var item = listType.GetGenericArguments()[0];
        var ctor = listType.GetConstructor([typeof(IEnumerable<>).MakeGenericType(item)])!;
        var src = Expression.Parameter(typeof(object), "src");
        var body = Expression.Convert(Expression.New(ctor, Expression.Convert(src, listType)), typeof(object));
        return Expression.Lambda<Func<object, object>>(body, src).Compile();
    }

    // How a value of a type is copied, worked out once per type: a pool of planks copies the same few
    // types thousands of times, and the type tests (an attribute look-up among them) cost more than the copy.
    private enum CloneKind : byte { Itself, Dropped, Mapped, Array, List, Dictionary, ByValue }

    private static readonly ConcurrentDictionary<Type, CloneKind> Kinds = new();

    private static CloneKind KindOf(Type type) => Kinds.GetOrAdd(type, static t =>
    {
        if (t.IsValueType || t == typeof(string)) return CloneKind.Itself;
        if (typeof(Delegate).IsAssignableFrom(t)) return CloneKind.Dropped;
        // Objects, nodes and components of the template are in the map; outside ones stay shared.
        if (typeof(SceneObject).IsAssignableFrom(t) || typeof(Engine.Node).IsAssignableFrom(t) || typeof(Component).IsAssignableFrom(t)) return CloneKind.Mapped;
        if (typeof(ISharedAsset).IsAssignableFrom(t) || typeof(Engine.Runtime).IsAssignableFrom(t) || typeof(Type).IsAssignableFrom(t) || typeof(MemberInfo).IsAssignableFrom(t)) return CloneKind.Itself;
        if (t.IsArray) return CloneKind.Array;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return CloneKind.List;
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(Dictionary<,>)) return CloneKind.Dictionary;
        if (t.IsDefined(typeof(CopiedByValueAttribute), true)) return CloneKind.ByValue;
        return CloneKind.Itself; // anything else is shared by reference
    });

    private static object? CloneValue(object? v, Dictionary<object, object> map, Dictionary<object, object> visited)
    {
        if (v == null) return null;
        var type = v.GetType();
        var kind = KindOf(type);
        switch (kind)
        {
            case CloneKind.Itself: return v;
            case CloneKind.Dropped: return null;
            case CloneKind.Mapped: return map.TryGetValue(v, out var mapped) ? mapped : v;
        }
        if (visited.TryGetValue(v, out var done)) return done;

        if (kind == CloneKind.Array)
        {
            var arr = (Array)v;
            // Values are their own clones: a plain copy of the array will do.
            var element = type.GetElementType()!;
            if ((element.IsValueType || element == typeof(string)) && arr.Rank == 1)
            {
                var plain = (Array)arr.Clone();
                visited[v] = plain;
                return plain;
            }
            var copy = Array.CreateInstance(element, arr.Length);
            visited[v] = copy;
            for (int i = 0; i < arr.Length; i++) copy.SetValue(CloneValue(arr.GetValue(i), map, visited), i);
            return copy;
        }
        if (kind == CloneKind.List)
        {
            var itemType = type.GetGenericArguments()[0];
            if (itemType.IsValueType || itemType == typeof(string))
            {
                // A list of values (curve keys, colour keys) copies as a whole, without boxing each item.
                var plain = ValueListCopiers.GetOrAdd(type, static t => CompileListCopier(t))(v);
                visited[v] = plain;
                return plain;
            }
            var list = ListMakers.GetOrAdd(type, static t => CompileListMaker(t))(((IList)v).Count);
            visited[v] = list;
            foreach (var item in (IList)v) list.Add(CloneValue(item, map, visited));
            return list;
        }
        if (kind == CloneKind.Dictionary)
        {
            var dict = (IDictionary)Activator.CreateInstance(type)!;
            visited[v] = dict;
            foreach (DictionaryEntry e in (IDictionary)v) dict[CloneValue(e.Key, map, visited)!] = CloneValue(e.Value, map, visited);
            return dict;
        }
        var byValue = System.Runtime.CompilerServices.RuntimeHelpers.GetUninitializedObject(type);
        visited[v] = byValue;
        CopyFields(v, byValue, map, visited);
        return byValue;
    }
}
