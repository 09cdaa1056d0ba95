/*
 * Checks the order in which the engine calls component hooks, and what happens to objects when
 * they are switched off, destroyed, copied or left behind by a disposed engine. Most tests load a
 * small scene into a TestWorld, step it by frames of a chosen length and compare a journal of hook
 * names with the expected order. Frame lengths matter: a physics tick comes only once enough time
 * has added up, so they are picked to bring one in or keep it out. The copying tests use
 * components of their own, with fields of various kinds.
 */
using Brimo.Runtime.Routines;
using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.Tests.Core;

public class LifecycleTests
{
    /// <summary>Writes every hook it receives into a shared journal.</summary>
    private sealed class Recorder : Component
    {
        /// <summary>
        /// May stay null; the component then records nothing.
        /// </summary>
        public List<string>? journal;
        public string label = "";
        /// <summary>
        /// Runs after the frame hook has been noted, so whatever it causes, even an exception,
        /// comes later in the journal.
        /// </summary>
        public Action<Recorder>? onFrame;

        private void Note(string hook) => journal?.Add($"{label}.{hook}");
        protected internal override void OnCreated() => Note("created");
        protected internal override void OnEnabled() => Note("enabled");
        protected internal override void OnFirstFrame() => Note("first");
        protected internal override void OnFrame()
        {
            Note("frame");
            onFrame?.Invoke(this);
        }
        protected internal override void OnPhysicsTick() => Note("tick");
        protected internal override void OnLateFrame() => Note("late");
        protected internal override void OnDisabled() => Note("disabled");
        protected internal override void OnDestroyed() => Note("destroyed");
        protected internal override void OnSceneLoaded(Scene scene) => Note("loaded");
    }

    /// <summary>
    /// Label and journal can be set after AddComponent because a staged object gets its created
    /// hook only later, as part of the load. On a live object that would be too late. The scene is
    /// passed only for a root; a child is placed by its parent.
    /// </summary>
    private static Recorder Add(Engine e, Scene s, string label, List<string> journal, SceneObject? parent = null)
    {
        var r = e.CreateStagedObject(label, parent, parent == null ? s : null).AddComponent<Recorder>();
        r.label = label;
        r.journal = journal;
        return r;
    }

    [Fact]
    public void Every_object_is_created_and_enabled_before_any_first_frame_and_first_frame_precedes_the_first_frame_tick()
    {
        using var w = new TestWorld();
        var j = new List<string>();
        w.Load((e, s) =>
        {
            var a = Add(e, s, "a", j);
            Add(e, s, "b", j, a.SceneObject);
            Add(e, s, "c", j);
        });
        // Created and enabled run as a pair for one object before the next has its turn, parent
        // before child. The loaded hook waits until the whole scene has had both.
        Assert.Equal(["a.created", "a.enabled", "b.created", "b.enabled", "c.created", "c.enabled", "a.loaded", "b.loaded", "c.loaded"], j);
        j.Clear();
        w.Frame(0.02);
        // One physics step fits in the frame; components get it only after their first frame ran,
        // and a scene that has just come in has its first-frame hooks before that first step.
        Assert.Equal(["a.first", "b.first", "c.first", "a.tick", "b.tick", "c.tick", "a.frame", "b.frame", "c.frame", "a.late", "b.late", "c.late"], j);
        j.Clear();
        w.Frame(0.02);
        Assert.Equal(["a.tick", "b.tick", "c.tick", "a.frame", "b.frame", "c.frame", "a.late", "b.late", "c.late"], j);
    }

    [Fact]
    public void A_component_created_during_a_frame_gets_its_first_frame_on_the_next_frame_before_its_first_frame_tick()
    {
        using var w = new TestWorld();
        var j = new List<string>();
        Recorder? spawned = null;
        w.Load((e, s) =>
        {
            var a = Add(e, s, "a", j);
            a.onFrame = self =>
            {
                if (spawned != null) return;
                var o = self.Engine.CreateObject("n");
                // This object is live, so created and enabled run within AddComponent. Label and
                // journal therefore have to be in the initializer, or those two hooks would be
                // missing from the journal.
                spawned = o.AddComponent(new Recorder { label = "n", journal = j });
            };
        });
        j.Clear();
        w.Frame(0.01);
        // The new component gets neither a frame nor a late hook in the frame that created it.
        Assert.Equal(["a.first", "a.frame", "n.created", "n.enabled", "a.late"], j);
        j.Clear();
        w.Frame(0.01);
        // Two frames of 0.01 s add up to one physics step. The tick goes to a alone, because n has
        // not had its first frame yet; here, unlike in a freshly loaded scene, that hook comes
        // after the tick.
        Assert.Equal(["a.tick", "n.first", "a.frame", "n.frame", "a.late", "n.late"], j);
    }

