namespace Brimo.Runtime.Scenes;

/// <summary>A scene being loaded in the background: one build step a frame, then the swap at the end of the frame it finished in.</summary>
public sealed class SceneLoadOperation
{
    internal SceneLoadOperation(int index, ISceneSource source, Scene scene)
    {
        Index = index;
        Source = source;
        Scene = scene;
    }

    public int Index { get; }

    internal ISceneSource Source { get; }

    internal Scene Scene { get; }

    internal int StepsDone;

    /// <summary>0 to 1: the share of build steps done; 1 once the scene has been swapped in.</summary>
    public float Progress { get; internal set; }

    /// <summary>True once the loaded scene is the active scene.</summary>
    public bool IsDone { get; internal set; }

    /// <summary>Raised once, when the scene has been swapped in.</summary>
    public event Action<SceneLoadOperation>? Completed;

    internal void RaiseCompleted() => Completed?.Invoke(this);
}
