/*
 * Checks how scenes replace one another and how world poses follow the object tree, each test in
 * its own TestWorld. Menu and Level supply scene sources; a test puts them in the scene list,
 * loads by position at once, on a later frame or in background steps, and then looks at the active
 * scene. Keeper shares its static instance across worlds, so a test that uses it must clear that
 * field first. The pose test compares the engine's answers with Expected, which walks the parents
 * anew on each call.
 */
using System.Numerics;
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
            // Only a live instance other than this one marks this object as the duplicate. In the
            // other cases it goes on to claim the field.
            if (sInstance.IsAlive() && sInstance != this)
            {
                Destroy(SceneObject);
                // Without this return the duplicate would take over sInstance and be kept as well.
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

    /// <summary>
    /// Each step makes one root object, so a scene with n steps ends with n roots and a background
    /// load of it has n units of work.
    /// </summary>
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
        // The field is static and may still hold a keeper from another world, which would make the
        // first one here remove itself.
        Keeper.sInstance = null;
        using var w = new TestWorld();
        w.Engine.Scenes.SetSceneList([Menu(), Level("L1", 2)]);
        w.Engine.Scenes.LoadSceneNow(0);
        var first = Keeper.sInstance!;
        w.Frames(1);
        w.Engine.Scenes.LoadScene(1);
        // LoadScene only asks for the change; the new scene is looked at after a frame has run.
        w.Frames(1);
        Assert.Equal("L1", w.Engine.Scenes.Active.Name);
        Assert.True(first.IsAlive());
        Assert.Null(w.Engine.Scenes.Active.FindRoot("menu-thing"));
        w.Engine.Scenes.LoadScene(0);
        w.Frames(2);
        Assert.Same(first, Keeper.sInstance);
        Assert.Single(w.Engine.Scenes.Kept.Roots);
        Assert.Null(w.Engine.Scenes.Active.FindRoot("keeper"));
        // The kept object hears of its own scene's load as well as the later ones: Menu, L1 and
        // Menu again make 3.
        Assert.Equal(3, first.loads);
    }

    [Fact]
    public void A_background_load_reports_progress_a_step_a_frame_and_swaps_at_the_end_of_the_last()
    {
        using var w = new TestWorld();
        w.Engine.Scenes.SetSceneList([Level("A", 1), Level("B", 4)]);
        w.Engine.Scenes.LoadSceneNow(0);
        var changes = new List<string>();
        // Subscribed after scene A is loaded, so the list holds the events of the background load
        // alone.
        w.Engine.Scenes.ActiveSceneChanged += (a, b) => changes.Add($"{a.Name}->{b.Name}");
        w.Engine.Scenes.SceneLoaded += s => changes.Add($"loaded {s.Name}");
        var op = w.Engine.Scenes.LoadSceneInBackground(1);
        var progress = new List<float>();
        for (int i = 0; i < 4; i++)
        {
            w.Frames(1);
            progress.Add(op.Progress);
        }
        // Building counts for 0.9 of the progress: one step of four gives 0.9 / 4 = 0.225. The
        // fourth frame shows 1 and not 0.9, because the swap happens in that same frame.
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
        // With one scene the only valid position is 0, so 1 is the first one past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => w.Engine.Scenes.LoadScene(1));
        Assert.Equal(1, w.Engine.Scenes.SceneCount);
    }

    /// <summary>The world pose worked out from the parents, step by step, as a reference.</summary>
    private static (Vector3 Position, float Rotation, Vector2 Scale) Expected(SceneObject o)
    {
        if (o.Parent == null) return (o.LocalPosition, o.LocalRotation, o.LocalScale);
        var (pp, pr, ps) = Expected(o.Parent);
        // The offset is scaled by the parent before it is turned; with an uneven scale the other
        // order gives another result. Under a parent scale of (2, 0.5) the offset (1, 2) becomes
        // (2, 1) and is then rotated. Z is only added, neither scaled nor turned.
        var r = SceneObject.Rotate(new Vector2(o.LocalPosition.X * ps.X, o.LocalPosition.Y * ps.Y), pr);
        return (new Vector3(pp.X + r.X, pp.Y + r.Y, pp.Z + o.LocalPosition.Z), pr + o.LocalRotation, ps * o.LocalScale);
    }

    [Fact]
    public void A_child_s_world_pose_follows_every_move_of_its_ancestors_and_every_change_of_parent()
    {
        using var w = new TestWorld();
        SceneObject a = null!, b = null!, mid = null!, leaf = null!;
        w.Load((e, s) =>
        {
            a = e.CreateStagedObject("a", null, s);
            b = e.CreateStagedObject("b", null, s);
            mid = e.CreateStagedObject("mid", a, null);
            leaf = e.CreateStagedObject("leaf", mid, null);
        });
        b.LocalPosition = new Vector3(-4, 2, 1);
        b.LocalRotation = 45;
        leaf.LocalPosition = new Vector3(1, 2, 0.5f);
        // The comparison is exact, with no tolerance, so a change in the order of the engine's
        // float arithmetic can fail it.
        void Check()
        {
            foreach (var o in new[] { mid, leaf })
                Assert.Equal(Expected(o), (o.Position, o.Rotation, o.LossyScale));
        }
        Check(); // read once, so that what follows must not see an old answer
        // Moves the grandparent of leaf, so the change has to reach leaf through mid, which was
        // not touched itself.
        a.LocalPosition = new Vector3(3, 1, 0);
        Check();
        a.LocalRotation = 30;
        Check();
        a.LocalScale = new Vector2(2, 0.5f);
        Check();
        mid.LocalRotation = -10;
        Check();
        // The local values stay as they are here, so the world pose must now come out of b's
        // position and rotation.
        mid.SetParent(b, keepWorldPosition: false);
        Check();
        mid.SetParent(a);
        Check();
        // Instantiate returns the copy of mid, and its single child is the copy of leaf, whose
        // pose must come from the new chain under b.
        var copy = Assert.Single(w.Engine.Instantiate(mid, b).Children);
        Assert.Equal(Expected(copy), (copy.Position, copy.Rotation, copy.LossyScale));
    }
}
