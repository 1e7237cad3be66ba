using System.Numerics;
using Lootline.Engine.Physics;
using Lootline.Engine.Scene;
using Xunit;

namespace Lootline.Engine.Tests;

/// <summary>
/// Removing objects in any order (oldest first, newest first, shuffled, every other one) leaves the children, the
/// roots and the look-ups by name exactly as if the survivors had been made alone, and objects added, moved and
/// renamed among the gaps keep their places.
/// </summary>
public class RemovalOrderTests
{
    public static TheoryData<string> Orders => ["oldest first", "newest first", "shuffled", "every other", "middle out"];

    private static IEnumerable<int> Removed(string order, int n) => order switch
    {
        "oldest first" => Enumerable.Range(0, n - 3),
        "newest first" => Enumerable.Range(3, n - 3).Reverse(),
        "shuffled" => Shuffled(n).Take(n - 3),
        "every other" => Enumerable.Range(0, n).Where(i => i % 2 == 0),
        "middle out" => Enumerable.Range(0, n).OrderBy(i => Math.Abs(i - n / 2)).Take(n - 3),
        _ => throw new ArgumentException(order),
    };

    private static int[] Shuffled(int n)
    {
        var a = Enumerable.Range(0, n).ToArray();
        new Random(5).Shuffle(a);
        return a;
    }

    [Theory]
    [MemberData(nameof(Orders))]
    public void Children_roots_and_names_keep_the_survivors_in_order(string order)
    {
        const int n = 200; // enough removals for the lists to close their gaps by themselves on the way
        using var scene = new TestScene();
        var w = scene.World;
        var parent = w.Create("Parent");
        var kids = Enumerable.Range(0, n).Select(i => w.Create("Card", parent)).ToArray();
        var roots = Enumerable.Range(0, n).Select(i => w.Create("Top")).ToArray();
        var gone = Removed(order, n).ToHashSet();
        foreach (var i in Removed(order, n))
        {
            w.Destroy(kids[i]);
            w.Destroy(roots[i]);
            // a look-up between removals sees the oldest survivor at once
            Assert.Same(kids.First(k => !k.IsDestroyed), w.Find("Card"));
        }
        var kept = kids.Where((_, i) => !gone.Contains(i)).ToArray();
        Assert.Equal(kept, parent.Children);
        Assert.Equal(kept, w.FindAll("Card"));
        Assert.Equal(Enumerable.Range(0, kept.Length), kept.Select(k => k.SiblingIndex));
        Assert.Equal(roots.Where((_, i) => !gone.Contains(i)), w.Roots.Where(r => r.Name == "Top"));

        // adding, moving and renaming among what is left keeps creation and sibling order
        var late = w.Create("Card", parent);
        late.SetSiblingIndex(0);
        kept[^1].Name = "Other";
        kept[^1].Name = "Card";
        Assert.Equal([late, .. kept], parent.Children);
        Assert.Equal(kept.Append(late), w.FindAll("Card"));
        Assert.Same(kept[0], w.Find("Card"));
    }

    [Fact]
    public void A_parent_removed_with_its_children_leaves_every_look_up_and_a_copy_of_a_thinned_template_skips_nothing()
    {
        using var scene = new TestScene();
        var w = scene.World;
        var grid = w.Create("Grid");
        var cards = Enumerable.Range(0, 100).Select(i => w.Create("Card", grid)).ToArray();
        foreach (var c in cards.Where((_, i) => i % 3 != 0)) w.Destroy(c);
        var copy = w.Instantiate(grid);
        Assert.Equal(34, copy.Children.Count);
        Assert.All(copy.Children, c => Assert.False(c.IsDestroyed));
        w.Destroy(grid);
        Assert.Equal(34, w.FindAll("Card").Count());
        Assert.All(w.FindAll("Card"), c => Assert.Same(copy, c.Parent));
        Assert.Equal([copy], w.Roots);
    }

    [Fact]
    public void Walking_children_while_removing_them_is_refused_as_before()
    {
        using var scene = new TestScene();
        var w = scene.World;
        var parent = w.Create("Parent");
        for (var i = 0; i < 3; i++) w.Create("Card", parent);
        Assert.Throws<InvalidOperationException>(() => { foreach (var c in parent.Children) w.Destroy(c); });
    }

    [Fact]
    public void Removed_colliders_leave_the_hit_tests_by_the_end_of_the_frame_without_a_hit_test()
    {
        using var scene = new TestScene();
        var w = scene.World;
        SceneObject Strip()
        {
            var strip = w.Create("Strip");
            for (var i = 0; i < 61; i++)
            {
                var e = w.Create("Entry", strip);
                e.Size = new Vector2(1, 1);
                e.AddComponent<BoxCollider2D>().FitToRect();
            }
            return strip;
        }
        var strip = Strip();
        for (var round = 0; round < 5; round++)
        {
            // built in a frame and replaced in the next, as the case page does
            w.Destroy(strip);
            strip = Strip();
            scene.Host.Step();
            Assert.Equal(61, w.Physics.Count);
        }
        // outside frames, the removed are dropped once they outnumber the rest
        for (var round = 0; round < 50; round++)
        {
            w.Destroy(strip);
            strip = Strip();
        }
        Assert.InRange(w.Physics.Count, 61, 3 * 61);
        Assert.Same(strip.Children[^1], w.Physics.OverlapPoint(Vector2.Zero)?.Owner); // the front-most of the live strip
    }
}
