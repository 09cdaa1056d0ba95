using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.Rendering;

/// <summary>
/// The world's drawing state: cameras, sprite drawers, line drawers and particle emitters, and the
/// picture library. Particles advance in the late-frame slot; after the frame the backend calls
/// <see cref="BuildWorld"/> and draws <see cref="World"/> in order. Works without a window: tests
/// and benchmarks build the same draw list headless.
/// </summary>
public sealed class RenderSystem : EngineSystem
{
    public const int DefaultScreenWidth = 1280;
    public const int DefaultScreenHeight = 720;

    private DrawItem[] _items = new DrawItem[256];
    private readonly HashSet<string> _warnedPictures = new(StringComparer.Ordinal);
    private int _whiteId = -1, _circleId = -1, _idsVersion = -1;

    public RenderSystem(PictureLibrary? pictures = null)
    {
        Pictures = pictures ?? PictureLibrary.CreateDefault();
    }

    public PictureLibrary Pictures { get; }

    /// <summary>Size of the drawing surface in pixels; the window backend sets it every frame.</summary>
    public int ScreenWidth { get; private set; } = DefaultScreenWidth;

    public int ScreenHeight { get; private set; } = DefaultScreenHeight;

    public ComponentRegistry<Camera> Cameras { get; } = new();
    public ComponentRegistry<SpriteDrawer> Sprites { get; } = new();
    public ComponentRegistry<LineDrawer> Lines { get; } = new();
    public ComponentRegistry<ParticleEmitter> Emitters { get; } = new();

    /// <summary>
    /// One particle in this many is drawn (1: all). Fewer particles on screen for players who want
    /// calmer effects; the particles are still simulated, so every run stays the same.
    /// </summary>
    public int ParticleShare
    {
        get => _particleShare;
        set => _particleShare = Math.Clamp(value, 1, 100);
    }

    private int _particleShare = 1;

    /// <summary>Whether sprites marked <see cref="SpriteDrawer.Outlined"/> are drawn with a strong outline.</summary>
    public bool HazardOutline { get; set; }

    /// <summary>The colour of that outline.</summary>
    public Rgba OutlineColor { get; set; } = new(0.04f, 0.02f, 0.08f, 1f);

    /// <summary>The outline's width in pixels of a 720-pixel-high window (it grows with the window).</summary>
    public float OutlineWidth { get; set; } = 3.5f;

    /// <summary>The world's quads for this frame, back to front; filled by <see cref="BuildWorld"/>.</summary>
    public DrawList World { get; } = new();

    /// <summary>The colour to clear to: the main camera's background.</summary>
    public Rgba ClearColor => MainCamera?.Background ?? Rgba.Black;

    /// <summary>The first enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            for (int i = 0; i < Cameras.SlotCount; i++)
            {
                var c = Cameras[i];
                if (c == null || !c.IsActiveAndEnabled) continue;
                if (c.SceneObject.Tag == Camera.MainCameraTag) return c;
                first ??= c;
            }
            return first;
        }
    }

    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    protected internal override void OnAttached()
    {
        // A run that nothing draws paints nothing: the built-in pictures took 10 to 20 ms of a
        // headless start, and only drawing reads their pixels.
        if (Pictures.Count > 0 && !Engine.Options.Undrawn) Pictures.Build();
    }

    protected internal override void LateFrame()
    {
        float dt = Engine.Time.FrameDeltaTime;
        for (int i = 0; i < Emitters.SlotCount; i++)
        {
            var e = Emitters[i];
            if (e != null && e.IsActiveAndEnabled) e.Simulate(dt);
        }
    }

    protected internal override void EndFrame()
    {
        Cameras.Compact();
        Sprites.Compact();
        Lines.Compact();
        Emitters.Compact();
    }

    /// <summary>Fills <see cref="World"/> from the main camera's view: sorted by order, then depth (far first), then creation.</summary>
    public void BuildWorld()
    {
        World.Clear();
        var cam = MainCamera;
        if (cam == null) return;
        if (Pictures.Version != _idsVersion)
        {
            _whiteId = Pictures.IdOf(BuiltInPictures.White);
            _circleId = Pictures.IdOf(BuiltInPictures.Circle);
            _idsVersion = Pictures.Version;
        }
        var view = cam.GetProjection();
        float camZ = cam.SceneObject.Position.Z;
        int n = 0;
        for (int i = 0; i < Sprites.SlotCount; i++)
        {
            var s = Sprites[i];
            if (s == null || !s.IsActiveAndEnabled) continue;
            AddItem(ref n, new DrawItem(s.SortingOrder, s.SceneObject.Position.Z - camZ, s.SceneObject.CreationOrder, s));
        }
        for (int i = 0; i < Lines.SlotCount; i++)
        {
            var l = Lines[i];
            if (l == null || !l.IsActiveAndEnabled) continue;
            AddItem(ref n, new DrawItem(l.SortingOrder, l.Depth() - camZ, l.SceneObject.CreationOrder, l));
        }
        for (int i = 0; i < Emitters.SlotCount; i++)
        {
            var e = Emitters[i];
            if (e == null || !e.IsActiveAndEnabled || e.ParticleCount == 0) continue;
            AddItem(ref n, new DrawItem(e.SortingOrder, e.SceneObject.Position.Z - camZ, e.SceneObject.CreationOrder, e));
        }
        var span = _items.AsSpan(0, n);
        span.Sort(DrawItemOrder); // a cached delegate: sorting allocates nothing
        for (int i = 0; i < n; i++)
        {
            switch (span[i].Drawer)
            {
                case SpriteDrawer s:
                    if (HazardOutline && s.Outlined) s.SubmitOutline(view, Pictures, World, OutlineColor, OutlineWidth * ScreenHeight / DefaultScreenHeight);
                    s.Submit(view, Pictures, World);
                    break;
                case LineDrawer l: l.Submit(view, _whiteId, _circleId, World); break;
                case ParticleEmitter e: e.Submit(view, Pictures, World, _particleShare); break;
            }
        }
        span.Clear(); // drop references to drawers until the next frame
    }

    private void AddItem(ref int n, DrawItem item)
    {
        if (n == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[n++] = item;
    }

    internal void WarnUnknownPicture(string name, SceneObject where)
    {
        if (_warnedPictures.Add(name)) Engine.Log.Warning($"no picture named '{name}' (asked for by '{where.Name}')");
    }

    private readonly record struct DrawItem(int Order, float Depth, long Sequence, Component Drawer);

    private static readonly Comparison<DrawItem> DrawItemOrder = static (a, b) =>
    {
        if (a.Order != b.Order) return a.Order.CompareTo(b.Order);
        if (a.Depth != b.Depth) return b.Depth.CompareTo(a.Depth);
        return a.Sequence.CompareTo(b.Sequence);
    };
}
