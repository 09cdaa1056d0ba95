using System.Numerics;
using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.Data;

/// <summary>One object of a scene or template file, compiled: a plain object or a placed template.</summary>
internal abstract class NodeModel
{
    protected NodeModel(string jsonPath, ObjectProps props)
    {
        JsonPath = jsonPath;
        Props = props;
    }

    public string JsonPath { get; }

    public ObjectProps Props { get; }
}

/// <summary>{"name": …, "components": […], "children": […]}.</summary>
internal sealed class ObjectNode(string jsonPath, ObjectProps props, ComponentModel[] components, NodeModel[] children)
    : NodeModel(jsonPath, props)
{
    public ComponentModel[] Components { get; } = components;

    public NodeModel[] Children { get; } = children;
}

/// <summary>{"template": …, "overrides": {…}}: a copy of a template, with changes.</summary>
internal sealed class PlacementNode(string jsonPath, ObjectProps props, TemplateEntry template, OverrideModel[] overrides)
    : NodeModel(jsonPath, props)
{
    public TemplateEntry Template { get; } = template;

    public OverrideModel[] Overrides { get; } = overrides;
}

/// <summary>{"type": "X", "enabled": …, settings…}.</summary>
internal sealed class ComponentModel(string jsonPath, Type type, bool? enabled, MemberBinding[] settings)
{
    public string JsonPath { get; } = jsonPath;

    public Type Type { get; } = type;

    public bool? Enabled { get; } = enabled;

    public MemberBinding[] Settings { get; } = settings;
}

/// <summary>The changes a placement makes to one object of its copy ("" for the placed root).</summary>
internal sealed class OverrideModel(string jsonPath, string path, ObjectProps props, ComponentOverride[] components)
{
    public string JsonPath { get; } = jsonPath;

    public string Path { get; } = path;

    public ObjectProps Props { get; } = props;

    public ComponentOverride[] Components { get; } = components;
}

internal sealed class ComponentOverride(string jsonPath, Type type, MemberBinding[] settings)
{
    public string JsonPath { get; } = jsonPath;

    public Type Type { get; } = type;

    public MemberBinding[] Settings { get; } = settings;
}

/// <summary>The object-level values a file gives; those left out keep what the object had (its defaults, or the template's).</summary>
internal sealed class ObjectProps
{
    public string? Name;
    public string? Tag;
    public int? Layer;
    public bool? Active;
    public Vector3? Position;
    public float? Rotation;
    public Vector2? Scale;

    public void ApplyTo(SceneObject o)
    {
        if (Name != null) o.Name = Name;
        if (Tag != null) o.Tag = Tag;
        if (Layer != null) o.Layer = Layer.Value;
        if (Active != null) o.SetActiveSelfInternal(Active.Value);
        if (Position != null) o.LocalPosition = Position.Value;
        if (Rotation != null) o.LocalRotation = Rotation.Value;
        if (Scale != null) o.LocalScale = Scale.Value;
    }
}
