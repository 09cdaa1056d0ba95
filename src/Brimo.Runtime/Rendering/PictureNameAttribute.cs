namespace Brimo.Runtime.Rendering;

/// <summary>
/// Marks a string setting that names a picture of the engine's picture library. The data loader
/// refuses a name the library does not hold ("" shows nothing and is allowed), so a misspelt
/// picture fails the load instead of drawing the magenta fault colour.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class PictureNameAttribute : Attribute
{
}
