using System.Numerics;
using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.Rendering;

/// <summary>
/// A particle emitter simulated by the runtime in the late-frame slot, on scaled time. Particles
/// live in a preallocated array of <see cref="MaxParticles"/>; emission beyond it is dropped.
/// Random values come from the engine's seeded source for work that only shows, so runs repeat
/// exactly and no effect takes a draw the simulation would have made.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private Particle[] _particles = [];
    private int _count;
    private float _emitDebt;
    private float _playTime;
    private bool _emitting;
    private Vector2 _lastPosition;
    private bool _hasLastPosition;
    private int _pictureId = -1;
    private int _resolvedVersion = -1;
    private string _picture = BuiltInPictures.SoftDot;

    /// <summary>Starts emitting when enabled.</summary>
    public bool PlayOnEnable { get; set; } = true;

    /// <summary>Keeps emitting after <see cref="Duration"/>; otherwise emission stops then.</summary>
    public bool Looping { get; set; } = true;

    /// <summary>Seconds of emission of a non-looping emitter.</summary>
    [SettingRange(0, 3600)]
    public float Duration { get; set; } = 5f;

    /// <summary>Particles emitted per second while emitting.</summary>
    [SettingRange(0, 10000)]
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Particles emitted at once when play starts.</summary>
    [SettingRange(0, 100000)]
    public int StartBurst { get; set; }

    /// <summary>Capacity of the particle array; live particles beyond it are not emitted.</summary>
    [SettingRange(0, 100000)]
    public int MaxParticles
    {
        get => _maxParticles;
        set
        {
            _maxParticles = value;
            // Sized while the scene is built rather than when an effect first comes on mid-flight
            // (a pickup's sparkle), which would allocate in a frame of play.
            if (!_sized) EnsureCapacity();
        }
    }

    private int _maxParticles = 500;
    private bool _sized;

    public ParticleEmitter() => EnsureCapacity();

    /// <summary>Seconds each particle lives, picked between the two.</summary>
    [SettingRange(0, 3600)]
    public float LifetimeMin { get; set; } = 1f;
    [SettingRange(0, 3600)]
    public float LifetimeMax { get; set; } = 1.5f;

    /// <summary>Start speed, world units per second.</summary>
    public float SpeedMin { get; set; } = 1f;
    public float SpeedMax { get; set; } = 2f;

    /// <summary>Start size (diameter), world units.</summary>
    public float SizeMin { get; set; } = 0.2f;
    public float SizeMax { get; set; } = 0.3f;

    /// <summary>Size multiplier at birth and at death; in between it runs linearly.</summary>
    public float SizeOverLifeStart { get; set; } = 1f;
    public float SizeOverLifeEnd { get; set; } = 0.3f;

    /// <summary>Colour at birth and at death (straight interpolation in between).</summary>
    public Rgba ColorStart { get; set; } = Rgba.White;
    public Rgba ColorEnd { get; set; } = Rgba.White.WithAlpha(0);

    /// <summary>Acceleration in world units per second², world axes.</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>Fraction of velocity lost per second.</summary>
    public float Drag { get; set; }

    /// <summary>Emission direction, degrees counter-clockwise from the emitter's right axis.</summary>
    public float Direction { get; set; } = 90f;

    /// <summary>Full width of the emission cone, degrees (360: every way).</summary>
    public float Spread { get; set; } = 360f;

    /// <summary>Particles start anywhere inside this radius around the emitter, world units.</summary>
    public float SpawnRadius { get; set; }

    /// <summary>Spin in degrees per second, picked between minus and plus this.</summary>
    public float SpinRange { get; set; }

    public ParticleSpace Space { get; set; } = ParticleSpace.World;

    /// <summary>Picture of each particle.</summary>
    [PictureName]
    public string Picture
    {
        get => _picture;
        set
        {
            _picture = value ?? "";
            _resolvedVersion = -1;
        }
    }

    public int SortingOrder { get; set; }

    /// <summary>True while new particles are being emitted.</summary>
    public bool IsEmitting => _emitting;

    /// <summary>True while emitting or while particles are still alive.</summary>
    public bool IsPlaying => _emitting || _count > 0;

    public int ParticleCount => _count;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts (or restarts) emission.</summary>
    public void Play()
    {
        _emitting = true;
        _playTime = 0;
        _emitDebt = 0;
        _hasLastPosition = false;
        if (StartBurst > 0) Emit(StartBurst);
    }

    /// <summary>Stops emitting; particles already out finish their life.</summary>
    public void Stop() => _emitting = false;

    /// <summary>Stops emitting and removes every live particle.</summary>
    public void Clear()
    {
        _emitting = false;
        _count = 0;
    }

    /// <summary>Emits <paramref name="count"/> particles at once, emitting or not.</summary>
    public void Emit(int count)
    {
        var pos = EmitterPosition();
        count = Math.Min(count, Math.Clamp(MaxParticles, 0, 100_000));
        for (int i = 0; i < count; i++) Spawn(pos);
    }

    private Vector2 EmitterPosition() => Space == ParticleSpace.World ? SceneObject.Position2D : Vector2.Zero;

    private void EnsureCapacity()
    {
        int cap = Math.Clamp(MaxParticles, 0, 100_000);
        if (_particles.Length == cap) return;
        Array.Resize(ref _particles, cap);
        if (_count > cap) _count = cap;
    }

    private void Spawn(Vector2 origin)
    {
        EnsureCapacity();
        if (_count >= _particles.Length) return;
        var rnd = ViewRandom;
        float dirDeg = Direction + rnd.Range(-Spread * 0.5f, Spread * 0.5f);
        if (Space == ParticleSpace.World) dirDeg += SceneObject.Rotation;
        var dir = SceneObject.Rotate(Vector2.UnitX, dirDeg);
        var offset = SpawnRadius > 0 ? rnd.InsideUnitCircle() * SpawnRadius : Vector2.Zero;
        ref var p = ref _particles[_count++];
        p.Serial = _births++;
        p.Position = origin + offset;
        p.Velocity = dir * rnd.Range(SpeedMin, SpeedMax);
        p.Age = 0;
        p.Lifetime = MathF.Max(0.01f, rnd.Range(LifetimeMin, LifetimeMax));
        p.Size = rnd.Range(SizeMin, SizeMax);
        p.Rotation = SpinRange > 0 ? rnd.Range(0f, 360f) : 0;
        p.Spin = SpinRange > 0 ? rnd.Range(-SpinRange, SpinRange) : 0;
    }

    /// <summary>Advances the particles by <paramref name="dt"/> seconds and emits what the rate owes.</summary>
    internal void Simulate(float dt)
    {
        if (dt <= 0) return;
        // Age and move first, so particles born this step start where they were emitted.
        var g = Gravity;
        if (Space == ParticleSpace.Local && g != Vector2.Zero) g = SceneObject.InverseTransformDirection(g);
        float keep = Drag > 0 ? MathF.Max(0, 1 - Drag * dt) : 1;
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity = (p.Velocity + g * dt) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            i++;
        }

        var pos = EmitterPosition();
        if (_emitting)
        {
            _playTime += dt;
            if (!Looping && _playTime >= Duration) _emitting = false;
            // A rate set from code may be anything; one step never births more than the emitter holds.
            int room = Math.Clamp(MaxParticles, 0, 100_000);
            _emitDebt = float.IsFinite(EmissionRate) ? MathF.Min(_emitDebt + MathF.Max(0, EmissionRate) * dt, room) : 0;
            int n = (int)_emitDebt;
            _emitDebt -= n;
            // Spread this step's births along the path the emitter moved, so trails have no gaps.
            var from = _hasLastPosition ? _lastPosition : pos;
            for (int i = 0; i < n; i++)
            {
                float t = n == 1 ? 1f : (i + 1f) / n;
                Spawn(Vector2.Lerp(from, pos, t));
            }
        }
        _lastPosition = pos;
        _hasLastPosition = true;
    }

    private uint _births;

    /// <summary>Adds the particles' quads; with <paramref name="share"/> above 1 only one particle in that many is drawn (the simulation is untouched).</summary>
    internal void Submit(in ViewProjection view, PictureLibrary lib, DrawList list, int share = 1)
    {
        if (_count == 0) return;
        if (_resolvedVersion != lib.Version)
        {
            _pictureId = lib.IdOf(_picture);
            _resolvedVersion = lib.Version;
            if (_pictureId < 0) Engine.GetSystem<RenderSystem>()?.WarnUnknownPicture(_picture, SceneObject);
        }
        if (lib.Get(_pictureId) == null) return;
        var o = SceneObject;
        float z = o.Position.Z;
        bool local = Space == ParticleSpace.Local;
        float sizeScale = local ? MathF.Abs(o.LossyScale.X) : 1f;
        for (int i = 0; i < _count; i++)
        {
            ref var p = ref _particles[i];
            if (share > 1 && p.Serial % (uint)share != 0) continue;
            var wp = local ? o.TransformPoint(p.Position) : p.Position;
            if (!view.Project(new Vector3(wp, z), out var sp, out var ppu)) continue;
            float life = p.Age / p.Lifetime;
            float size = p.Size * (SizeOverLifeStart + (SizeOverLifeEnd - SizeOverLifeStart) * life) * sizeScale * ppu;
            if (size < 0.05f) continue;
            var c = Rgba.Lerp(ColorStart, ColorEnd, life);
            if (c.A <= 0) continue;
            ref var q = ref list.Add();
            q.Picture = _pictureId;
            q.SetWholePicture();
            q.Center = sp;
            q.Size = new Vector2(size, size);
            q.Rotation = -p.Rotation;
            q.SetColor(c);
        }
    }

    protected internal override void OnEnabled()
    {
        Engine.GetSystem<RenderSystem>()?.Emitters.Add(this);
        EnsureCapacity();
        _sized = true;
        if (PlayOnEnable) Play();
    }

    protected internal override void OnDisabled()
    {
        Engine.GetSystem<RenderSystem>()?.Emitters.Remove(this);
        _emitting = false;
        _count = 0;
    }
}
