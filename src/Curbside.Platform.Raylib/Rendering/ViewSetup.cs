using System.Numerics;
using Curbside.Platform.Rendering;

namespace Curbside.Platform.Raylib.Rendering;

/// <summary>Six planes (normal·p + d ≥ 0 inside) of a view volume, for box tests.</summary>
internal struct Frustum
{
    private Plane _left;
    private Plane _right;
    private Plane _bottom;
    private Plane _top;
    private Plane _near;
    private Plane _far;

    /// <summary>The planes of a row-vector view-projection matrix mapping into GL clip space (−w ≤ z ≤ w).</summary>
    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        return new Frustum
        {
            _left = Make(c4 + c1),
            _right = Make(c4 - c1),
            _bottom = Make(c4 + c2),
            _top = Make(c4 - c2),
            _near = Make(c4 + c3),
            _far = Make(c4 - c3),
        };
    }

    public readonly bool Intersects(in Bounds b) =>
        Inside(_left, b) && Inside(_right, b) && Inside(_bottom, b) && Inside(_top, b) && Inside(_near, b) && Inside(_far, b);

    private static bool Inside(in Plane p, in Bounds b)
    {
        var n = p.Normal;
        var e = b.Extents;
        var reach = (MathF.Abs(n.X) * e.X) + (MathF.Abs(n.Y) * e.Y) + (MathF.Abs(n.Z) * e.Z);
        return Vector3.Dot(n, b.Center) + p.D + reach >= 0;
    }

    private static Plane Make(Vector4 v)
    {
        var len = new Vector3(v.X, v.Y, v.Z).Length();
        return len > 0 ? new Plane(v.X / len, v.Y / len, v.Z / len, v.W / len) : new Plane(0, 0, 0, 1);
    }
}

/// <summary>A camera's matrices and culling volume for one frame, in the game's left-handed world.</summary>
internal struct ViewSetup
{
    private const float Deg = MathF.PI / 180f;

    public Matrix4x4 View;
    public Matrix4x4 Projection;
    public Matrix4x4 ViewProjection;
    public Frustum Frustum;
    public Vector3 Position;
    public Vector3 Forward;
    public Vector3 Right;
    public Vector3 Up;
    public float TanHalfFov;
    public float Aspect;
    public float Near;
    public float Far;
    public float DrawDistance;
    public int CullingMask;

    public static ViewSetup For(Camera camera, float aspect, float drawDistance)
    {
        var rotation = camera.Transform.Rotation;
        var position = camera.Transform.Position;
        var near = MathF.Max(camera.NearClipPlane, 0.01f);
        var far = MathF.Max(camera.FarClipPlane, near + 0.01f);
        var tan = MathF.Tan(Math.Clamp(camera.FieldOfView, 1f, 179f) * 0.5f * Deg);
        var view = camera.WorldToCameraMatrix;
        var projection = Perspective(tan, aspect, near, far);
        var viewProjection = view * projection;
        return new ViewSetup
        {
            View = view,
            Projection = projection,
            ViewProjection = viewProjection,
            Frustum = Frustum.FromViewProjection(viewProjection),
            Position = position,
            Forward = Vector3.Transform(Vector3.UnitZ, rotation),
            Right = Vector3.Transform(Vector3.UnitX, rotation),
            Up = Vector3.Transform(Vector3.UnitY, rotation),
            TanHalfFov = tan,
            Aspect = aspect,
            Near = near,
            Far = far,
            DrawDistance = drawDistance > 0 ? drawDistance : float.MaxValue,
            CullingMask = camera.CullingMask,
        };
    }

    /// <summary>
    /// Camera space (x right, y up, z forward) to GL clip space, as a row-vector matrix: depth runs from
    /// −1 at the near plane to 1 at the far plane and w is the distance along the view axis.
    /// </summary>
    public static Matrix4x4 Perspective(float tanHalfFov, float aspect, float near, float far)
    {
        var f = 1f / tanHalfFov;
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (far - near), 1,
            0, 0, -2f * far * near / (far - near), 0);
    }

    /// <summary>A box in front of a light-space origin: x and y in ±halfSize, z from <paramref name="near"/> to <paramref name="far"/>.</summary>
    public static Matrix4x4 Orthographic(float halfSize, float near, float far) => new(
        1f / halfSize, 0, 0, 0,
        0, 1f / halfSize, 0, 0,
        0, 0, 2f / (far - near), 0,
        0, 0, -(far + near) / (far - near), 1);

    /// <summary>Whether a box is in the view volume, within the draw distance.</summary>
    public readonly bool Sees(in Bounds b)
    {
        if (DrawDistance < float.MaxValue)
        {
            var closest = Vector3.Clamp(Position, b.Min, b.Max);
            if (Vector3.DistanceSquared(closest, Position) > DrawDistance * DrawDistance)
            {
                return false;
            }
        }

        return Frustum.Intersects(b);
    }

    /// <summary>Distance along the view axis (for sorting).</summary>
    public readonly float DepthOf(Vector3 p) => Vector3.Dot(p - Position, Forward);
}
