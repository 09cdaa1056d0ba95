/*
 * Holds the choices for one test pair: LevelWorld.LoadPair creates it with these defaults, lets
 * the test's callback edit it, then reads WithGameManager itself and hands the rest to
 * TestPair.Build.
 */
using System.Numerics;
using Brimo.Game.Level;

namespace Brimo.Game.Tests.Level;

/// <summary>How <see cref="TestPair.Build"/> makes its pair.</summary>
internal sealed class PairOptions
{
    public bool WithGameManager = true;
    public bool WithPlayerMain = true;
    public bool WithSpring = true;
    public bool WithAnimator = true;
    public bool WithTrail = true;
    public CharacterBalancerConfig? Stats;
    public Vector2 VerticalAt = new(0, 0);
    public Vector2 HorizontalAt = new(3, 0);
    public Vector2 ColliderSize = new(1, 1);
    public float Mass = 1;
    /// <summary>
    /// With the default brake force, a braking thrust shows 10 + 5 = 15 and a plain one 10.
    /// </summary>
    public float Force = 10;
    public float BrakeForce = 5;
    public float MaxSpeed = 100;
}
