using Brimo.Runtime.Animation;

namespace Brimo.Game.Tests.Level;

/// <summary>State machines for tests: every parameter the faces use and one state, so triggers stay set until a test reads them.</summary>
internal static class TestMachines
{
    public static readonly string[] Triggers = ["Idle1", "Idle2", "Blink", "Hurt"];
    public static readonly string[] Bools = ["Happy", "Sad", "ThrustPos", "ThrustNeg", "NoThrust"];

    public static AnimationMachine Face()
    {
        var m = new AnimationMachine { AssetName = "TestFace" };
        foreach (var t in Triggers) m.Parameters.Add(new AnimationParameter { Name = t, Kind = AnimationParameterKind.Trigger });
        foreach (var b in Bools) m.Parameters.Add(new AnimationParameter { Name = b, Kind = AnimationParameterKind.Bool });
        m.States.Add(new AnimationState { Name = "Still", Length = 1 });
        return m;
    }
}
