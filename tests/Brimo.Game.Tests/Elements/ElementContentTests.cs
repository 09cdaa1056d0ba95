/*
 * Checks the shipped element templates and the demo scene in a real engine. GameContentFixture
 * installs the game's content once and adds an empty scene; the test class's constructor returns
 * to that scene and clears the log before each test. Tests then instantiate templates through
 * Place, run frames on the headless host and look at the components, often ending with a check
 * that Complaints is empty. Because the engine is shared, a test that changes its scene list
 * leaves that change for the tests after it, so scenes are looked up by name.
 */
using System.Numerics;
using Brimo.Game.Elements;
using Brimo.Game.Level;
using Brimo.Game.Lifecycle;
using Brimo.Runtime;
using Brimo.Runtime.Animation;
using Brimo.Runtime.Data;
using Brimo.Runtime.Diagnostics;
using Brimo.Runtime.Hosting;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;
using Brimo.Runtime.Timing;

namespace Brimo.Game.Tests.Elements;

/// <summary>One engine with the game's content for all the content tests (loading it is the slow part).</summary>
public sealed class GameContentFixture : IDisposable
{
    public GameContentFixture()
    {
        var clock = new SimulatedClock();
        Engine = new Engine(new EngineOptions { Clock = clock, LogToConsole = false });
        Host = new HeadlessHost(Engine, clock);
        Library = GameSetup.Install(Engine, ContentLibrary.FindContentRoot()!);
        var scenes = Engine.Scenes.List.ToList();
        // The empty scene is added after the content is installed, so that it joins the installed
        // scene list instead of being replaced by it.
        scenes.Add(new CodeScene("empty", (_, _) => { }));
        Engine.Scenes.SetSceneList(scenes);
    }

    public Engine Engine { get; }
    public HeadlessHost Host { get; }
    public ContentLibrary Library { get; }

    public void Dispose() => Engine.Dispose();
}

/// <summary>The element templates and the demo scene as the game loads them from the content folder; each test starts in an empty scene.</summary>
public sealed class ElementContentTests : IClassFixture<GameContentFixture>
{
    private readonly Engine _engine;
    private readonly HeadlessHost _host;
    private readonly ContentLibrary _library;

    public ElementContentTests(GameContentFixture content)
    {
        // The singletons are reset before the scene loads, and the log is cleared last, so
        // messages from the previous test or from this load do not count as complaints of the
        // coming test.
        ElementWorld.ResetSingletons();
        _engine = content.Engine;
        _host = content.Host;
        _library = content.Library;
        _engine.Scenes.LoadSceneNow(_engine.Scenes.IndexOf("empty"));
        _engine.Log.ClearRecent();
    }

    /// <summary>
    /// Makes a fresh copy of the template at z = 0 in the active scene, so a test can change the
    /// copy without touching the library's template.
    /// </summary>
    private SceneObject Place(string template, Vector2 at)
    {
        var o = _library.GetTemplate(template).Instantiate();
        o.Position = new Vector3(at, 0);
        return o;
    }

