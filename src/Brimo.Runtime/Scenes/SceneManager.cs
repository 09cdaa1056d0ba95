namespace Brimo.Runtime.Scenes;

/// <summary>
/// The scene list (position 0 the menu, each level at its index), the active scene, scene swaps
/// and the keep-across-loads scene. A swap happens at one fixed point of the frame, its end:
/// the old scene's objects are destroyed, the new ones brought to life (created and enabled hooks
/// of every object before any first frame), then the active-scene-changed and scene-loaded
/// notifications and the scene-loaded hooks run.
/// </summary>
public sealed class SceneManager
{
    private readonly Engine _engine;
    private readonly List<ISceneSource> _list = new();
    private SceneLoadOperation? _background;
    private int _pendingIndex = -1;

    internal SceneManager(Engine engine)
    {
        _engine = engine;
        Kept = new Scene(-1, "KeptAcrossLoads") { IsLoaded = true };
        Active = new Scene(-2, "(none)") { IsLoaded = true };
    }

    /// <summary>The active scene; a placeholder with index −2 before the first load.</summary>
    public Scene Active { get; private set; }

    /// <summary>Objects kept across scene loads live here.</summary>
    public Scene Kept { get; }

    public int SceneCount => _list.Count;

    public IReadOnlyList<ISceneSource> List => _list;

    /// <summary>(previous, new): raised when the active scene changes, before <see cref="SceneLoaded"/>.</summary>
    public event Action<Scene, Scene>? ActiveSceneChanged;

    /// <summary>Raised after a scene was swapped in and its objects were created and enabled.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>The background load in progress, if any.</summary>
    public SceneLoadOperation? Loading => _background;

    /// <summary>Sets the list; the first <paramref name="listed"/> scenes are the player's (all of them when negative), the rest demos.</summary>
    public void SetSceneList(IEnumerable<ISceneSource> scenes, int listed = -1)
    {
        _list.Clear();
        _list.AddRange(scenes);
        ListedCount = listed < 0 ? _list.Count : Math.Min(listed, _list.Count);
    }

    /// <summary>Scenes of the player's list (the menu and the levels): positions 0 to this minus one; later positions are demos.</summary>
    public int ListedCount { get; private set; }

    public int IndexOf(string name) => _list.FindIndex(s => s.Name == name);

    /// <summary>Asks for the scene at <paramref name="index"/>; it replaces the active scene at the end of this frame.</summary>
    public void LoadScene(int index)
    {
        CheckIndex(index);
        _pendingIndex = index;
    }

    /// <summary>Replaces the active scene at once (start-up and tests; game code uses <see cref="LoadScene"/>).</summary>
    public void LoadSceneNow(int index)
    {
        CheckIndex(index);
        var scene = new Scene(index, _list[index].Name);
        for (int s = 0; s < _list[index].StepCount; s++) _list[index].BuildStep(s, _engine, scene);
        Swap(scene);
    }

    /// <summary>Starts building the scene at <paramref name="index"/> over the next frames; it is swapped in when built.</summary>
    public SceneLoadOperation LoadSceneInBackground(int index)
    {
        CheckIndex(index);
        if (_background != null) foreach (var r in _background.Scene.Roots.ToArray()) _engine.Lifecycle.DestroyNow(r);
        _background = new SceneLoadOperation(index, _list[index], new Scene(index, _list[index].Name));
        return _background;
    }

    private void CheckIndex(int index)
    {
        if (index < 0 || index >= _list.Count)
            throw new ArgumentOutOfRangeException(nameof(index), index, $"no scene at position {index} (the list has {_list.Count})");
    }

    /// <summary>Marks an object (a root) as kept across scene loads.</summary>
    public void KeepAcrossLoads(SceneObject obj)
    {
        var root = obj.Root;
        if (root.Scene == Kept) return;
        root.Scene?.RemoveRoot(root);
        root.SetSceneRecursive(Kept);
        Kept.AddRoot(root);
    }

    /// <summary>One background build step a frame (called from the frame loop before the frame hooks).</summary>
    internal void StepBackgroundLoad()
    {
        var op = _background;
        if (op == null || op.IsDone) return;
        int steps = Math.Max(1, op.Source.StepCount);
        if (op.StepsDone < op.Source.StepCount)
        {
            op.Source.BuildStep(op.StepsDone, _engine, op.Scene);
            op.StepsDone++;
        }
        // Building is 90 % of the work; the swap finishes it.
        op.Progress = 0.9f * op.StepsDone / steps;
    }

    /// <summary>The end-of-frame swap point.</summary>
    internal void RunPendingSwap()
    {
        if (_pendingIndex >= 0)
        {
            int index = _pendingIndex;
            _pendingIndex = -1;
            LoadSceneNow(index);
            return;
        }
        var op = _background;
        if (op != null && op.StepsDone >= op.Source.StepCount)
        {
            _background = null;
            Swap(op.Scene);
            op.Progress = 1f;
            op.IsDone = true;
            op.RaiseCompleted();
        }
    }

    private void Swap(Scene scene)
    {
        var old = Active;
        foreach (var r in old.Roots.ToArray()) _engine.Lifecycle.DestroyNow(r);
        old.IsLoaded = false;
        Active = scene;
        scene.IsLoaded = true;
        _engine.NotifySceneSwapped(old, scene);
        foreach (var r in scene.Roots.ToArray()) if (r.IsLive) _engine.Lifecycle.Unstage(r);
        _engine.Log.Info($"scene {scene.Index} '{scene.Name}' loaded");
        ActiveSceneChanged?.Invoke(old, scene);
        SceneLoaded?.Invoke(scene);
        _engine.Lifecycle.RunSceneLoaded(scene);
    }
}
