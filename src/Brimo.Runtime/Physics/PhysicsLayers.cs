namespace Brimo.Runtime.Physics;

/// <summary>
/// The 32 named physics layers and which pairs of them collide. An object's
/// <see cref="Scenes.SceneObject.Layer"/> picks its row; masks in queries are bit sets of layers
/// (bit <c>n</c> = layer <c>n</c>). Every pair collides until told otherwise; the matrix is
/// symmetric. Layer 0 is "Default"; unnamed layers have the empty name.
/// </summary>
public sealed class PhysicsLayers
{
    public const int Count = 32;

    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    private readonly string[] _names = new string[Count];
    private readonly int[] _collides = new int[Count];

    public PhysicsLayers()
    {
        for (int i = 0; i < Count; i++)
        {
            _names[i] = "";
            _collides[i] = AllLayers;
        }
        _names[0] = "Default";
        Resolver = ResolveName;
    }

    /// <summary>Raised after a name or the matrix changed; the physics system refilters its colliders.</summary>
    public event Action? Changed;

    /// <summary>Layer index by name for the data loader; null for an unknown name.</summary>
    public Func<string, int?> Resolver { get; }

    public string LayerToName(int layer) => layer is >= 0 and < Count ? _names[layer] : "";

    /// <summary>The layer with this exact name, or −1.</summary>
    public int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name)) return -1;
        for (int i = 0; i < Count; i++) if (_names[i] == name) return i;
        return -1;
    }

    private int? ResolveName(string name)
    {
        int i = NameToLayer(name);
        return i < 0 ? null : i;
    }

    /// <summary>Names a layer. Names are unique; giving a name already in use elsewhere is refused.</summary>
    public void SetName(int layer, string name)
    {
        CheckLayer(layer);
        ArgumentNullException.ThrowIfNull(name);
        int existing = NameToLayer(name);
        if (existing >= 0 && existing != layer) throw new ArgumentException($"layer name '{name}' is already used by layer {existing}", nameof(name));
        _names[layer] = name;
        Changed?.Invoke();
    }

    /// <summary>The mask of the named layers. An unknown name is an error, so a typo cannot silently empty a mask.</summary>
    public int GetMask(params string[] names)
    {
        int mask = 0;
        foreach (var n in names)
        {
            int i = NameToLayer(n);
            if (i < 0) throw new ArgumentException($"unknown physics layer '{n}'", nameof(names));
            mask |= 1 << i;
        }
        return mask;
    }

    public bool Collides(int a, int b) => a is >= 0 and < Count && b is >= 0 and < Count && (_collides[a] & (1 << b)) != 0;

    /// <summary>The mask of the layers that collide with <paramref name="layer"/>.</summary>
    public int CollisionMask(int layer) => layer is >= 0 and < Count ? _collides[layer] : 0;

    /// <summary>Lets two layers collide (or not), both ways.</summary>
    public void SetCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            _collides[a] |= 1 << b;
            _collides[b] |= 1 << a;
        }
        else
        {
            _collides[a] &= ~(1 << b);
            _collides[b] &= ~(1 << a);
        }
        Changed?.Invoke();
    }

    public void SetCollision(string a, string b, bool collide) => SetCollision(Require(a), Require(b), collide);

    private int Require(string name)
    {
        int i = NameToLayer(name);
        return i >= 0 ? i : throw new ArgumentException($"unknown physics layer '{name}'", nameof(name));
    }

    private static void CheckLayer(int layer)
    {
        if (layer is < 0 or >= Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "physics layers are 0 to 31");
    }
}
