using System.Numerics;
using Brimo.Game.Level;
using Brimo.Runtime;
using Brimo.Runtime.Physics;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;
using static Brimo.Game.Tests.Elements.Stage;

namespace Brimo.Game.Tests.Elements;

/// <summary>
/// A code-built pair shaped as a level's: a root tagged "Player" with <see cref="PlayerMain"/> and
/// <see cref="PlayerMainFXController"/>, children "Vertical" (P1) and "Horizontal" (P2), each a
/// floating unit box with a (frozen) controller, health, a "PlusShort" emitter, an
/// "FX/WindZoneFX" emitter and a win emitter; and a level object with the flow controller.
/// Characters are moved by teleporting their bodies.
/// </summary>
internal sealed class PairFixture
{
    /// <summary>Somewhere no element of a test reaches.</summary>
    public static readonly Vector2 Away = new(-500, 500);

    public required SceneObject Level, Root, Vertical, Horizontal;
    public required GameManager Manager;
    public required PlayerMain Main;
    public required PlayerMainFXController Fx;
    public required Character V, H;

    public sealed class Character
    {
        public required SceneObject Obj;
        public required PlayerController Controller;
        public required RigidBody2D Body;
        public required BoxCollider2D Collider;
        public required CompositionModule Health;
        public required ParticleEmitter Plus, Wind, Win;

        public void MoveTo(Vector2 at)
        {
            Body.Position = at;
            Body.Velocity = Vector2.Zero;
        }
    }

    public static PairFixture Build(Engine e, Scene s, Vector2 verticalAt, Vector2 horizontalAt)
    {
        var level = Obj(e, s, "Level");
        var manager = Add<GameManager>(level);
        var root = Obj(e, s, "Player");
        root.Tag = CompositionModule.PlayerTag;
        var main = Add<PlayerMain>(root);
        var fx = Add<PlayerMainFXController>(root);
        var v = MakeCharacter(e, s, root, "Vertical", verticalAt, ControlType.vertical, PlayerType.P1);
        var h = MakeCharacter(e, s, root, "Horizontal", horizontalAt, ControlType.horizontal, PlayerType.P2);
        main.vertical = v.Obj;
        main.horizontal = h.Obj;
        fx.verticalWinFX = v.Win;
        fx.horizontalWinFX = h.Win;
        return new PairFixture { Level = level, Root = root, Vertical = v.Obj, Horizontal = h.Obj, Manager = manager, Main = main, Fx = fx, V = v, H = h };
    }

    private static Character MakeCharacter(Engine e, Scene s, SceneObject root, string name, Vector2 at, ControlType axis, PlayerType who)
    {
        var o = Obj(e, s, name, root, at);
        var body = FloatingBody(o);
        var collider = Box(o, Vector2.One);
        // Frozen, as the pair is while paused: the elements only look the controller up or call it.
        var controller = Add<PlayerController>(o, c => { c.controlType = axis; c.playerType = who; c.Enabled = false; });
        var health = Add<CompositionModule>(o);
        var plus = Add<ParticleEmitter>(Obj(e, s, PlayerMainFXController.PlusShortName, o), p => p.PlayOnEnable = false);
        var wind = Add<ParticleEmitter>(Obj(e, s, "WindZoneFX", Obj(e, s, "FX", o)), p => p.PlayOnEnable = false);
        var win = Add<ParticleEmitter>(Obj(e, s, name + "WinFX", o), p => { p.PlayOnEnable = false; p.Looping = false; p.Duration = 1; });
        return new Character { Obj = o, Controller = controller, Body = body, Collider = collider, Health = health, Plus = plus, Wind = wind, Win = win };
    }

    /// <summary>
    /// After the load: the flow controller knows the pair and the effects are collected. The level's
    /// own start-up does this on the pair's first frame; doing it here keeps the tests independent of it.
    /// </summary>
    public PairFixture Ready()
    {
        if (!GameManager.sInstance.IsAlive()) GameManager.sInstance = Manager;
        Manager.RegisterPlayer(Root);
        Fx.Initialize();
        return this;
    }
}
