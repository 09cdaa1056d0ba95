namespace Brimo.Runtime.Scenes;

/// <summary>
/// Something that can build a scene's objects: a scene file, or a scene made in code. Building is
/// split into steps so that a background load can spread it over frames and report progress; the
/// objects it creates stay staged (no hooks) until the whole scene is swapped in.
/// </summary>
public interface ISceneSource
{
    string Name { get; }

    /// <summary>How many build steps the scene takes (at least 1).</summary>
    int StepCount { get; }

    /// <summary>Builds part <paramref name="step"/> of the scene, creating root objects with <see cref="Engine.CreateStagedObject"/>.</summary>
    void BuildStep(int step, Engine engine, Scene scene);
}

/// <summary>A scene written in code, for tests and small showcases.</summary>
public sealed class CodeScene : ISceneSource
{
    private readonly Action<Engine, Scene> _build;

    public CodeScene(string name, Action<Engine, Scene> build)
    {
        Name = name;
        _build = build;
    }

    public string Name { get; }

    public int StepCount => 1;

    public void BuildStep(int step, Engine engine, Scene scene) => _build(engine, scene);
}
