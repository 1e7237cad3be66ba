using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Lootline.Engine.Scene;

/// <summary>
/// Copies a subtree: objects with their transforms, and components field by field. Fields that refer to an
/// object or component of the original subtree are pointed at the matching copy; lists and arrays are copied
/// (their elements remapped the same way); <see cref="IRemappable"/> values copy themselves. Everything else
/// (numbers, texts, pictures, shared records) is copied as it stands.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// What one copy needs while it runs: the original-to-copy map and the copied components. Kept per thread
    /// and reused, so a copy allocates only the copy; a copy made from a copy hook gets a fresh one.
    /// </summary>
    private sealed class CopyRun
    {
        public readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);
        public readonly List<Component> Copied = [];
        public readonly Func<object?, object?> Remap;
        public bool InUse;

        public CopyRun() => Remap = v => v != null && Map.TryGetValue(v, out var m) ? m : v;
    }

    [ThreadStatic] private static CopyRun? reusable;

    public static SceneObject Copy(SceneObject original)
    {
        var run = reusable is { InUse: false } r ? r : reusable = new CopyRun();
        run.InUse = true;
        try
        {
            var copy = CopyStructure(original, run);
            foreach (var c in run.Copied)
            {
                foreach (var f in PlanFor(c.GetType())) f(c, run.Remap);
                c.OnCopied();
            }
            return copy;
        }
        finally
        {
            run.Map.Clear();
            run.Copied.Clear();
            run.InUse = false;
        }
    }

    private static SceneObject CopyStructure(SceneObject o, CopyRun run)
    {
        var components = o.ComponentList;
        var children = o.ChildList;
        var n = new SceneObject(o.Name, components.Length, children.Count) { Tag = o.Tag };
        n.CopyTransformFrom(o);
        n.SetActiveRaw(o.ActiveSelf);
        run.Map[o] = n;
        foreach (var c in components)
        {
            if (c.IsDestroyed) continue;
            var cc = c.CloneRaw();
            cc.Owner = n;
            n.AddComponentRaw(cc);
            run.Map[c] = cc;
            run.Copied.Add(cc);
        }
        n.TrimComponents();
        foreach (var child in children)
        {
            if (child.IsDestroyed) continue;
            n.AttachChildRaw(CopyStructure(child, run));
        }
        return n;
    }

    private delegate void FieldFix(Component target, Func<object?, object?> remap);

    // Read on every copied component, so look-ups take no lock; a plan built twice by racing threads is the same plan.
    private static readonly ConcurrentDictionary<Type, FieldFix[]> plans = new();

    private static FieldFix[] PlanFor(Type t) => plans.TryGetValue(t, out var plan) ? plan : plans.GetOrAdd(t, static t => BuildPlan(t));

    private static FieldFix[] BuildPlan(Type t)
    {
        var list = new List<FieldFix>();
        for (var type = t; type != null && type != typeof(Component); type = type.BaseType)
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.FieldType.IsValueType || f.FieldType == typeof(string) || IsDelegate(f.FieldType) || KeptAsItStands(f.FieldType)) continue;
                list.Add(Build(f));
            }
        return [.. list];
    }

    // new List<T>() for each list type met, compiled once instead of bound by reflection at every copy.
    private static readonly ConcurrentDictionary<Type, Func<IList>> listMakers = new();

    private static IList NewList(Type listType) =>
        listMakers.GetOrAdd(listType, t => Expression.Lambda<Func<IList>>(Expression.Convert(Expression.New(t), typeof(IList))).Compile())();

    private static bool IsDelegate(Type t) => typeof(Delegate).IsAssignableFrom(t);

    /// <summary>A sealed type that is no object, component, list, array or self-copying value: its fields are shared as they stand.</summary>
    private static bool KeptAsItStands(Type t) =>
        t.IsSealed && !t.IsArray && !IsList(t) && !typeof(IRemappable).IsAssignableFrom(t)
        && !typeof(SceneObject).IsAssignableFrom(t) && !typeof(Component).IsAssignableFrom(t);

    private static bool IsList(Type t) => t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>);

    /// <summary>An element type whose values a copy never points elsewhere (numbers, texts, pictures).</summary>
    private static bool PlainElement(Type t) => t.IsValueType || t == typeof(string) || KeptAsItStands(t);

    /// <summary>Builds target.field = (T)Fix(target.field, remap) as a compiled delegate.</summary>
    private static FieldFix Build(FieldInfo f)
    {
        var target = Expression.Parameter(typeof(Component), "target");
        var remap = Expression.Parameter(typeof(Func<object?, object?>), "remap");
        var typed = Expression.Convert(target, f.DeclaringType!);
        var field = Expression.Field(typed, f);
        var ft = f.FieldType;
        Expression fixCall;
        if (typeof(SceneObject).IsAssignableFrom(ft) || typeof(Component).IsAssignableFrom(ft))
        {
            // an object or component: its copy when it lies in the copied subtree
            fixCall = Expression.Invoke(remap, Expression.Convert(field, typeof(object)));
        }
        else if (IsList(ft) && PlainElement(ft.GetGenericArguments()[0]))
        {
            // a list of plain values: a new list with the same elements
            var ctor = ft.GetConstructor([typeof(IEnumerable<>).MakeGenericType(ft.GetGenericArguments()[0])])!;
            fixCall = Expression.Condition(Expression.Equal(field, Expression.Constant(null, ft)), Expression.Constant(null, typeof(object)),
                Expression.Convert(Expression.New(ctor, field), typeof(object)));
        }
        else
        {
            fixCall = Expression.Call(typeof(Cloner).GetMethod(nameof(FixValue), BindingFlags.Static | BindingFlags.NonPublic)!,
                Expression.Convert(field, typeof(object)), remap);
        }
        Expression body = f.IsInitOnly
            ? Expression.Call(Expression.Constant(f), typeof(FieldInfo).GetMethod(nameof(FieldInfo.SetValue), [typeof(object), typeof(object)])!,
                Expression.Convert(target, typeof(object)), fixCall)
            : Expression.Assign(field, Expression.Convert(fixCall, f.FieldType));
        return Expression.Lambda<FieldFix>(body, target, remap).Compile();
    }

    private static object? FixValue(object? value, Func<object?, object?> remap)
    {
        switch (value)
        {
            case null:
                return null;
            case SceneObject or Component:
                return remap(value);
            case IRemappable r:
                return r.CopyWith(remap);
            case Array a:
            {
                var copy = (Array)a.Clone();
                if (!a.GetType().GetElementType()!.IsValueType)
                    for (var i = 0; i < copy.Length; i++) copy.SetValue(FixElement(copy.GetValue(i), remap), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = NewList(value.GetType());
                foreach (var e in list) copy.Add(FixElement(e, remap));
                return copy;
            }
            default:
                return value;
        }
    }

    private static object? FixElement(object? e, Func<object?, object?> remap) => e is SceneObject or Component ? remap(e) : e;
}
