/*
 * Checks how World.Instantiate copies a scene object: plain values carry over, references into the
 * template are redirected to the copy's own parts, and references to other objects stay as they
 * are. The first two tests share MakeTemplate, whose Card refers both to its own children and to
 * an object living elsewhere in the scene. The last test covers where a copy lands under a moved
 * and scaled parent.
 */
using System.Numerics;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Xunit;

namespace Lootline.Engine.Tests;

public class CopyTests
{
    /// <summary>
    /// Has a field for each case the copy must handle: plain values, an object and a component
    /// inside the template, an object outside it, a list, a readonly list and an array.
    /// </summary>
    private sealed class Card : Component
    {
        public int price;
        public string title = "";
        public SceneObject? badge;         // inside the template
        public Label? label;               // inside the template
        public SceneObject? outside;       // elsewhere on the screen
        public List<SceneObject> parts = [];
        public readonly List<SceneObject> fixedParts = [];
        public int[] values = [];
        public bool started;
        public int clicks;
        protected internal override void Start() => started = true;
    }

    private static (SceneObject Template, Card Card) MakeTemplate(SceneObject outside)
    {
        var t = new SceneObject("card");
        var card = t.AddComponent(new Card());
        var badge = t.CreateChild("badge");
        var text = t.CreateChild("text");
        card.badge = badge;
        card.label = text.AddComponent(new Label { Text = "hello" });
        card.outside = outside;
        // One inner and one outer entry in the same list, so redirecting has to be decided for
        // each element and not for the list as a whole.
        card.parts = [badge, outside];
        card.fixedParts.Add(badge);
        card.values = [1, 2];
        var button = t.AddComponent(new Button());
        // The action gets its target as the argument c and does not capture card. That lets a
        // copied button pass its own Card; a captured card would keep counting on the template.
        button.onClick.Add(card, c => c.clicks++);
        return (t, card);
    }

    [Fact]
    public void A_copy_inherits_the_template_fields_as_they_stand_and_points_inside_at_its_own_parts()
    {
        using var scene = new TestScene(w => w.Create("Elsewhere"));
        var outside = scene.World.Find("Elsewhere")!;
        var (template, card) = MakeTemplate(outside);
        card.price = 35;
        card.title = "first";

        var copy = scene.World.Instantiate(template);
        card.price = 99; // later changes of the template do not reach the copy
        var c = copy.GetComponent<Card>()!;

        Assert.Equal("card(Clone)", copy.Name);
        Assert.Equal(35, c.price);
        Assert.Equal("first", c.title);
        Assert.Same(copy.FindChild("badge"), c.badge);
        Assert.NotSame(card.badge, c.badge);
        Assert.Same(copy.FindChild("text")!.GetComponent<Label>(), c.label);
        Assert.Equal("hello", c.label!.Text);
        Assert.Same(outside, c.outside);
        // The badge entry now names the copy's child, while outside is still the same object.
        Assert.Equal([copy.FindChild("badge")!, outside], c.parts);
        Assert.NotSame(card.parts, c.parts);
        Assert.NotSame(card.fixedParts, c.fixedParts);
        Assert.Equal([copy.FindChild("badge")!], c.fixedParts);
        // The array must be a separate one too, or a write through the copy would change the
        // template.
        Assert.NotSame(card.values, c.values);
        Assert.Equal([1, 2], c.values);
    }

    [Fact]
    public void A_copied_button_calls_its_own_copy_of_the_bound_component()
    {
        using var scene = new TestScene(w => w.Create("Elsewhere"));
        var (template, card) = MakeTemplate(scene.World.Find("Elsewhere")!);
        var copy = scene.World.Instantiate(template);
        copy.GetComponent<Button>()!.Click();
        Assert.Equal(1, copy.GetComponent<Card>()!.clicks);
        Assert.Equal(0, card.clicks);
    }

    [Fact]
    public void A_copy_under_a_parent_keeps_the_requested_world_position()
    {
        using var scene = new TestScene(w =>
        {
            var p = w.Create("Parent");
            p.LocalPosition = new Vector3(2, 3, 0);
            p.LocalScale = new Vector3(0.5f, 0.5f, 1);
        });
        var parent = scene.World.Find("Parent")!;
        // The position passed in is a world position. The parent sits at x = 2 with scale 0.5, so
        // world x = 1 becomes local x = (1 - 2) / 0.5 = -2.
        var copy = scene.World.Instantiate(new SceneObject("x"), parent, new Vector3(1, 1, 0));
        Assert.Same(parent, copy.Parent);
        Assert.Equal(new Vector3(1, 1, 0), copy.WorldPosition, new Vector3Comparer());
        Assert.Equal(-2f, copy.LocalPosition.X, 4);
    }

    private sealed class Vector3Comparer : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) < 1e-4f;
        /// <summary>
        /// Vectors that differ slightly can count as equal here, so a constant hash is what keeps
        /// equal values from getting different hashes.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
