using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Brimo.Runtime.Raylib;

/// <summary>Hands the window its icon at every size given (the system picks one for the title bar, another for the task switcher).</summary>
internal static class WindowIcons
{
    public static unsafe void Apply(IReadOnlyList<WindowIcon> icons)
    {
        var usable = icons.Where(i => i.Size > 0 && i.Rgba.Length == i.Size * i.Size * 4).ToArray();
        if (usable.Length == 0) return;
        var handles = usable.Select(i => System.Runtime.InteropServices.GCHandle.Alloc(i.Rgba, System.Runtime.InteropServices.GCHandleType.Pinned)).ToArray();
        try
        {
            var images = new Image[usable.Length];
            for (int i = 0; i < usable.Length; i++)
                images[i] = new Image { Data = (void*)handles[i].AddrOfPinnedObject(), Width = usable[i].Size, Height = usable[i].Size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // The native side copies the pixels before it returns.
            fixed (Image* first = images) RL.SetWindowIcons(first, images.Length);
        }
        finally
        {
            foreach (var h in handles) h.Free();
        }
    }
}
