using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.Tests.Data.Ambiguous;

/// <summary>Shares its short name with the runtime's demo spinner, so files must use a full name.</summary>
public sealed class Spinner : Component
{
    public float rate;
}
