namespace Brimo.Runtime.Scenes;

/// <summary>
/// Marks a public field or property of a component as run-time state: instantiation does not copy
/// it and scene data cannot set it.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class TransientAttribute : Attribute
{
}

/// <summary>A setting value that knows how to copy itself when its component is instantiated (remapping references into the copy).</summary>
public interface ICopyableSetting
{
    object CopyFor(Func<object?, object?> remap);
}
