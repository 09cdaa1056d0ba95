using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using System.Numerics;

namespace Brimo.Runtime.Physics;

/// <summary>
/// Decides, step by step, whether a continuous body needs the time-of-impact sweep. A body that
/// moves less than its inner radius (the distance from its centre to its nearest edge) in a step
/// cannot pass through anything: whatever lies in its way it overlaps at the end of the step with
/// its centre still on the near side, and the solver pushes it back. The sweep is skipped below
/// 0.8 of that distance (a margin for turning and the solver's skin); this spares the library's
/// time-of-impact test, which allocates for every contact, while a body rests or moves slowly.
/// </summary>
internal static class SweepGate
{
    public static bool NeedsSweep(Body body, float step)
    {
        float inner = float.PositiveInfinity, reach = 0;
        var list = body.FixtureList;
        for (int i = 0; i < list.Count; i++)
        {
            var f = list[i];
            if (f.IsSensor) continue;
            Measure(f.Shape, body.LocalCenter.ToNumerics(), ref inner, ref reach);
        }
        if (!(inner > 0) || float.IsPositiveInfinity(inner)) return true;
        float travel = (body.LinearVelocity.ToNumerics().Length() + MathF.Abs(body.AngularVelocity) * reach) * step;
        return travel >= 0.8f * inner;
    }

    /// <summary>Lowers <paramref name="inner"/> to the shape's inner radius about <paramref name="centre"/> and raises <paramref name="reach"/> to its farthest point.</summary>
    private static void Measure(Shape shape, Vector2 centre, ref float inner, ref float reach)
    {
        switch (shape)
        {
            case CircleShape c:
            {
                float d = Vector2.Distance(c.Position.ToNumerics(), centre);
                inner = MathF.Min(inner, c.Radius - d);
                reach = MathF.Max(reach, c.Radius + d);
                break;
            }
            case PolygonShape p:
            {
                var v = p.Vertices;
                var n = p.Normals;
                for (int k = 0; k < v.Count; k++)
                {
                    var corner = v[k].ToNumerics();
                    inner = MathF.Min(inner, Vector2.Dot(n[k].ToNumerics(), corner - centre) + p.Radius);
                    reach = MathF.Max(reach, Vector2.Distance(corner, centre) + p.Radius);
                }
                break;
            }
            default:
                inner = 0; // edges and chains have no inside: always sweep
                break;
        }
    }
}
