namespace Brimo.Runtime.Physics;

/// <summary>How a rigid body moves.</summary>
public enum RigidBodyType
{
    /// <summary>Moved by forces, impulses, gravity and contacts; drives its object's transform.</summary>
    Dynamic = 0,

    /// <summary>Moved by its velocity or by moving its object; pushes dynamic bodies, is never pushed.</summary>
    Kinematic = 1,

    /// <summary>Does not move by itself; moving its object moves it.</summary>
    Static = 2,
}
