using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.Data;

/// <summary>
/// An object template: a staged object tree (its hooks never run) that instantiation copies.
/// Templates come from "content/templates/Name.json" or are built in code.
/// </summary>
public sealed class ObjectTemplate
{
    private SceneObject? _root;

    public ObjectTemplate(string name, SceneObject root)
    {
        Name = name;
        _root = root;
    }

    // The data loader hands out a template's identity before its tree is built, so that templates,
    // assets and scenes may name one another in any order; every root is set before loading ends.
    internal ObjectTemplate(string name) => Name = name;

    public string Name { get; }

    /// <summary>The template's root; never live in a scene.</summary>
    public SceneObject Root => _root ?? throw new InvalidOperationException($"template '{Name}' has not been built yet");

    internal bool IsBuilt => _root != null;

    internal void SetRoot(SceneObject root) => _root = root;

    /// <summary>Creates a live copy at the top of the active scene (or under <paramref name="parent"/>).</summary>
    public SceneObject Instantiate(SceneObject? parent = null) => Root.Engine.Instantiate(Root, parent);

    public override string ToString() => $"template '{Name}'";
}
