namespace Brimo.Runtime.UI;

/// <summary>The UI's commands for one frame, bottom to top; the array only grows.</summary>
public sealed class UIDrawList
{
    private UICommand[] _items = new UICommand[64];

    public int Count { get; private set; }

    public ReadOnlySpan<UICommand> Commands => _items.AsSpan(0, Count);

    public void Clear()
    {
        // Drop text references so destroyed texts are not kept alive.
        Array.Clear(_items, 0, Count);
        Count = 0;
    }

    public ref UICommand Add()
    {
        if (Count == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        ref var c = ref _items[Count++];
        c = default;
        return ref c;
    }
}
