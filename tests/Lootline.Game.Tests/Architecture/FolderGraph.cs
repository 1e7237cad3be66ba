/*
 * Turns the compiled game assembly into a graph of which namespace folder uses which, and searches
 * such a graph for circles. Build and BuildAll walk the assembly's types, take the types each one
 * mentions from Referenced, and keep a mention when FolderOf puts it in another folder. Referenced
 * reads signatures and hands method bodies to InBody, which decodes the IL; both pass what they
 * find through Expand to strip arrays and generics. Tangles, Within and FindCircle need only the
 * dictionary, so a hand-written graph works as well. Tangles finds the groups, Within cuts the
 * graph down to one group, and FindCircle then names a path inside it.
 */
using System.Reflection;
using System.Reflection.Emit;

namespace Lootline.Game.Tests.Architecture;

/// <summary>
/// Which folders of the game use which: read from the compiled game (signatures, fields and the code of every
/// method, lambdas included), with a folder being the namespace under "Lootline.Game".
/// </summary>
internal static class FolderGraph
{
    /// <summary>
    /// Keyed by the signed 16-bit opcode value, the form InBody builds while decoding; reflection
    /// over the static fields of OpCodes fills it once.
    /// </summary>
    private static readonly Dictionary<short, OpCode> OpCodesByValue = typeof(OpCodes)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Select(f => (OpCode)f.GetValue(null)!)
        .ToDictionary(o => o.Value);

    public const string Root = "Lootline.Game";

    /// <summary>The folder of a type of the game ("" for the root), or null for a type from elsewhere.</summary>
    public static string? FolderOf(Type type)
    {
        while (type.IsNested) type = type.DeclaringType!;
        var ns = type.Namespace ?? "";
        // Types from other assemblies are rejected whatever their namespace, so a library type
        // never becomes a folder.
        if (type.Assembly != typeof(GameApp).Assembly) return null;
        if (ns == Root) return "";
        // The dot is part of the prefix, so a namespace such as "Lootline.GameTools" does not
        // match. "Lootline.Game.Battles" gives "Battles", and a deeper "Lootline.Game.A.B" gives
        // "A.B" as a folder of its own.
        return ns.StartsWith(Root + ".", StringComparison.Ordinal) ? ns[(Root.Length + 1)..] : null;
    }

    /// <summary>For each folder, the other folders its types use, with one example of each use.</summary>
    public static Dictionary<string, Dictionary<string, string>> Build()
    {
        var graph = new Dictionary<string, Dictionary<string, string>>(StringComparer.Ordinal);
        foreach (var type in typeof(GameApp).Assembly.GetTypes())
        {
            // Closure and iterator classes are nested types that GetTypes also returns; FolderOf
            // walks out of them, so lambda code counts for the folder it was written in.
            if (FolderOf(type) is not { } from) continue;
            // The entry is made before any use is known, so a folder that uses nothing still
            // appears as a key. The layers test relies on this to tell listed folders from
            // vanished ones.
            var uses = graph.TryGetValue(from, out var u) ? u : graph[from] = new(StringComparer.Ordinal);
            // TryAdd keeps the first example for a pair of folders and ignores later ones.
            foreach (var used in Referenced(type))
                if (FolderOf(used) is { } to && to != from) uses.TryAdd(to, $"{type.FullName} uses {used.FullName}");
        }
        return graph;
    }

    /// <summary>Every use between two folders, each as "type uses type" (for reading the graph).</summary>
    public static Dictionary<string, Dictionary<string, SortedSet<string>>> BuildAll()
    {
        var graph = new Dictionary<string, Dictionary<string, SortedSet<string>>>(StringComparer.Ordinal);
        foreach (var type in typeof(GameApp).Assembly.GetTypes())
        {
            if (FolderOf(type) is not { } from) continue;
            var uses = graph.TryGetValue(from, out var u) ? u : graph[from] = new(StringComparer.Ordinal);
            // Both ends are reduced to their outermost type, so a use inside a closure is shown
            // under the class that holds it, and the set merges repeats.
            var outer = type;
            while (outer.IsNested) outer = outer.DeclaringType!;
            foreach (var used in Referenced(type))
            {
                if (FolderOf(used) is not { } to || to == from) continue;
                var inner = used;
                while (inner.IsNested) inner = inner.DeclaringType!;
                (uses.TryGetValue(to, out var set) ? set : uses[to] = new(StringComparer.Ordinal)).Add($"{outer.Name}>{inner.Name}");
            }
        }
        return graph;
    }

