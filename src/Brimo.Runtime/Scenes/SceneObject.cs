using System.Numerics;

namespace Brimo.Runtime.Scenes;

/// <summary>
/// A node of a scene: name, tag, physics layer, active flag, a 2D transform with depth, an ordered
/// list of children and an ordered list of components. Objects are created through
/// <see cref="Engine.CreateObject"/>, <see cref="Engine.Instantiate(SceneObject)"/> or a scene load,
/// never with <c>new</c> from game code.
/// </summary>
public sealed class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private Vector3 _localPosition;
    private float _localRotation;
    private Vector2 _localScale = Vector2.One;
    private bool _activeSelf = true;

    internal SceneObject(Engine engine, string name)
    {
        Engine = engine;
        Name = name;
        CreationOrder = engine.NextCreationOrder();
    }

    /// <summary>The engine this object lives in.</summary>
    public Engine Engine { get; }

    public string Name { get; set; }

    /// <summary>Free-form tag ("Player", "Enemy", "Dead" …); "Untagged" when none is given.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer, 0 to 31 (names in <see cref="Physics.PhysicsLayers"/>).</summary>
    public int Layer { get; set; }

    /// <summary>Global creation order; every per-frame pass visits objects in this order.</summary>
    public long CreationOrder { get; }

    /// <summary>The scene that owns this object, or the keep-across-loads scene.</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>False once the object has been destroyed; a destroyed object must not be used.</summary>
    public bool IsLive { get; private set; } = true;

    /// <summary>Built but not yet brought to life: no hooks have run (templates stay staged for good).</summary>
    internal bool Staged { get; set; }

    /// <summary>True while a deferred destruction is pending (end of frame).</summary>
    public bool IsDestroyPending { get; internal set; }

    public SceneObject? Parent { get; private set; }

    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The topmost ancestor (itself when it has no parent).</summary>
    public SceneObject Root
    {
        get
        {
            var o = this;
            while (o.Parent != null) o = o.Parent;
            return o;
        }
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy { get; private set; }

    // ---------------------------------------------------------------- transform

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; TransformChanged(); }
    }

    /// <summary>Rotation about the view axis in degrees, counter-clockwise, relative to the parent.</summary>
    public float LocalRotation
    {
        get => _localRotation;
        set { _localRotation = value; TransformChanged(); }
    }

    public Vector2 LocalScale
    {
        get => _localScale;
        set { _localScale = value; TransformChanged(); }
    }

    // The world pose is asked for many times a frame (drawing, physics, the UI, game code) and
    // each ask walked up the parents: it is kept until this object or an ancestor moves.
    private Vector3 _worldPosition;
    private float _worldRotation;
    private Vector2 _worldScale;
    private WorldKnown _worldKnown;

    [Flags]
    private enum WorldKnown : byte { Position = 1, Rotation = 2, Scale = 4 }

    /// <summary>World position (x, y in world units; z is depth, positive away from the camera).</summary>
    public Vector3 Position
    {
        get
        {
            if (Parent == null) return _localPosition;
            if ((_worldKnown & WorldKnown.Position) != 0) return _worldPosition;
            var p = Parent;
            var scaled = new Vector2(_localPosition.X * p.LossyScale.X, _localPosition.Y * p.LossyScale.Y);
            var r = Rotate(scaled, p.Rotation);
            var pp = p.Position;
            _worldPosition = new Vector3(pp.X + r.X, pp.Y + r.Y, pp.Z + _localPosition.Z);
            _worldKnown |= WorldKnown.Position;
            return _worldPosition;
        }
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            var p = Parent;
            var pp = p.Position;
            var d = Rotate(new Vector2(value.X - pp.X, value.Y - pp.Y), -p.Rotation);
            var s = p.LossyScale;
            LocalPosition = new Vector3(
                s.X == 0 ? 0 : d.X / s.X,
                s.Y == 0 ? 0 : d.Y / s.Y,
                value.Z - pp.Z);
        }
    }

    /// <summary>World x and y.</summary>
    public Vector2 Position2D
    {
        get { var p = Position; return new Vector2(p.X, p.Y); }
    }

    /// <summary>World rotation in degrees.</summary>
    public float Rotation
    {
        get
        {
            if (Parent == null) return _localRotation;
            if ((_worldKnown & WorldKnown.Rotation) != 0) return _worldRotation;
            _worldRotation = Parent.Rotation + _localRotation;
            _worldKnown |= WorldKnown.Rotation;
            return _worldRotation;
        }
        set => LocalRotation = Parent == null ? value : value - Parent.Rotation;
    }

    /// <summary>World scale, ignoring the shear that rotated non-uniform parents would add.</summary>
    public Vector2 LossyScale
    {
        get
        {
            if (Parent == null) return _localScale;
            if ((_worldKnown & WorldKnown.Scale) != 0) return _worldScale;
            _worldScale = Parent.LossyScale * _localScale;
            _worldKnown |= WorldKnown.Scale;
            return _worldScale;
        }
    }

    /// <summary>The object's right axis in world space (a unit vector; (1, 0) when unrotated).</summary>
    public Vector2 Right => Rotate(Vector2.UnitX, Rotation);

    /// <summary>The object's up axis in world space (a unit vector; (0, 1) when unrotated).</summary>
    public Vector2 Up => Rotate(Vector2.UnitY, Rotation);

    /// <summary>Bumped on every transform change of this object or an ancestor; physics uses it to notice moves.</summary>
    public int TransformVersion { get; private set; }

    /// <summary>Turns a point from this object's local space into world space.</summary>
    public Vector2 TransformPoint(Vector2 local)
    {
        var s = LossyScale;
        var r = Rotate(local * s, Rotation);
        return Position2D + r;
    }

    /// <summary>Turns a direction from this object's local space into world space (no scale).</summary>
    public Vector2 TransformDirection(Vector2 local) => Rotate(local, Rotation);

    /// <summary>Turns a world direction into this object's local axes (no scale).</summary>
    public Vector2 InverseTransformDirection(Vector2 world) => Rotate(world, -Rotation);

    public static Vector2 Rotate(Vector2 v, float degrees)
    {
        if (degrees == 0) return v;
        var rad = degrees * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(rad);
        return new Vector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    private void TransformChanged()
    {
        TransformVersion++;
        _worldKnown = 0;
        for (int i = 0; i < _children.Count; i++) _children[i].TransformChanged();
    }

    // ---------------------------------------------------------------- hierarchy

    /// <summary>
    /// Moves the object under a new parent (or to the top with null). With
    /// <paramref name="keepWorldPosition"/> the world position, rotation and scale stay as they were.
    /// </summary>
    public void SetParent(SceneObject? parent, bool keepWorldPosition = true)
    {
        if (parent == Parent) return;
        if (parent != null)
        {
            for (var a = parent; a != null; a = a.Parent)
                if (a == this) throw new InvalidOperationException($"cannot parent '{Name}' under its own descendant '{parent.Name}'");
        }

        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;
        bool wasActive = ActiveInHierarchy;

        if (Parent != null) Parent._children.Remove(this);
        else Scene?.RemoveRoot(this);

        Parent = parent;
        ForgetWorldPose();
        if (parent != null)
        {
            parent._children.Add(this);
            if (Scene != parent.Scene) SetSceneRecursive(parent.Scene);
        }
        else
        {
            Scene?.AddRoot(this);
        }

        if (keepWorldPosition)
        {
            var ps = parent?.LossyScale ?? Vector2.One;
            _localScale = new Vector2(ps.X == 0 ? 0 : worldScale.X / ps.X, ps.Y == 0 ? 0 : worldScale.Y / ps.Y);
            ForgetWorldPose();
            Rotation = worldRot;
            Position = worldPos;
        }
        TransformChanged();

        bool nowActive = _activeSelf && (parent == null || parent.ActiveInHierarchy);
        if (nowActive != wasActive) Engine.Lifecycle.ApplyActiveChange(this, nowActive);
    }

    internal void SetSceneRecursive(Scene? scene)
    {
        Scene = scene;
        for (int i = 0; i < _children.Count; i++) _children[i].SetSceneRecursive(scene);
    }

    internal void AttachChildInternal(SceneObject child) => _children.Add(child);

    internal void SetParentInternal(SceneObject? parent)
    {
        Parent = parent;
        ForgetWorldPose();
    }

    private void ForgetWorldPose()
    {
        _worldKnown = 0;
        for (int i = 0; i < _children.Count; i++) _children[i].ForgetWorldPose();
    }

    internal void RemoveChildInternal(SceneObject child) => _children.Remove(child);

    /// <summary>The direct child with this exact name, or null.</summary>
    public SceneObject? FindChild(string name)
    {
        for (int i = 0; i < _children.Count; i++)
            if (_children[i].Name == name) return _children[i];
        return null;
    }

    /// <summary>A descendant by a slash-separated path of names ("FX/WindZoneFX"), or null.</summary>
    public SceneObject? Find(string path)
    {
        var o = this;
        foreach (var part in path.Split('/'))
        {
            o = o.FindChild(part);
            if (o == null) return null;
        }
        return o;
    }

    /// <summary>True when <paramref name="other"/> is this object or one of its descendants.</summary>
    public bool IsSelfOrDescendant(SceneObject other)
    {
        for (var a = other; a != null; a = a.Parent)
            if (a == this) return true;
        return false;
    }

    // ---------------------------------------------------------------- active state

    /// <summary>
    /// Activates or deactivates the object. Deactivation disables its components (their disabled
    /// hooks run), ends their timed routines and their physics contacts; activation enables them again.
    /// </summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        bool now = active && (Parent == null || Parent.ActiveInHierarchy);
        if (now != ActiveInHierarchy) Engine.Lifecycle.ApplyActiveChange(this, now);
    }

    internal void SetActiveInHierarchyInternal(bool value) => ActiveInHierarchy = value;

    internal void SetActiveSelfInternal(bool value) => _activeSelf = value;

    internal void MarkDead() => IsLive = false;

    // ---------------------------------------------------------------- components

    /// <summary>Adds a new component of type <typeparamref name="T"/>; its created and enabled hooks run now if the object is active.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)Engine.Lifecycle.AddComponent(this, new T());

    /// <summary>Adds a component of a runtime type (used by the data loader).</summary>
    public Component AddComponent(Type type) => Engine.Lifecycle.AddComponent(this, ComponentFactory.Create(type));

    /// <summary>Adds an existing, not yet attached component instance.</summary>
    public T AddComponent<T>(T component) where T : Component => (T)Engine.Lifecycle.AddComponent(this, component);

    internal void AttachComponentInternal(Component c) => _components.Add(c);

    internal void DetachComponentInternal(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && _components[i].IsLive) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public Component? GetComponent(Type type)
    {
        for (int i = 0; i < _components.Count; i++)
            if (type.IsInstanceOfType(_components[i]) && _components[i].IsLive) return _components[i];
        return null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && _components[i].IsLive) results.Add(t);
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>First match on this object, then depth-first through its children (inactive ones too when asked).</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        for (int i = 0; i < _children.Count; i++)
        {
            var c = _children[i].GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return;
        GetComponents(results);
        for (int i = 0; i < _children.Count; i++) _children[i].GetComponentsInChildren(results, includeInactive);
    }

    /// <summary>First match on this object, then on each ancestor in turn.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public override string ToString() => Name;
}
