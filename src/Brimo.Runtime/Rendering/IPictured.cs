namespace Brimo.Runtime.Rendering;

/// <summary>Something that shows a named picture that animations may swap (sprite drawers, UI images).</summary>
public interface IPictured
{
    string Picture { get; set; }
}