    [Fact]
    public void Deactivation_disables_the_subtree_and_ends_its_routines_while_an_inactive_child_stays_quiet()
    {
        using var w = new TestWorld();
        var j = new List<string>();
        Recorder? a = null, b = null, c = null;
        w.Load((e, s) =>
        {
            a = Add(e, s, "a", j);
            b = Add(e, s, "b", j, a.SceneObject);
            c = Add(e, s, "c", j, a.SceneObject);
            // Done while still staged, so c is inactive before the load would have given it its
            // created hook.
            c.SceneObject.SetActive(false);
        });
        w.Frames(1);
        int resumed = 0;
        IEnumerator<Wait> Forever()
        {
            // Counts only returns from the yield, so two frames give exactly two.
            while (true) { yield return Wait.NextFrame; resumed++; }
        }
        b!.StartRoutine(Forever());
        w.Frames(2);
        Assert.Equal(2, resumed);
        j.Clear();
        a!.SceneObject.SetActive(false);
        // The hooks run within SetActive, without waiting for a frame, and c gets none because it
        // was already off.
        Assert.Equal(["a.disabled", "b.disabled"], j);
        w.Frames(3);
        Assert.Equal(2, resumed);
        j.Clear();
        a.SceneObject.SetActive(true);
        // c was never active: its created hook runs only when it is activated itself.
        Assert.Equal(["a.enabled", "b.enabled"], j);
        j.Clear();
        c!.SceneObject.SetActive(true);
        Assert.Equal(["c.created", "c.enabled"], j);
    }

    [Fact]
    public void Destruction_is_deferred_to_the_end_of_the_frame_and_liveness_follows_it()
    {
        using var w = new TestWorld();
        var j = new List<string>();
        Recorder? a = null, b = null;
        w.Load((e, s) =>
        {
            a = Add(e, s, "a", j);
            b = Add(e, s, "b", j);
        });
        // Gets the first-frame hooks out of the way. The frames of this test add up to only 0.016
        // s, less than a physics step, so no tick appears in the journals below.
        w.Frame(0.001);
        a!.onFrame = self => self.Destroy(self.SceneObject);
        j.Clear();
        w.Frame(0.01);
        // The destroy is asked for in a's own frame hook, yet a still gets its late hook; disabled
        // and destroyed follow once the frame's other hooks are done.
        Assert.Equal(["a.frame", "b.frame", "a.late", "b.late", "a.disabled", "a.destroyed"], j);
        Assert.False(a.IsAlive());
        Assert.False(a.SceneObject.IsAlive());
        Assert.True(b.IsAlive());
        Assert.DoesNotContain(a.SceneObject, w.Engine.Scenes.Active.Roots);
        j.Clear();
        w.Frame(0.005);
        Assert.Equal(["b.frame", "b.late"], j);
    }

    [Fact]
    public void A_delayed_destroy_waits_scaled_time()
    {
        using var w = new TestWorld();
        Recorder? a = null;
        w.Load((e, s) => a = Add(e, s, "a", []));
        a!.Destroy(a.SceneObject, 0.5f);
        // At scale 0 the 60 frames pass 3 seconds of real time, six times the delay, and must not
        // count towards it.
        w.Engine.Time.TimeScale = 0;
        for (int i = 0; i < 60; i++) w.Frame(0.05);
        Assert.True(a.IsAlive());
        w.Engine.Time.TimeScale = 1;
        // Nine frames make 0.45 s of scaled time, just short of the delay; the 0.06 s after them
        // bring it to 0.51 s.
        for (int i = 0; i < 9; i++) w.Frame(0.05);
        Assert.True(a.IsAlive());
        w.Frame(0.06);
        Assert.False(a.IsAlive());
    }

    [Fact]
    public void An_exception_in_a_hook_is_logged_with_the_names_and_the_frame_goes_on()
    {
        using var w = new TestWorld();
        var j = new List<string>();
        w.Load((e, s) =>
        {
            // Added before the good one, so its exception is thrown while the other's frame hook
            // is still to come.
            var bad = Add(e, s, "bad", j);
            bad.onFrame = _ => throw new InvalidOperationException("boom");
            Add(e, s, "good", j);
        });
        j.Clear();
        w.Frames(2);
        Assert.Equal(2, j.Count(x => x == "good.frame"));
        var errors = w.Engine.Log.Messages(Diagnostics.LogLevel.Error).ToList();
        // One error for each of the two frames: a component that fails is not switched off and is
        // called again.
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("Recorder on 'bad' failed in its frame hook: System.InvalidOperationException: boom", errors[0]);
    }

