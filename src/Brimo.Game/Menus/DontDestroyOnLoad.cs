using Brimo.Runtime.Scenes;

namespace Brimo.Game.Menus;

/// <summary>Keeps its object (its whole hierarchy, from the root) across the loading of other scenes.</summary>
public sealed class DontDestroyOnLoad : Component
{
    protected override void OnCreated() => Engine.Scenes.KeepAcrossLoads(SceneObject);
}
