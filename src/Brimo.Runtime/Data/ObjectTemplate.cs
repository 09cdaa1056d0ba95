using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.Data;

/// <summary>
/// An object template: a staged object tree (its hooks never run) that instantiation copies.
/// Templates come from "content/templates/Name.json" or are built in code.
/// </summary>
public sealed class ObjectTemplate
{
    public ObjectTemplate(string name, SceneObject root)
    {
        Name = name;
        Root = root;
    }

    public string Name { get; }

    /// <summary>The template's root; never live in a scene.</summary>
    public SceneObject Root { get; }

    /// <summary>Creates a live copy at the top of the active scene (or under <paramref name="parent"/>).</summary>
    public SceneObject Instantiate(SceneObject? parent = null) => Root.Engine.Instantiate(Root, parent);

    public override string ToString() => $"template '{Name}'";
}
