using System.Collections;
using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.Data;

/// <summary>
/// A designer setting's value as compiled from the JSON once at load: building a scene walks these
/// plans and never looks at JSON again. Values that point at scene objects are resolved when the
/// plan runs, after the whole file's objects exist, so forward references work.
/// </summary>
internal abstract class ValuePlan
{
    /// <param name="scope">The file being built, for resolving references.</param>
    /// <param name="current">The member's value before binding (a record binds over it).</param>
    public abstract object? Produce(BuildScope scope, object? current);
}

/// <summary>One setting of a component, asset or record with its compiled value.</summary>
internal sealed class MemberBinding
{
    public MemberBinding(SettingMember member, ValuePlan plan, string jsonPath)
    {
        Member = member;
        Plan = plan;
        JsonPath = jsonPath;
    }

    public SettingMember Member { get; }

    public ValuePlan Plan { get; }

    public string JsonPath { get; }

    public void Apply(object target, BuildScope scope)
    {
        var value = Plan.Produce(scope, Member.Get(target));
        try
        {
            Member.Set(target, value);
        }
        catch (System.Reflection.TargetInvocationException e) when (e.InnerException != null)
        {
            // A property setter that refuses the value.
            throw scope.Errors.At(JsonPath, e.InnerException.Message);
        }
    }

    public static void ApplyAll(MemberBinding[] bindings, object target, BuildScope scope)
    {
        for (int i = 0; i < bindings.Length; i++) bindings[i].Apply(target, scope);
    }
}

/// <summary>Scalars, enums, vectors, strings, assets, templates and converted values: the same object for every build.</summary>
internal sealed class ConstantPlan(object? value) : ValuePlan
{
    public object? Value { get; } = value;

    public override object? Produce(BuildScope scope, object? current) => Value;
}

/// <summary>A fresh list for every build, so two copies of a scene never share one.</summary>
internal sealed class ListPlan(Type listType, ValuePlan[] items) : ValuePlan
{
    public override object? Produce(BuildScope scope, object? current)
    {
        var list = (IList)Activator.CreateInstance(listType, items.Length)!;
        foreach (var item in items) list.Add(item.Produce(scope, null));
        return list;
    }
}

internal sealed class ArrayPlan(Type elementType, ValuePlan[] items) : ValuePlan
{
    public override object? Produce(BuildScope scope, object? current)
    {
        var array = Array.CreateInstance(elementType, items.Length);
        for (int i = 0; i < items.Length; i++) array.SetValue(items[i].Produce(scope, null), i);
        return array;
    }
}

/// <summary>
/// A plain record (class or struct with public fields). It starts as a copy of the member's current
/// value, when there is one, so that the record's fields the JSON leaves out keep what the owner's
/// initialiser (or the placed template) gave them; the current instance itself is never changed,
/// because it may be shared with a template.
/// </summary>
internal sealed class RecordPlan(Type type, MemberBinding[] members) : ValuePlan
{
    public override object? Produce(BuildScope scope, object? current)
    {
        var record = Activator.CreateInstance(type)!;
        if (current != null && current.GetType() == type)
        {
            foreach (var m in SettingMember.Of(type))
                m.Set(record, ObjectCloner.CopyValue(m.Get(current), static v => v));
        }
        MemberBinding.ApplyAll(members, record, scope);
        return record;
    }
}

/// <summary>{"ref": "A/B"} for a scene-object field.</summary>
internal sealed class ObjectRefPlan(string path, string jsonPath) : ValuePlan
{
    public override object? Produce(BuildScope scope, object? current) => scope.ResolveObject(path, jsonPath);
}

/// <summary>{"ref": "A/B", "component": "X"} for a component field.</summary>
internal sealed class ComponentRefPlan(string path, Type type, int? index, string jsonPath) : ValuePlan
{
    public override object? Produce(BuildScope scope, object? current) =>
        BuildScope.PickComponent(scope.ResolveObject(path, jsonPath), BuildScope.Label(path), type, index, jsonPath, scope.Errors);
}

/// <summary>{"template": "Name"} for a scene-object field: the template's root, to be copied by instantiation.</summary>
internal sealed class TemplateRootPlan(TemplateEntry template, string jsonPath) : ValuePlan
{
    public override object? Produce(BuildScope scope, object? current) => template.EnsureStructured(scope.Errors, jsonPath).Root;
}

/// <summary>{"template": "Name", "component": "X"}: a component on a template's root.</summary>
internal sealed class TemplateComponentPlan(TemplateEntry template, Type type, int? index, string jsonPath) : ValuePlan
{
    public override object? Produce(BuildScope scope, object? current)
    {
        var root = template.EnsureStructured(scope.Errors, jsonPath).Root;
        return BuildScope.PickComponent(root, $"template '{template.Name}'", type, index, jsonPath, scope.Errors);
    }
}

/// <summary>One listener of a designer-wired event, checked against its operation at compile time.</summary>
internal sealed class ListenerPlan(string path, Type? componentType, int? index, string operation, object? argument, string jsonPath)
{
    public EventListener Produce(BuildScope scope)
    {
        var obj = scope.ResolveObject(path, jsonPath);
        var listener = new EventListener { Operation = operation, Argument = argument };
        if (componentType == null) listener.TargetObject = obj;
        else listener.Target = BuildScope.PickComponent(obj, BuildScope.Label(path), componentType, index, jsonPath, scope.Errors);
        return listener;
    }
}

internal sealed class EventPlan(ListenerPlan[] listeners) : ValuePlan
{
    public override object? Produce(BuildScope scope, object? current)
    {
        var e = new SceneEvent();
        foreach (var l in listeners) e.listeners.Add(l.Produce(scope));
        return e;
    }
}