    /// <summary>
    /// DeclaredOnly leaves inherited members to the type that declares them; otherwise a base
    /// class's uses would also be charged to the folders of its subclasses.
    /// </summary>
    private const BindingFlags All = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static IEnumerable<Type> Referenced(Type type)
    {
        if (type.BaseType != null) foreach (var t in Expand(type.BaseType)) yield return t;
        foreach (var i in type.GetInterfaces()) foreach (var t in Expand(i)) yield return t;
        foreach (var f in type.GetFields(All)) foreach (var t in Expand(f.FieldType)) yield return t;
        foreach (var p in type.GetProperties(All)) foreach (var t in Expand(p.PropertyType)) yield return t;
        // Property and event accessors come with the methods, and static constructors with the
        // constructors, so field initialisers are read too.
        foreach (var m in type.GetMethods(All).Cast<MethodBase>().Concat(type.GetConstructors(All)))
        {
            if (m is MethodInfo mi) foreach (var t in Expand(mi.ReturnType)) yield return t;
            foreach (var p in m.GetParameters()) foreach (var t in Expand(p.ParameterType)) yield return t;
            foreach (var t in InBody(m)) yield return t;
        }
    }

    /// <summary>
    /// Breaks a type into the named types it is made of: a List of Foo[] gives the open List type
    /// and Foo. Arrays, by-ref and pointer types give their element, and a bare type parameter
    /// gives nothing.
    /// </summary>
    private static IEnumerable<Type> Expand(Type t)
    {
        if (t.HasElementType) { foreach (var e in Expand(t.GetElementType()!)) yield return e; yield break; }
        if (t.IsGenericType)
        {
            yield return t.GetGenericTypeDefinition();
            foreach (var a in t.GetGenericArguments()) foreach (var e in Expand(a)) yield return e;
            yield break;
        }
        if (!t.IsGenericParameter) yield return t;
    }

    // The types the method's code names: the tokens of its instructions (calls, fields, new objects, casts).
    private static IEnumerable<Type> InBody(MethodBase method)
    {
        byte[]? il;
        // Abstract and extern methods have no body and yield null. The read is kept apart from the
        // yields because C# forbids yield return inside a try block that has a catch.
        try { il = method.GetMethodBody()?.GetILAsByteArray(); }
        catch (Exception e) when (e is InvalidOperationException or BadImageFormatException) { il = null; }
        if (il == null) yield break;
        var module = method.Module;
        // Tokens inside generic code may refer to the type's or method's own parameters, and
        // ResolveMember needs these arguments to resolve them.
        Type[]? typeArgs = method.DeclaringType is { IsGenericType: true } d ? d.GetGenericArguments() : null;
        Type[]? methodArgs = method.IsGenericMethod ? method.GetGenericArguments() : null;
        var at = 0;
        while (at < il.Length)
        {
            short value = il[at++];
            // 0xFE announces a two-byte opcode. FE 01 becomes 0xFE01, which as a short is -511,
            // the value OpCodes.Ceq carries.
            if (value == 0xFE) value = (short)(0xFE00 | il[at++]);
            // Without a known opcode the operand length is unknown and the following bytes cannot
            // be aligned, so reading of this method ends.
            if (!OpCodesByValue.TryGetValue(value, out var op)) yield break;
            // The operand size must be exact, or the next operand byte would be read as an opcode.
            // A switch holds a 4-byte count and then 4 bytes per target, so three targets take 16;
            // the default covers tokens, long branches, 32-bit integers and short floats.
            var size = op.OperandType switch
            {
                OperandType.InlineNone => 0,
                OperandType.ShortInlineBrTarget or OperandType.ShortInlineI or OperandType.ShortInlineVar => 1,
                OperandType.InlineVar => 2,
                OperandType.InlineI8 or OperandType.InlineR => 8,
                OperandType.InlineSwitch => 4 + 4 * BitConverter.ToInt32(il, at),
                _ => 4,
            };
            if (op.OperandType is OperandType.InlineMethod or OperandType.InlineField or OperandType.InlineType or OperandType.InlineTok)
            {
                var token = BitConverter.ToInt32(il, at);
                MemberInfo? member = null;
                // A token that cannot be resolved leaves member null, matches no case below and is
                // skipped, while decoding goes on.
                try { member = module.ResolveMember(token, typeArgs, methodArgs); }
                catch (Exception e) when (e is ArgumentException or BadImageFormatException or TypeLoadException) { }
                switch (member)
                {
                    case Type t: foreach (var e in Expand(t)) yield return e; break;
                    case FieldInfo f:
                        foreach (var e in Expand(f.DeclaringType!)) yield return e;
                        foreach (var e in Expand(f.FieldType)) yield return e;
                        break;
                    // A call counts its declaring type and its generic arguments; the called
                    // method's parameter and return types are not added here.
                    case MethodBase m:
                        foreach (var e in Expand(m.DeclaringType!)) yield return e;
                        if (m is MethodInfo { IsGenericMethod: true } g) foreach (var a in g.GetGenericArguments()) foreach (var e in Expand(a)) yield return e;
                        break;
                }
            }
            at += size;
        }
    }

