using System.Numerics;

namespace Coachline.Engine.Raylib;

/// <summary>The six planes of a camera's view volume, to skip what it cannot see.</summary>
internal struct Frustum
{
    private Plane _left;
    private Plane _right;
    private Plane _bottom;
    private Plane _top;
    private Plane _near;
    private Plane _far;

    /// <summary>
    /// From a row-vector view-projection matrix with depth from 0 to 1 (System.Numerics'
    /// own projections): a point is inside when -w &lt;= x, y &lt;= w and 0 &lt;= z &lt;= w.
    /// </summary>
    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        var column1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var column2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var column3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var column4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _left = Make(column4 + column1),
            _right = Make(column4 - column1),
            _bottom = Make(column4 + column2),
            _top = Make(column4 - column2),
            _near = Make(column3),
            _far = Make(column4 - column3),
        };
    }

    private static Plane Make(Vector4 v) => Plane.Normalize(new Plane(v.X, v.Y, v.Z, v.W));

    public readonly bool Intersects(Vector3 center, float radius) =>
        Inside(_left, center, radius) && Inside(_right, center, radius)
        && Inside(_bottom, center, radius) && Inside(_top, center, radius)
        && Inside(_near, center, radius) && Inside(_far, center, radius);

    private static bool Inside(in Plane plane, Vector3 center, float radius) =>
        Plane.DotCoordinate(plane, center) >= -radius;
}
