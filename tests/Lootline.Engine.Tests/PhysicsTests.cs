/*
 * Checks the two physics queries, an upward ray and a point test, against box colliders fitted to
 * their objects' rectangles. The scenes are never stepped: colliders can be queried as soon as
 * they are built, and hiding or destroying an object shows in the next query. Names identify the
 * hits, so each test compares the name of the collider's owner.
 */
using System.Numerics;
using Lootline.Engine.Physics;
using Lootline.Engine.Scene;
using Lootline.Engine.Widgets;
using Xunit;

namespace Lootline.Engine.Tests;

public class PhysicsTests
{
    // A strip of boxes 2 units wide with 0.5-unit gaps, whose centres sit at x = 0, 2.5, 5 ... above y = -1.
    private static SceneObject BuildStrip(World w, float startX)
    {
        // Moving this parent slides all five boxes together. Each box reaches 1 to either side of
        // its centre, so the space between neighbours runs from 1 to 1.5 past a centre.
        var strip = w.Create("Strip");
        strip.LocalPosition = new Vector3(startX, 0, 0);
        for (var i = 0; i < 5; i++)
        {
            var e = w.Create(i.ToString(), strip);
            e.Size = new Vector2(2, 2);
            e.LocalPosition = new Vector3(i * 2.5f, 0, 0);
            e.AddComponent<BoxCollider2D>().FitToRect();
        }
        return strip;
    }

    [Theory]
    [InlineData(0f, "0")]
    [InlineData(-2.5f, "1")]
    [InlineData(-4.6f, "2")]
    [InlineData(-1.25f, null)] // the marker sits in the gap between 0 and 1
    public void The_upward_ray_from_the_marker_finds_the_entry_above_it(float stripX, string? expected)
    {
        // At -4.6, box 2 is centred at 5 - 4.6 = 0.4 and covers x from -0.6 to 1.4, so a ray at x
        // = 0 hits it off centre. At -1.25, box 0 ends at -0.25 and box 1 starts at 0.25, so the
        // ray passes between them.
        using var scene = new TestScene(w => BuildStrip(w, stripX));
        var hit = scene.World.Physics.Raycast(new Vector2(0, -1), new Vector2(0, 1));
        // A miss is a null hit, which the null-conditional access turns into a null name to match
        // the expected null.
        Assert.Equal(expected, hit?.Collider.Owner.Name);
    }

    [Fact]
    public void The_ray_returns_the_nearest_collider_and_ignores_hidden_and_removed_ones()
    {
        using var scene = new TestScene(w =>
        {
            // The far box is made first, so taking the first collider created would give the wrong
            // answer; distance has to decide.
            foreach (var (name, y) in new[] { ("far", 5f), ("near", 1f) })
            {
                var o = w.Create(name);
                o.Size = new Vector2(1, 1);
                o.LocalPosition = new Vector3(0, y, 0);
                o.AddComponent<BoxCollider2D>().FitToRect();
            }
        });
        var physics = scene.World.Physics;
        Assert.Equal("near", physics.Raycast(new Vector2(0, -1), Vector2.UnitY)!.Value.Collider.Owner.Name);
        scene.World.Find("near")!.SetActive(false);
        Assert.Equal("far", physics.Raycast(new Vector2(0, -1), Vector2.UnitY)!.Value.Collider.Owner.Name);
        scene.World.Destroy(scene.World.Find("far")!);
        Assert.Null(physics.Raycast(new Vector2(0, -1), Vector2.UnitY));
    }

    [Fact]
    public void The_point_test_returns_the_front_most_collider_and_never_one_a_mask_clips_away()
    {
        using var scene = new TestScene(w =>
        {
            var view = w.Create("View");
            view.Size = new Vector2(4, 4);
            view.AddComponent<Mask>();
            // The mask covers x from -2 to 2. The boxes cover -1 to 1, -0.5 to 1.5 and 1.5 to 3.5,
            // so "back" and "front" overlap and "clipped" sticks out past the mask's edge.
            foreach (var (name, x) in new[] { ("back", 0f), ("front", 0.5f), ("clipped", 2.5f) })
            {
                var o = w.Create(name, view);
                o.Size = new Vector2(2, 2);
                o.LocalPosition = new Vector3(x, 0, 0);
                o.AddComponent<BoxCollider2D>().FitToRect();
            }
        });
        var physics = scene.World.Physics;
        // Both boxes hold x = 0.2, and the later sibling wins. At -0.8 just the back one is there.
        Assert.Equal("front", physics.OverlapPoint(new Vector2(0.2f, 0))!.Owner.Name);
        Assert.Equal("back", physics.OverlapPoint(new Vector2(-0.8f, 0))!.Owner.Name);
        Assert.Null(physics.OverlapPoint(new Vector2(3f, 0))); // outside the mask
        // The mask cuts by point, not by object: the part of the box between 1.5 and 2 can still
        // be hit.
        Assert.Equal("clipped", physics.OverlapPoint(new Vector2(1.9f, 0))!.Owner.Name);
    }

    [Fact]
    public void A_flat_z_scale_does_not_break_hit_tests()
    {
        using var scene = new TestScene(w =>
        {
            var o = w.Create("Flat");
            o.Size = new Vector2(2, 2);
            // A zero scale makes the object's 4 by 4 matrix singular, so it has no inverse. Hit
            // tests must therefore not depend on inverting the whole matrix to reach local space.
            o.LocalScale = new Vector3(1, 1, 0);
            o.AddComponent<BoxCollider2D>().FitToRect();
        });
        Assert.NotNull(scene.World.Physics.OverlapPoint(Vector2.Zero));
        Assert.NotNull(scene.World.Physics.Raycast(new Vector2(0, -1), Vector2.UnitY));
    }
}