    /// <summary>
    /// The groups of folders that reach each other (strongly connected components, Tarjan's walk), each with more
    /// than one folder; empty when the folders form layers.
    /// </summary>
    public static List<List<string>> Tangles(Dictionary<string, Dictionary<string, string>> graph)
    {
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        var low = new Dictionary<string, int>(StringComparer.Ordinal);
        var stack = new Stack<string>();
        var onStack = new HashSet<string>(StringComparer.Ordinal);
        var found = new List<List<string>>();
        void Visit(string n)
        {
            // The right side is evaluated before either entry is stored, so the first folder gets
            // 0, the next 1, and so on.
            index[n] = low[n] = index.Count;
            stack.Push(n);
            onStack.Add(n);
            foreach (var next in graph.GetValueOrDefault(n)?.Keys.Order(StringComparer.Ordinal) ?? Enumerable.Empty<string>())
            {
                // low is the smallest index reachable within the current stack. With A → B → C → A
                // the indexes are 0, 1, 2; C takes 0 from A and passes it back through B. Folders
                // already off the stack belong to a finished group and must not lower it.
                if (!index.ContainsKey(next)) { Visit(next); low[n] = Math.Min(low[n], low[next]); }
                else if (onStack.Contains(next)) low[n] = Math.Min(low[n], index[next]);
            }
            // Only the first-visited folder of a group keeps low equal to its index; the others
            // stay on the stack until that one pops them.
            if (low[n] != index[n]) return;
            var group = new List<string>();
            string member;
            do { member = stack.Pop(); onStack.Remove(member); group.Add(member); } while (member != n);
            // A folder on its own is no tangle. Sorting makes the result independent of the order
            // of the walk.
            if (group.Count > 1) found.Add([.. group.Order(StringComparer.Ordinal)]);
        }
        foreach (var n in graph.Keys.Order(StringComparer.Ordinal))
            if (!index.ContainsKey(n)) Visit(n);
        return found;
    }

    /// <summary>The uses between the folders of one group only (to name a circle inside it).</summary>
    public static Dictionary<string, Dictionary<string, string>> Within(Dictionary<string, Dictionary<string, string>> graph, IReadOnlyCollection<string> group) =>
        group.ToDictionary(f => f, f => (graph.GetValueOrDefault(f) ?? []).Where(kv => group.Contains(kv.Key)).ToDictionary(kv => kv.Key, kv => kv.Value, StringComparer.Ordinal),
            StringComparer.Ordinal);

    /// <summary>A circle of folders, as "A → B → … → A", or null when there is none.</summary>
    public static string? FindCircle(Dictionary<string, Dictionary<string, string>> graph)
    {
        // Missing or 0 is unvisited, 1 is on the current path, 2 is finished without finding a
        // circle.
        var state = new Dictionary<string, int>(StringComparer.Ordinal);
        var path = new List<string>();
        string? Visit(string n)
        {
            state[n] = 1;
            path.Add(n);
            foreach (var next in graph.GetValueOrDefault(n)?.Keys ?? Enumerable.Empty<string>())
            {
                var s = state.GetValueOrDefault(next);
                // Meeting a folder on the current path closes a circle. The part before it is cut
                // off: with path D, A, B, C and next A, the text is "A → B → C → A".
                if (s == 1) return string.Join(" → ", path.Skip(path.IndexOf(next)).Append(next).Select(Name));
                if (s == 0 && Visit(next) is { } found) return found;
            }
            path.RemoveAt(path.Count - 1);
            // A finished folder is not entered again, which keeps the search linear even when many
            // folders lead to it.
            state[n] = 2;
            return null;
        }
        foreach (var n in graph.Keys.Order(StringComparer.Ordinal))
            if (state.GetValueOrDefault(n) == 0 && Visit(n) is { } circle) return circle;
        return null;
    }

    /// <summary>
    /// The root folder's name is empty and would vanish from the printed circle.
    /// </summary>
    private static string Name(string folder) => folder.Length == 0 ? "(root)" : folder;
}
