namespace Lootline.Engine.Scene;

/// <summary>Drawing order: depth first, a parent before its children, siblings in order; later is in front.</summary>
public static class HierarchyOrder
{
    /// <summary>True when <paramref name="a"/> is drawn after (in front of) <paramref name="b"/>.</summary>
    public static bool IsInFront(SceneObject a, SceneObject b)
    {
        if (a == b) return false;
        if (a.IsDescendantOf(b)) return true;
        if (b.IsDescendantOf(a)) return false;
        var pathA = PathOf(a);
        var pathB = PathOf(b);
        var i = 0;
        while (i < pathA.Count && i < pathB.Count && pathA[i] == pathB[i]) i++;
        // pathA[i] and pathB[i] are siblings (or roots) under the common ancestor
        var sa = pathA[i];
        var sb = pathB[i];
        return sa.SiblingIndex > sb.SiblingIndex;
    }

    private static List<SceneObject> PathOf(SceneObject o)
    {
        var path = new List<SceneObject>();
        for (var p = o; p != null; p = p.Parent) path.Add(p);
        path.Reverse();
        return path;
    }
}