    /// <summary>
    /// The query runs anew at each use, so it sees the log as it stands at the moment of the
    /// assertion.
    /// </summary>
    private IEnumerable<string> Complaints => _engine.Log.Recent.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Message);

    /// <summary>
    /// Components set these parameters by name, so a name changed only in the content or only in
    /// the code is caught here. The extra names P1, P2 and Both show who may press a button.
    /// </summary>
    public static TheoryData<string, string[]> MachinesAndParameters => new()
    {
        { "Spike", [Spike.EnableParameter] },
        { "CarnivorousPlant", [FlyTrap.PlayerIsCloseParameter, FlyTrap.AttackParameter] },
        { "InteractionButton", [InteractionButton.IsReleasedParameter, "P1", "P2", "Both"] },
    };

    [Theory]
    [MemberData(nameof(MachinesAndParameters))]
    public void Element_machines_have_the_parameters_their_components_set(string template, string[] parameters)
    {
        var anim = Place(template, Vector2.Zero).GetComponent<Animator>()!;
        foreach (var p in parameters) Assert.True(anim.HasParameter(p), $"{template} has no animation parameter '{p}'");
    }

    [Fact]
    public void Every_element_template_comes_to_life_and_animates_without_complaint()
    {
        string[] names =
        [
            "Goal", "TimeBubble", "Spike", "CarnivorousPlant", "WindTunnel", "Fan", "InteractionButton", "PollenGuide",
            "VerticalWinFX", "HorizontalWinFX", "PlusShortFX", "WindZoneFX", "ContactBubbleBurst",
        ];
        float x = 0;
        // The templates stand 20 units apart, the first at x = 20, so that they do not run into
        // each other during the three seconds.
        foreach (var n in names) Place(n, new Vector2(x += 20, 0));
        _host.RunSeconds(3);
        Assert.Empty(Complaints);
    }

    [Fact]
    public void The_goal_template_is_wired_to_its_hidden_win_effect()
    {
        var goal = Place("Goal", Vector2.Zero).GetComponent<Goal>()!;
        Assert.NotNull(goal.WinEffect);
        Assert.False(goal.WinEffect!.ActiveSelf);
        Assert.True(goal.GetComponent<Collider>()!.isTrigger);
    }

    [Fact]
    public void The_time_bubble_template_shows_its_idle_look_and_hides_its_pickup_look()
    {
        var fuel = Place("TimeBubble", Vector2.Zero).GetComponent<Fuel>()!;
        Assert.True(fuel.idleBubble!.ActiveSelf);
        Assert.False(fuel.pickupBubble!.ActiveSelf);
        Assert.True(fuel.translationSpeed > 5);
    }

    [Theory]
    [InlineData("VerticalDeathFX")]
    [InlineData("VerticalDeathFXSecondary")]
    [InlineData("HorizontalDeathFX")]
    [InlineData("HorizontalDeathFXSecondary")]
    public void A_death_effect_template_bursts_where_its_holder_dies(string template)
    {
        var holderObj = _engine.CreateObject("Enemy");
        // The holder stands away from the origin, so a burst that appeared at the template's own
        // place would fail the distance check.
        holderObj.Position = new Vector3(30, -4, 0);
        var holder = holderObj.AddComponent<CompositionModule>();
        // Both slots get the same effect, taken from the template itself. Playing it puts a copy
        // in the active scene, which is found below as a root object with the template's name.
        holder.deathFXPrimary = holder.deathFXSecondary = _library.GetTemplate(template).Root.GetComponent<ParticleEmitter>();
        holder.PlayDeathFXSecondary();
        _host.RunFrames(2);
        var copy = _engine.Scenes.Active.FindRoot(template)!;
        Assert.True(copy.ActiveInHierarchy);
        var all = new List<ParticleEmitter>();
        copy.GetComponentsInChildren(all);
        // An effect may have emitters on child objects. After two frames every one of them must
        // have particles, still within 1.5 units of the holder.
        foreach (var emitter in all)
        {
            Assert.True(emitter.ParticleCount > 0, $"{emitter.SceneObject.Name} of {template} shows nothing");
            foreach (var p in emitter.Particles) Assert.True(Vector2.Distance(p.Position, new Vector2(30, -4)) < 1.5f, $"{template}: a particle at {p.Position}");
        }
        Assert.Empty(Complaints);
    }

    [Fact]
    public void A_placed_button_switches_a_placed_spike_and_sends_its_guide()
    {
        var spike = Place("Spike", new Vector2(5, 0)).GetComponent<Spike>()!;
        // This is the library's own object, kept only for the last assertion, which shows that the
        // button at work is a copy.
        var buttonObj = _library.GetTemplate("InteractionButton").Root;
        var button = Place("InteractionButton", Vector2.Zero).GetComponent<InteractionButton>()!;
        // The link has to be made before the first frames run, because the button gathers its
        // spikes when it starts.
        button.linkedObj.Add(spike.SceneObject);
        _host.RunFrames(2);
        Assert.NotNull(button.instantiatedPolen);
        Assert.True(spike.GetComponent<Collider>()!.Enabled);
        Assert.True(spike.anim!.GetBool(Spike.EnableParameter));

        button.ButtonPress();
        // Thirty frames give both animations time to reach their end states, so the state names
        // can be compared.
        _host.RunFrames(30);
        Assert.False(spike.GetComponent<Collider>()!.Enabled);
        Assert.Equal("In", spike.anim.CurrentState);
        Assert.Equal("Down", button.animator!.CurrentState);
        Assert.False(button.polenParticles!.IsEmitting);

        button.ButtonRelease();
        _host.RunFrames(30);
        Assert.Equal("Out", spike.anim.CurrentState);
        Assert.Equal("UpBoth", button.animator.CurrentState);
        Assert.True(button.instantiatedPolen!.SceneObject.ActiveSelf);
        Assert.NotSame(buttonObj, button.SceneObject);
    }

    /// <summary>
    /// The FlyTrap sits on the head, a child that the animation moves. By the end of the run the
    /// plant is back in Idle, so the test keeps the highest point reached on the way instead of
    /// comparing the final height.
    /// </summary>
    [Fact]
    public void The_plant_template_lunges_its_bite_collider_when_it_attacks()
    {
        var plant = Place("CarnivorousPlant", Vector2.Zero).GetComponentInChildren<FlyTrap>()!;
        var head = plant.SceneObject;
        Assert.Equal("Head", head.Name);
        _host.RunFrames(2);
        float rest = head.Position.Y;
        plant.Attack();
        float highest = rest;
        for (int i = 0; i < 80; i++)
        {
            _host.Step();
            highest = MathF.Max(highest, head.Position.Y);
        }
        Assert.True(highest > rest + 0.8f, $"the head rose from {rest} to {highest}");
        Assert.Equal("Idle", plant.anim!.CurrentState);
    }

    [Fact]
    public void The_contact_burst_grows_with_the_impact()
    {
        var burst = Place("ContactBubbleBurst", Vector2.Zero).GetComponent<ParticleSystEmission>()!;
        // An impact of 0 still gives one particle. The count then rises with the impact, to a few
        // at 4 and to 15 at 20.
        Assert.Equal(1, burst.BurstCount(0));
        Assert.InRange(burst.BurstCount(4), 3, 6);
        Assert.Equal(15, burst.BurstCount(20));
    }

    [Fact]
    public void The_elements_demo_runs_without_complaint()
    {
        // A scene that is not in the list gives a negative index, so this fails clearly before the
        // load is tried.
        int index = _engine.Scenes.IndexOf("ElementsDemo");
        Assert.True(index >= 0);
        _engine.Scenes.LoadSceneNow(index);
        _host.RunSeconds(8);
        Assert.Empty(Complaints);
        Assert.Equal(3, _engine.Scenes.Active.FindAll<InteractionButton>().Count);
    }

    [Fact]
    public void A_steady_frame_of_every_element_at_work_allocates_nothing()
    {
        PairFixture pair = null!;
        // The pair is built by code as a scene of its own, added at the end of the list and loaded
        // by the last index. The variable pair is null until that load has run the builder.
        _engine.Scenes.SetSceneList([.. _engine.Scenes.List, new CodeScene("pair", (e, s) => pair = PairFixture.Build(e, s, new Vector2(0, 40), new Vector2(20, 45)))]);
        _engine.Scenes.LoadSceneNow(_engine.Scenes.SceneCount - 1);
        pair.Ready();
        // A long tunnel, so the pushed character stays inside for the whole run.
        Place("WindTunnel", new Vector2(0, 40)).LocalScale = new Vector2(50, 1);
        Place("Fan", new Vector2(16.5f, 45));
        Place("Goal", new Vector2(0, 0));
        Place("TimeBubble", new Vector2(5, 0));
        Place("Spike", new Vector2(10, 0));
        var plant = Place("CarnivorousPlant", new Vector2(15, 0)).GetComponentInChildren<FlyTrap>()!;
        // Without waiting for a player and with a delay of 0.5 s, the plant goes on attacking by
        // itself, so its attacks fall within the measured frames.
        plant.waitForPlayerEnter = false;
        plant.attackDelay = 0.5f;
        var button = Place("InteractionButton", new Vector2(20, 0)).GetComponent<InteractionButton>()!;
        button.linkedObj.Add(_engine.Scenes.Active.FindRoot("Spike"));
        var burst = Place("ContactBubbleBurst", new Vector2(25, 0)).GetComponent<ParticleSystEmission>()!;

        for (int i = 0; i < 180; i++) _host.Step(); // every pool and list grows to its size
        // Only this thread's allocations are counted, over 120 steps with six bursts among them,
        // at steps 0, 20, 40 and so on up to 100.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            _host.Step();
            if (i % 20 == 0) burst.Burst(6);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        // These checks show that the elements were really working; a scene where nothing moved
        // could also allocate nothing.
        Assert.True(pair.V.Body.Velocity.X > 0, "the wind pushes");
        Assert.True(button.instantiatedPolen!.isMoving, "the guide flies");
        Assert.Empty(Complaints);
    }
}