    [Fact]
    public void Instantiation_copies_components_and_settings_and_points_inner_references_at_the_copies()
    {
        using var w = new TestWorld();
        SceneObject? original = null;
        w.Load((e, s) =>
        {
            original = e.CreateStagedObject("orig", null, s);
            original.LocalPosition = new System.Numerics.Vector3(3, 4, 0);
            var child = e.CreateStagedObject("child", original, null);
            var link = original.AddComponent<Linker>();
            link.target = child;
            // Points at the root of the copied tree, so despite the field's name it counts as an
            // inner reference and must lead to the copy.
            link.outside = original;
            link.speed = 7;
            link.names.Add("x");
        });
        var copy = w.Engine.Instantiate(original!);
        var l = copy.GetComponent<Linker>()!;
        Assert.Equal(7, l.speed);
        Assert.Same(copy.FindChild("child"), l.target);
        Assert.Same(copy, l.outside);
        // The list must be a new one with the same entries; a shared list would let changes to the
        // copy reach the original.
        Assert.NotSame(original!.GetComponent<Linker>()!.names, l.names);
        Assert.Equal(["x"], l.names);
        Assert.Equal(new System.Numerics.Vector3(3, 4, 0), copy.Position);
        Assert.Equal(0, l.privateState);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_copy_takes_settings_of_every_kind_values_as_they_are_references_into_itself_lists_its_own(bool compiled)
    {
        // Headless copies go by reflection, a window's through compiled copiers: both must agree
        // (once compiled, a type's copier stays in use whatever the switch says).
        ObjectCloner.CompiledCopiers = compiled;
        using var w = new TestWorld();
        SceneObject? original = null;
        w.Load((e, s) =>
        {
            original = e.CreateStagedObject("orig", null, s);
            var child = e.CreateStagedObject("child", original, null);
            var k = original.AddComponent<Kinds>();
            k.baseSpeed = 2;
            k.mode = KindsMode.Second;
            k.offset = new System.Numerics.Vector2(1, 2);
            k.label = "l";
            k.limit = 5;
            k.Level = 9;
            // A struct that holds a reference: copying its value alone would leave the copy
            // pointing at the original's child.
            k.pair = new Pair { obj = child, weight = 3 };
            k.points = [1, 2];
            k.others = [child];
        });
        var copy = w.Engine.Instantiate(original!);
        var src = original!.GetComponent<Kinds>()!;
        var c = copy.GetComponent<Kinds>()!;
        var child = copy.FindChild("child");
        Assert.Equal((2f, KindsMode.Second, new System.Numerics.Vector2(1, 2), "l", (int?)5, 9), (c.baseSpeed, c.mode, c.offset, c.label, c.limit, c.Level));
        // The property is set through its setter, once, as data binding sets it.
        Assert.Equal(1, c.LevelSets);
        // A plain record that holds an object of the copied tree points into the copy.
        Assert.Equal((child, 3), (c.pair.obj, c.pair.weight));
        Assert.NotSame(src.points, c.points);
        Assert.Equal([1, 2], c.points);
        Assert.Same(child, Assert.Single(c.others));
        // Redirecting the reference in the copy must not write back into the original's own
        // struct.
        Assert.Same(original.FindChild("child"), src.pair.obj);
        // The switch is static and outlives the test, so it is put back for the tests that run
        // afterwards.
        ObjectCloner.CompiledCopiers = false;
    }

    private enum KindsMode { First, Second }

    private struct Pair
    {
        public SceneObject? obj;
        public int weight;
    }

    private abstract class KindsBase : Component
    {
        /// <summary>
        /// Declared in a base class, so the test also shows that inherited fields are copied.
        /// </summary>
        public float baseSpeed;
    }

    private sealed class Kinds : KindsBase
    {
        private int _level;
        public KindsMode mode;
        public System.Numerics.Vector2 offset;
        public string label = "";
        public int? limit;
        public Pair pair;
        public int[] points = [];
        public List<SceneObject> others = new();

        public int Level
        {
            get => _level;
            set
            {
                _level = value;
                // Lets the test see how a copy was given its level: a direct write to _level would
                // leave the count at 0, a second call would make it 2.
                LevelSets++;
            }
        }

        [Transient]
        public int LevelSets { get; set; }
    }

    private sealed class Linker : Component
    {
        public SceneObject? target;
        public SceneObject? outside;
        public float speed;
        public List<string> names = new();
        public int privateState;
        protected internal override void OnCreated() => privateState = 0;
    }

    [Fact]
    public void Objects_of_a_disposed_engine_no_longer_count_as_alive_kept_ones_and_children_included()
    {
        // Has no using, because disposing the world is the step under test and happens in the
        // middle.
        var w = new TestWorld();
        SceneObject? root = null, child = null, kept = null;
        Recorder? component = null;
        w.Load((e, s) =>
        {
            root = e.CreateStagedObject("root", null, s);
            child = e.CreateStagedObject("child", root, s);
            component = child.AddComponent<Recorder>();
            kept = e.CreateStagedObject("kept", null, s);
        });
        // Marks one object to outlive scene loads. Disposing the engine has to end this one too,
        // not just the objects of the loaded scene.
        w.Engine.Scenes.KeepAcrossLoads(kept!);
        w.Frames(1);
        // Makes sure the objects were alive just before, so that the later answers can only come
        // from Dispose.
        Assert.True(root.IsAlive() && component.IsAlive() && kept.IsAlive());
        w.Dispose();
        Assert.False(root.IsAlive());
        Assert.False(child.IsAlive());
        Assert.False(component.IsAlive());
        Assert.False(kept.IsAlive());
    }
}
