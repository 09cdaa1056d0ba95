namespace Brimo.Runtime.Rendering;

/// <summary>
/// A growable list of quads, drawn in order. Cleared and refilled every frame; its array only
/// grows, so a steady frame allocates nothing.
/// </summary>
public sealed class DrawList
{
    private Quad[] _quads = new Quad[256];

    public int Count { get; private set; }

    public ReadOnlySpan<Quad> Quads => _quads.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public ref Quad Add()
    {
        if (Count == _quads.Length) Array.Resize(ref _quads, _quads.Length * 2);
        ref var q = ref _quads[Count++];
        q = default;
        return ref q;
    }
}
