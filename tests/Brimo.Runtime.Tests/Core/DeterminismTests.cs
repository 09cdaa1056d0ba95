/*
 * Checks that a run depends only on its seed, and that the random source keeps to its ranges. The
 * first part lets components wander and multiply at random for a few hundred frames and compares
 * the final positions as text. Spawning changes how many random numbers are drawn per frame, so a
 * difference in update order or in drawing would soon spread through the world.
 */
using System.Numerics;
using Brimo.Runtime.Randomness;
using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.Tests.Core;

public class DeterminismTests
{
    /// <summary>Wanders at random and spawns copies of itself now and then.</summary>
    private sealed class Wanderer : Component
    {
        public int budget = 20;

        protected internal override void OnFrame()
        {
            var step = Random.InsideUnitCircle() * Time.DeltaTime;
            SceneObject.LocalPosition += new Vector3(step, 0);
            // The upper bound is excluded, so this is a chance of one in ten per frame.
            if (budget > 0 && Random.Range(0, 10) == 0)
            {
                // Lowered before copying, and the copy then gets at most what is left. Budgets
                // shrink with each generation, so the spawning comes to an end.
                budget--;
                var copy = Instantiate(SceneObject);
                copy.GetComponent<Wanderer>()!.budget = Random.Range(0, budget + 1);
            }
        }
    }

    private static string Run(ulong seed)
    {
        using var w = new TestWorld(seed);
        w.Load((e, s) => e.CreateStagedObject("w", null, s).AddComponent<Wanderer>());
        w.Frames(300);
        // The R format writes floats so that they read back unchanged; even the smallest
        // difference in a position changes the text.
        return string.Join(";", w.Engine.Scenes.Active.Roots.Select(r => $"{r.Position.X:R},{r.Position.Y:R}"));
    }

    [Fact]
    public void The_same_seed_gives_the_same_world_and_another_seed_does_not()
    {
        Assert.Equal(Run(7), Run(7));
        Assert.NotEqual(Run(7), Run(8));
    }

    [Fact]
    public void Random_ranges_include_both_float_bounds_and_exclude_the_integer_upper_bound()
    {
        var r = new RandomSource(3);
        // Each starts at the opposite end, so the first values drawn replace them.
        float min = 1, max = 0;
        var seen = new HashSet<int>();
        for (int i = 0; i < 200_000; i++)
        {
            var v = r.Value();
            min = Math.Min(min, v);
            max = Math.Max(max, v);
            seen.Add(r.Range(2, 5));
            Assert.True(r.InsideUnitCircle().LengthSquared() <= 1f);
        }
        Assert.Equal([2, 3, 4], seen.Order());
        Assert.InRange(min, 0f, 1e-5f);
        Assert.InRange(max, 1f - 1e-5f, 1f);
        // An empty integer range gives back its bound and does not throw.
        Assert.Equal(5, r.Range(5, 5));
        Assert.InRange(r.Range(0.5f, 1.5f), 0.5f, 1.5f);
    }
}
