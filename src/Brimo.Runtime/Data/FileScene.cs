using System.Runtime.CompilerServices;
using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.Data;

/// <summary>
/// A scene from "content/scenes/Name.json", compiled once at load. Each build step makes one
/// top-level object (so a background load reports progress); the last step also binds every
/// setting, because references may point at objects built in any step.
/// </summary>
public sealed class FileScene : ISceneSource
{
    private NodeModel[]? _objects;
    private Func<NodeModel[]>? _compile;
    private readonly ConditionalWeakTable<Scene, BuildScope> _builds = new();

    internal FileScene(string name, string file, NodeModel[] objects)
    {
        Name = name;
        File = file;
        _objects = objects;
    }

    /// <summary>A scene compiled by <paramref name="compile"/> when it is first needed (its file passed the full check before).</summary>
    internal FileScene(string name, string file, Func<NodeModel[]> compile)
    {
        Name = name;
        File = file;
        _compile = compile;
    }

    /// <summary>The compiled top-level objects.</summary>
    internal NodeModel[] Objects
    {
        get
        {
            if (_objects == null)
            {
                _objects = _compile!();
                _compile = null;
            }
            return _objects;
        }
    }

    public string Name { get; }

    /// <summary>The scene's file, relative to the content root.</summary>
    public string File { get; }

    public int StepCount => Math.Max(1, Objects.Length);

    /// <summary>
    /// Builds part of the scene. The data was checked at load, so a failure here means a component
    /// misbehaved while being made; it is logged, and the build goes on with the next step.
    /// </summary>
    public void BuildStep(int step, Engine engine, Scene scene)
    {
        try
        {
            Step(step, engine, scene, validate: false);
        }
        catch (Exception e)
        {
            engine.Log.Error($"scene '{Name}' ({File}) failed in build step {step}: {e.Message}");
            if (step == StepCount - 1) _builds.Remove(scene);
        }
    }

    /// <summary>Builds the whole scene into <paramref name="scene"/>, throwing <see cref="ContentException"/> on bad data (the load-time check).</summary>
    internal void BuildChecked(Engine engine, Scene scene)
    {
        for (int s = 0; s < StepCount; s++) Step(s, engine, scene, validate: true);
    }

    private void Step(int step, Engine engine, Scene scene, bool validate)
    {
        if (step == 0) _builds.AddOrUpdate(scene, BuildScope.ForScene(engine, new ContentErrors(File), validate));
        if (!_builds.TryGetValue(scene, out var scope)) return;
        var objects = Objects;
        if (step < objects.Length) scope.AddTopLevel(ObjectBuilder.Build(objects[step], null, scene, scope));
        if (step == StepCount - 1)
        {
            _builds.Remove(scene);
            scope.BindPending();
        }
    }

    public override string ToString() => $"scene '{Name}' ({File})";
}
