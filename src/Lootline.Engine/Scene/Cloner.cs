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
    public static SceneObject Copy(SceneObject original)
    {
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyStructure(original, map);
        object? Remap(object? v) => v != null && map.TryGetValue(v, out var m) ? m : v;
        foreach (var (from, to) in map)
        {
            if (to is not Component c) continue;
            foreach (var f in PlanFor(c.GetType())) f(c, Remap);
            c.OnCopied();
        }
        return copy;
    }

    private static SceneObject CopyStructure(SceneObject o, Dictionary<object, object> map)
    {
        var n = new SceneObject(o.Name) { Tag = o.Tag };
        n.CopyTransformFrom(o);
        n.SetActiveRaw(o.ActiveSelf);
        map[o] = n;
        foreach (var c in o.Components)
        {
            if (c.IsDestroyed) continue;
            var cc = c.CloneRaw();
            cc.Owner = n;
            n.AddComponentRaw(cc);
            map[c] = cc;
        }
        foreach (var child in o.Children)
        {
            if (child.IsDestroyed) continue;
            n.AttachChildRaw(CopyStructure(child, map));
        }
        return n;
    }

    private delegate void FieldFix(Component target, Func<object?, object?> remap);

    // Read on every copied component, so look-ups take no lock; a plan built twice by racing threads is the same plan.
    private static readonly ConcurrentDictionary<Type, FieldFix[]> plans = new();

    private static FieldFix[] PlanFor(Type t) => plans.GetOrAdd(t, BuildPlan);

    private static FieldFix[] BuildPlan(Type t)
    {
        var list = new List<FieldFix>();
        for (var type = t; type != null && type != typeof(Component); type = type.BaseType)
            foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.FieldType.IsValueType || f.FieldType == typeof(string) || IsDelegate(f.FieldType)) continue;
                list.Add(Build(f));
            }
        return [.. list];
    }

    // new List<T>() for each list type met, compiled once instead of bound by reflection at every copy.
    private static readonly ConcurrentDictionary<Type, Func<IList>> listMakers = new();

    private static IList NewList(Type listType) =>
        listMakers.GetOrAdd(listType, t => Expression.Lambda<Func<IList>>(Expression.Convert(Expression.New(t), typeof(IList))).Compile())();

    private static bool IsDelegate(Type t) => typeof(Delegate).IsAssignableFrom(t);

    /// <summary>Builds target.field = (T)Fix(target.field, remap) as a compiled delegate.</summary>
    private static FieldFix Build(FieldInfo f)
    {
        var target = Expression.Parameter(typeof(Component), "target");
        var remap = Expression.Parameter(typeof(Func<object?, object?>), "remap");
        var typed = Expression.Convert(target, f.DeclaringType!);
        var field = Expression.Field(typed, f);
        var fixCall = Expression.Call(typeof(Cloner).GetMethod(nameof(FixValue), BindingFlags.Static | BindingFlags.NonPublic)!,
            Expression.Convert(field, typeof(object)), remap);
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
