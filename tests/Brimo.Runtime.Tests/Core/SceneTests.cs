using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.Tests.Core;

public class SceneTests
{
    /// <summary>A keep-across-loads singleton that removes later copies of itself, as the game's persistent objects do.</summary>
    private sealed class Keeper : Component
    {
        public static Keeper? sInstance;
        public int loads;

        protected internal override void OnCreated()
        {
            if (sInstance.IsAlive() && sInstance != this)
            {
                Destroy(SceneObject);
                return;
            }
            sInstance = this;
            Engine.Scenes.KeepAcrossLoads(SceneObject);
        }

        protected internal override void OnSceneLoaded(Scene scene) => loads++;
    }

    private sealed class Plain : Component
    {
    }

    private static ISceneSource Menu() => new CodeScene("Menu", (e, s) =>
    {
        e.CreateStagedObject("keeper", null, s).AddComponent<Keeper>();
        e.CreateStagedObject("menu-thing", null, s).AddComponent<Plain>();
    });

    private static ISceneSource Level(string name, int objects) => new ManySteps(name, objects);

    private sealed class ManySteps(string name, int steps) : ISceneSource
    {
        public string Name => name;
        public int StepCount => steps;
        public void BuildStep(int step, Engine engine, Scene scene) =>
            engine.CreateStagedObject($"obj{step}", null, scene).AddComponent<Plain>();
    }

    [Fact]
    public void Objects_kept_across_loads_survive_and_later_duplicates_remove_themselves()
    {
        Keeper.sInstance = null;
        using var w = new TestWorld();
        w.Engine.Scenes.SetSceneList([Menu(), Level("L1", 2)]);
        w.Engine.Scenes.LoadSceneNow(0);
        var first = Keeper.sInstance!;
        w.Frames(1);
        w.Engine.Scenes.LoadScene(1);
        w.Frames(1);
        Assert.Equal("L1", w.Engine.Scenes.Active.Name);
        Assert.True(first.IsAlive());
        Assert.Null(w.Engine.Scenes.Active.FindRoot("menu-thing"));
        w.Engine.Scenes.LoadScene(0);
        w.Frames(2);
        Assert.Same(first, Keeper.sInstance);
        Assert.Single(w.Engine.Scenes.Kept.Roots);
        Assert.Null(w.Engine.Scenes.Active.FindRoot("keeper"));
        Assert.Equal(3, first.loads);
    }

    [Fact]
    public void A_background_load_reports_progress_a_step_a_frame_and_swaps_at_the_end_of_the_last()
    {
        using var w = new TestWorld();
        w.Engine.Scenes.SetSceneList([Level("A", 1), Level("B", 4)]);
        w.Engine.Scenes.LoadSceneNow(0);
        var changes = new List<string>();
        w.Engine.Scenes.ActiveSceneChanged += (a, b) => changes.Add($"{a.Name}->{b.Name}");
        w.Engine.Scenes.SceneLoaded += s => changes.Add($"loaded {s.Name}");
        var op = w.Engine.Scenes.LoadSceneInBackground(1);
        var progress = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            w.Frames(1);
            progress.Add(op.Progress);
        }
        Assert.Equal([0.225f, 0.45f, 0.675f, 1f], progress.Select(p => MathF.Round(p, 4)));
        Assert.True(op.IsDone);
        Assert.Equal(1, w.Engine.Scenes.Active.Index);
        Assert.Equal("B", w.Engine.Scenes.Active.Name);
        Assert.Equal(4, w.Engine.Scenes.Active.Roots.Count);
        Assert.Equal(["A->B", "loaded B"], changes);
    }

    [Fact]
    public void Loading_a_position_outside_the_list_is_refused()
    {
        using var w = new TestWorld();
        w.Engine.Scenes.SetSceneList([Level("A", 1)]);
        Assert.Throws<ArgumentOutOfRangeException>(() => w.Engine.Scenes.LoadScene(1));
        Assert.Equal(1, w.Engine.Scenes.SceneCount);
    }
}
