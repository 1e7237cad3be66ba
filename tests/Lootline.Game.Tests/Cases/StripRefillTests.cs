using System.Collections;
using System.Reflection;
using System.Text;
using Lootline.Engine.Scene;
using Lootline.Game.Cases;
using Lootline.Game.Items;
using Lootline.Game.Tests.Interface;
using Xunit;

namespace Lootline.Game.Tests.Cases;

/// <summary>
/// The strip keeps its 61 entries from one opening to the next and refills them with the new draws: what the
/// player sees, and what the page reads from an entry, must be what fresh copies of the item template would give.
/// </summary>
public sealed class StripRefillTests
{
    [Theory]
    [InlineData(false, 5)]
    [InlineData(true, 5)]
    [InlineData(false, 19)]
    public void ARefilledStripIsTheStripFreshCopiesWouldMake(bool sell, int seed)
    {
        using var refilled = CaseHost.Create(seed);
        using var fresh = CaseHost.Create(seed);
        var kept = new List<SceneObject>();
        foreach (var host in new[] { refilled, fresh })
        {
            host.Player().gold = 10_000;
            var cs = host.Inspect(0);
            cs.OpenCase();
            host.RollToDrop();
            if (sell) cs.SellDrop();
            else cs.back();
            if (host == refilled) kept.AddRange(cs.sp!.Children);
            // the other strip loses its entries, so the next opening copies the template afresh (nothing is drawn)
            else foreach (var entry in cs.sp!.Children.ToArray()) host.World.Destroy(entry);
            cs.OpenCase();
            host.Step();
        }

        var a = refilled.Case();
        var b = fresh.Case();
        // the very objects of the first strip, in their places
        Assert.Equal(kept, a.sp!.Children);
        Assert.Equal(CaseScript.StripLength, b.sp!.Children.Count);
        for (var i = 0; i < CaseScript.StripLength; i++)
            Assert.Equal(Describe(b.sp.Children[i]), Describe(a.sp.Children[i]));

        // both land on the same entry with the same item, and the dropped entry of the first roll was reset
        var dropA = refilled.RollToDrop();
        var dropB = fresh.RollToDrop();
        Assert.Equal(dropB.Owner.SiblingIndex, dropA.Owner.SiblingIndex);
        Assert.Equal(dropB.ToStr(), dropA.ToStr());
        Assert.Equal(Describe(dropB.Owner), Describe(dropA.Owner));
    }

    [Fact]
    public void TheCasePageEmptiesTheStripAndTheNextOpeningFillsItAgain()
    {
        using var host = CaseHost.Create();
        host.Player().gold = 10_000;
        var cs = host.Inspect(0);
        cs.OpenCase();
        host.RollToDrop();
        cs.back();
        Assert.Equal(CaseScript.StripLength, cs.sp!.Children.Count);
        host.Inspect(1);
        Assert.Empty(cs.sp.Children);
        cs.OpenCase();
        // the new strip holds the other case's items only
        var items = host.Card(1).weapons.getAll().ToHashSet();
        Assert.Equal(CaseScript.StripLength, cs.sp.Children.Count);
        Assert.All(cs.sp.Children, e => Assert.Contains(e.GetComponent<WeaponScript>()!.weaponId, items));
        Assert.Equal(host.Card(1).collectionId, host.RollToDrop().collectionId);
    }

    // Everything an entry shows or tells, down its whole subtree: each object's name, activity, place and size,
    // and every public field (and the text) of each of its components.
    private static string Describe(SceneObject o)
    {
        var s = new StringBuilder();
        Describe(o, "", s);
        return s.ToString();
    }

    private static void Describe(SceneObject o, string indent, StringBuilder s)
    {
        s.Append(indent).Append(o.Name).Append(o.ActiveSelf ? " on " : " off ").Append(o.LocalPosition).Append(' ')
            .Append(o.LocalScale).Append(' ').Append(o.Size).Append(" #").Append(o.SiblingIndex).Append('\n');
        foreach (var c in o.Components)
        {
            s.Append(indent).Append("  ").Append(c.GetType().Name).Append(c.Enabled ? "" : " (off)");
            if (c is Engine.Widgets.Label label) s.Append(" text=").Append(label.Text);
            foreach (var f in c.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance).OrderBy(f => f.Name))
                s.Append(' ').Append(f.Name).Append('=').Append(Value(f.GetValue(c)));
            s.Append('\n');
        }
        foreach (var child in o.Children) Describe(child, indent + "  ", s);
    }

    private static string Value(object? v) => v switch
    {
        null => "null",
        SceneObject so => "object " + so.Name,
        Component comp => comp.GetType().Name + " of " + comp.Owner.Name,
        string text => text,
        IEnumerable list => "[" + string.Join(",", list.Cast<object?>().Select(Value)) + "]",
        _ when v.GetType().IsClass && v.GetType().Namespace?.StartsWith("Lootline.Game", StringComparison.Ordinal) == true => v.GetType().Name,
        _ => v.ToString() ?? "",
    };
}
