using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.Data;

/// <summary>
/// Makes staged objects from compiled nodes: the tree and its components first, with the settings
/// deferred to <see cref="BuildScope.BindPending"/> so that references can point anywhere in the file.
/// </summary>
internal static class ObjectBuilder
{
    /// <summary>Builds one node (and its subtree) under <paramref name="parent"/>, or as a root of <paramref name="scene"/>.</summary>
    public static SceneObject Build(NodeModel node, SceneObject? parent, Scene? scene, BuildScope scope) => node switch
    {
        ObjectNode o => BuildObject(o, parent, scene, scope),
        PlacementNode p => BuildPlacement(p, parent, scene, scope),
        _ => throw new InvalidOperationException(node.GetType().Name),
    };

    private static SceneObject BuildObject(ObjectNode node, SceneObject? parent, Scene? scene, BuildScope scope)
    {
        scope.CountObjects(1, node.JsonPath);
        var o = scope.Engine.CreateStagedObject(node.Props.Name!, parent, scene);
        node.Props.ApplyTo(o);
        // The root's components exist before any child is built: a template's settings may point
        // at a component on another template's root while that template is still being built.
        foreach (var cm in node.Components)
        {
            Component c;
            try
            {
                c = o.AddComponent(cm.Type);
            }
            catch (System.Reflection.TargetInvocationException e) when (e.InnerException != null)
            {
                throw scope.Errors.At(cm.JsonPath, $"{cm.Type.Name} could not be created: {e.InnerException.Message}");
            }
            if (cm.Enabled == false) c.Enabled = false;
            scope.Defer(c, cm.Settings, cm.JsonPath, validate: true);
        }
        foreach (var child in node.Children) Build(child, o, null, scope);
        return o;
    }

    private static SceneObject BuildPlacement(PlacementNode node, SceneObject? parent, Scene? scene, BuildScope scope)
    {
        var template = node.Template.EnsureBuilt(scope.Errors, Json.Member(node.JsonPath, "template"));
        scope.CountObjects(node.Template.ObjectCount, node.JsonPath);
        var o = ObjectCloner.Clone(scope.Engine, template.Root, parent, parent == null ? scene : null);
        node.Props.ApplyTo(o);
        foreach (var ov in node.Overrides)
        {
            var target = BuildScope.ResolveBelow(o, ov.Path, ov.JsonPath, scope.Errors, $"below the placed template '{template.Name}'");
            ov.Props.ApplyTo(target);
            foreach (var co in ov.Components)
            {
                var where = ov.Path is "" or "." ? $"the placed template '{template.Name}'" : $"'{ov.Path}'";
                var c = BuildScope.PickComponent(target, where, co.Type, null, co.JsonPath, scope.Errors);
                scope.Defer(c, co.Settings, co.JsonPath, validate: true);
            }
        }
        return o;
    }
}
