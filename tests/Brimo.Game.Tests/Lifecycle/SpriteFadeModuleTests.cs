/*
 * Tests a fade that lowers the alpha of one or several sprite drawers, then switches them off and
 * ends their object. Build sets up the object, its drawers and, on request, an ObjDestroy
 * countdown. The tests then step the world once, call startFade and step on until the fade is
 * over. What happens to the object depends on that countdown: with it the object is deactivated,
 * without it the object is destroyed shortly after.
 */
using Brimo.Game.Lifecycle;
using Brimo.Game.Tests.Elements;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;

namespace Brimo.Game.Tests.Lifecycle;

public sealed class SpriteFadeModuleTests : IDisposable
{
    private readonly LifecycleRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private SpriteFadeModule _fade = null!;
    private readonly List<SpriteDrawer> _drawers = new();

    /// <summary>
    /// One drawer sits on the fade's own object and is not listed. Several sit on child objects and
    /// are listed in multipleObjects, ahead of the set callback.
    /// </summary>
    private void Build(int drawers, Action<SpriteFadeModule>? set = null, bool withDestroy = false)
    {
        _rig.Scene((e, s) =>
        {
            var o = Stage.Obj(e, s, "Platform");
            if (drawers == 1) _drawers.Add(Stage.Add<SpriteDrawer>(o, d => d.Color = new Rgba(1, 0.5f, 0.25f, 1)));
            else
            {
                // Each part gets its own red and alpha. For three parts the alphas are 1, 0.9 and
                // 0.8, so the end state shows whether they are restored to full alpha or to their
                // starting values.
                for (int i = 0; i < drawers; i++) _drawers.Add(Stage.Add<SpriteDrawer>(Stage.Obj(e, s, $"Part {i}", o), d => d.Color = new Rgba(0.2f * i, 1, 1, 1 - 0.1f * i)));
            }
            _fade = Stage.Add<SpriteFadeModule>(o, f =>
            {
                if (drawers > 1) foreach (var d in _drawers) f.multipleObjects.Add(new ObjectsToFade { render = d });
                set?.Invoke(f);
            });
            // With onlyByMethod the countdown does not run by itself, so a deactivated object
            // shows that the fade started it.
            if (withDestroy) Stage.Add<ObjDestroy>(o, d => { d.activateOn = StartMode.onlyByMethod; d.disableOnDie = true; });
        });
        // Frames of 1/60 s, as the defaults' timing is stated for.
        _rig.World.Host.FrameDuration = 1.0 / 60.0;
    }

    [Theory]
    [InlineData(0.08f)]
    [InlineData(0.5f)] // the target does not apply to a single drawer
    public void A_single_drawer_falls_to_five_hundredths_in_fifty_calls_at_the_default_rate(float target)
    {
        Build(1, f => f.fadeTarget = target);
        _rig.World.Step();
        int calls = 0;
        double started = _rig.Engine.Time.GameSeconds;
        float last = 1;
        _fade.startFade();
        // Counts changes of alpha, not frames. The call that disables the drawer also ends the
        // loop before it is counted, which is why 49 is accepted. The limit of 200 keeps a fade
        // that never ends from hanging the test.
        while (_drawers[0].Enabled && calls < 200)
        {
            if (_drawers[0].Color.A != last) { calls++; last = _drawers[0].Color.A; }
            _rig.World.Step();
        }
        double took = _rig.Engine.Time.GameSeconds - started;
        Assert.InRange(calls, 49, 50); // the last call switches the drawer off at full alpha
        // Fifty calls at one in four frames take 200 frames of 1/60 s, about 3.33 s.
        Assert.InRange(took, 3.3, 3.55);
        Assert.False(_drawers[0].Enabled);
        Assert.Equal(new Rgba(1, 0.5f, 0.25f, 1), _drawers[0].Color);
        Assert.True(_fade.SceneObject.IsLive);
        _rig.World.Run(0.12);
        Assert.False(_fade.SceneObject.IsLive); // no countdown on the object: destroyed 0.1 s later
    }

    [Fact]
    public void Several_drawers_end_together_when_the_first_in_list_order_reaches_the_target()
    {
        Build(3, f => f.fadeTarget = 0.5f, withDestroy: true);
        _rig.World.Step();
        _fade.startFade();
        _rig.World.StepUntil(() => !_fade.IsFading, 400);
        for (int i = 0; i < 3; i++)
        {
            Assert.False(_drawers[i].Enabled);
            Assert.Equal(new Rgba(0.2f * i, 1, 1, 1), _drawers[i].Color);
        }
        // Handed over: the countdown on the object deactivated it rather than destroying it.
        Assert.True(_fade.SceneObject.IsLive);
        Assert.False(_fade.SceneObject.ActiveSelf);
        _fade.SceneObject.SetActive(true);
        Assert.All(_drawers, d => Assert.True(d.Enabled && d.Color.A == 1));
    }

    [Fact]
    public void A_fade_without_any_drawer_is_reported_and_ends_nothing()
    {
        _rig.Scene((e, s) =>
        {
            var root = Stage.Obj(e, s, "Ledge");
            _fade = Stage.Add<SpriteFadeModule>(Stage.Obj(e, s, "Crumb", root));
            // The run of 0.5 s is five times this countdown, yet the object must stay live and
            // active. The message names the root, Ledge, and not the object holding the fade.
            Stage.Add<ObjDestroy>(_fade.SceneObject, d => d.countdown = 0.1f);
        });
        _rig.World.Run(0.5);
        Assert.Contains(SpriteFadeModule.NoRendererMessage + "Ledge", _rig.World.Infos);
        Assert.True(_fade.SceneObject.IsLive && _fade.SceneObject.ActiveSelf);
    }
}
