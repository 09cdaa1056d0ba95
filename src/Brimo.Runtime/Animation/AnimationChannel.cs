using System.Numerics;
using Brimo.Runtime.Rendering;
using Brimo.Runtime.Scenes;

namespace Brimo.Runtime.Animation;

/// <summary>
/// One animated property of one target object, bound once per animator: its resting value (taken
/// at binding), the value each of the two playing states asks for this frame, and what was written.
/// </summary>
internal sealed class AnimationChannel
{
    public required SceneObject Target;
    public required AnimatedProperty Property;
    public IColored? Colored;
    public IPictured? Pictured;

    public Vector3 RestPosition;
    public Vector2 RestScale;
    public float RestRotation;
    public Rgba RestColor;
    public string RestPicture = "";
    public bool RestActive;

    // Values asked for by the current (A) and the next (B) state this frame.
    public bool HasA, HasB;
    public Vector2 A, B;
    public Rgba ColorA, ColorB;
    public string? PictureA, PictureB;

    public bool WrittenLastFrame;

    public void CaptureRest()
    {
        RestPosition = Target.LocalPosition;
        RestScale = Target.LocalScale;
        RestRotation = Target.LocalRotation;
        RestActive = Target.ActiveSelf;
        Colored = Target.GetComponent<IColored>();
        Pictured = Target.GetComponent<IPictured>();
        RestColor = Colored?.Color ?? Rgba.White;
        RestPicture = Pictured?.Picture ?? "";
    }

    /// <summary>The resting value in the units of keys.</summary>
    public Vector2 RestValue => Property switch
    {
        AnimatedProperty.Scale => Vector2.One,
        AnimatedProperty.Alpha => new Vector2(RestColor.A, 0),
        AnimatedProperty.Active => new Vector2(RestActive ? 1 : 0, 0),
        _ => Vector2.Zero,
    };

    /// <summary>Blends what the states asked for (weight <paramref name="w"/> towards B) and writes it to the target.</summary>
    public void Apply(float w)
    {
        if (!HasA && !HasB)
        {
            if (WrittenLastFrame) Write(RestValue, RestColor, RestPicture);
            WrittenLastFrame = false;
            return;
        }
        var a = HasA ? A : RestValue;
        var b = HasB ? B : RestValue;
        var ca = HasA ? ColorA : RestColor;
        var cb = HasB ? ColorB : RestColor;
        var v = Vector2.Lerp(a, b, w);
        var c = Rgba.Lerp(ca, cb, w);
        // Pictures and the active flag do not blend: the nearer state wins.
        bool useB = w >= 0.5f;
        string pic = useB ? (HasB ? PictureB! : RestPicture) : (HasA ? PictureA! : RestPicture);
        if (Property == AnimatedProperty.Active) v = useB ? b : a;
        Write(v, c, pic);
        WrittenLastFrame = true;
    }

    private void Write(Vector2 v, Rgba c, string picture)
    {
        switch (Property)
        {
            case AnimatedProperty.Offset:
            {
                var p = new Vector3(RestPosition.X + v.X, RestPosition.Y + v.Y, RestPosition.Z);
                if (Target.LocalPosition != p) Target.LocalPosition = p;
                break;
            }
            case AnimatedProperty.Scale:
            {
                var s = RestScale * v;
                if (Target.LocalScale != s) Target.LocalScale = s;
                break;
            }
            case AnimatedProperty.Rotation:
            {
                float r = RestRotation + v.X;
                if (Target.LocalRotation != r) Target.LocalRotation = r;
                break;
            }
            case AnimatedProperty.Color:
                if (Colored != null && Colored.Color != c) Colored.Color = c;
                break;
            case AnimatedProperty.Alpha:
                if (Colored != null)
                {
                    var cur = Colored.Color;
                    if (cur.A != v.X) Colored.Color = cur.WithAlpha(v.X);
                }
                break;
            case AnimatedProperty.Picture:
                if (Pictured != null && Pictured.Picture != picture) Pictured.Picture = picture;
                break;
            case AnimatedProperty.Active:
            {
                bool on = v.X > 0.5f;
                if (Target.ActiveSelf != on) Target.SetActive(on);
                break;
            }
        }
    }
}
