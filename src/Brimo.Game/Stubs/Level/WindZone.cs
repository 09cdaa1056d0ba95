using Brimo.Runtime.Scenes;

namespace Brimo.Game.Elements;

/// <summary>Stand-in for the wind tunnel, named by the pair's effects controller; no behaviour.</summary>
public class WindZone : Component
{
}
