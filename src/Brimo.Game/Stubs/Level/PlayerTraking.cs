using Brimo.Runtime.Scenes;

namespace Brimo.Game.Camera;

/// <summary>Stand-in for the path trail while its own branch is built; it draws nothing.</summary>
public class PlayerTraking : Component
{
    public void DrawLine() { }
}
