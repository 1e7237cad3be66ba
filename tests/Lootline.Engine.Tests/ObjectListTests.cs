/*
 * Runs ObjectList and a plain List side by side through 20,000 random steps and asserts after each
 * query or removal that they agree. The theory makes the seed choose every step, so a failing seed
 * replays exactly. The extension at the end turns a GapSkipper walk into a list, so that it can be
 * compared with the model.
 */
using Lootline.Engine.Scene;
using Xunit;

namespace Lootline.Engine.Tests;

/// <summary>The list behind children, roots and names, against a plain list under long seeded runs of every operation.</summary>
public class ObjectListTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Any_mix_of_adds_inserts_and_removals_reads_like_a_plain_list(int seed)
    {
        var random = new Random(seed);
        var pool = Enumerable.Range(0, 300).Select(i => new SceneObject("o" + i)).ToArray();
        var list = new ObjectList(ObjectSlot.Name);
        var model = new List<SceneObject>();
        for (var step = 0; step < 20_000; step++)
        {
            var o = pool[random.Next(pool.Length)];
            switch (random.Next(10))
            {
                // An object is in the list at most once: when the drawn one is already present,
                // the guards here and on case 4 fail and the step falls through to removal.
                case < 4 when !model.Contains(o):
                    list.Add(o);
                    model.Add(o);
                    break;
                case 4 when !model.Contains(o):
                    var at = random.Next(model.Count + 1);
                    list.Insert(at, o);
                    model.Insert(at, o);
                    break;
                // With an empty model, or a drawn object that is absent, both removals must return
                // false.
                case < 8:
                    // oldest, newest or any: the three ways a grid or a strip is emptied
                    var victim = model.Count == 0 ? o : random.Next(3) switch { 0 => model[0], 1 => model[^1], _ => o };
                    Assert.Equal(model.Remove(victim), list.Remove(victim));
                    break;
                case 8:
                    Assert.Same(model.Count == 0 ? null : model[^1], list.Last);
                    Assert.Equal(model, list.Unclosed.ToList());
                    break;
                default:
                    Assert.Equal(model.IndexOf(o), list.IndexOf(o));
                    Assert.Equal(model.Count, list.Count);
                    Assert.Equal(model, list);
                    break;
            }
            // Clears at steps 4999, 9999, 14999 and 19999, so later steps refill a list that was
            // used before.
            if (step % 5_000 == 4_999) { list.Clear(); model.Clear(); }
        }
    }
}

internal static class GapSkipperExtensions
{
    public static List<SceneObject> ToList(this ObjectList.GapSkipper walk)
    {
        var all = new List<SceneObject>();
        foreach (var o in walk) all.Add(o);
        return all;
    }
}
