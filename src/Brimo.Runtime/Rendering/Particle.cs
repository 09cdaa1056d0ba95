using System.Numerics;

namespace Brimo.Runtime.Rendering;

/// <summary>One live particle; position and velocity are in world units (or the emitter's local axes).</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public float Rotation;
    public float Spin;

    /// <summary>The emitter's count of births when this one was born; drawing a share of the particles keeps the same ones.</summary>
    public uint Serial;
}
