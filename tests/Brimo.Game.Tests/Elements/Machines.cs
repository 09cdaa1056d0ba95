/*
 * Builds animation machines in memory, with Bools starting from an empty With, so an Animator can
 * take game code's parameter calls without a loaded asset.
 */
using Brimo.Runtime.Animation;

namespace Brimo.Game.Tests.Elements;

/// <summary>Bare state machines holding only the parameters a test reads back.</summary>
internal static class Machines
{
    public static AnimationMachine With(params (string name, AnimationParameterKind kind)[] parameters)
    {
        var m = new AnimationMachine { AssetName = "test" };
        foreach (var (name, kind) in parameters) m.Parameters.Add(new AnimationParameter { Name = name, Kind = kind });
        // One resting state and no transitions, so no transition here can use up a trigger.
        m.States.Add(new AnimationState { Name = "Rest", Length = 1 });
        return m;
    }

    public static AnimationMachine Bools(params string[] names)
    {
        var m = With();
        foreach (var n in names) m.Parameters.Add(new AnimationParameter { Name = n, Kind = AnimationParameterKind.Bool });
        return m;
    }
}
