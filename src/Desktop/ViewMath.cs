using System.Numerics;
using Floatline.Platform.Cameras;

namespace Floatline.Desktop;

/// <summary>
/// The view and projection the renderer draws with, in System.Numerics' row-vector convention.
/// The platform's world is +X right, +Y up, +Z forward; OpenGL's eye space looks down −Z with +X right.
/// The view therefore maps the camera's forward to −Z while keeping its right on +X: that mapping is a
/// mirror, so a triangle that faces the camera arrives clockwise on screen (the mesh cache sets the
/// cull face accordingly). Raylib and GLSL take matrices in the column-vector convention: pass
/// <see cref="ToGl"/> of these.
/// </summary>
public static class ViewMath
{
    public const float NearPlane = 0.1f;
    public const float FarPlane = 2000f;

    /// <summary>World → eye: camera right → +X, up → +Y, forward → −Z.</summary>
    public static Matrix4x4 View(in CameraPose pose)
    {
        var q = Quaternion.Normalize(pose.Rotation);
        var r = Vector3.Transform(Vector3.UnitX, q);
        var u = Vector3.Transform(Vector3.UnitY, q);
        var f = Vector3.Transform(Vector3.UnitZ, q);
        var p = pose.Position;
        return new Matrix4x4(
            r.X, u.X, -f.X, 0,
            r.Y, u.Y, -f.Y, 0,
            r.Z, u.Z, -f.Z, 0,
            -Vector3.Dot(r, p), -Vector3.Dot(u, p), Vector3.Dot(f, p), 1);
    }

    /// <summary>OpenGL perspective (depth −1..1) for a vertical field of view in degrees.</summary>
    public static Matrix4x4 Projection(float verticalFovDegrees, float aspect, float near = NearPlane, float far = FarPlane)
    {
        float fov = Math.Clamp(verticalFovDegrees, 1f, 179f) * MathF.PI / 180f;
        float f = 1f / MathF.Tan(fov / 2f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>Our row-vector matrix as the column-vector matrix Raylib and GLSL expect.</summary>
    public static Matrix4x4 ToGl(in Matrix4x4 m) => Matrix4x4.Transpose(m);

    /// <summary>Where a world point lands in normalized device coordinates (x right, y up), for tests and picking.</summary>
    public static Vector3 ToNdc(Vector3 world, in Matrix4x4 viewProjection)
    {
        var c = Vector4.Transform(new Vector4(world, 1), viewProjection);
        return new Vector3(c.X, c.Y, c.Z) / c.W;
    }

    /// <summary>The six planes of the view volume (normals pointing inside), for sphere culling.</summary>
    public static void FrustumPlanes(in Matrix4x4 viewProjection, Span<Vector4> planes)
    {
        // Gribb–Hartmann on the row-vector matrix: plane = column 4 ± column i.
        var m = viewProjection;
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        planes[0] = Normalize(c4 + c1);
        planes[1] = Normalize(c4 - c1);
        planes[2] = Normalize(c4 + c2);
        planes[3] = Normalize(c4 - c2);
        planes[4] = Normalize(c4 + c3);
        planes[5] = Normalize(c4 - c3);
    }

    /// <summary>False when the sphere lies wholly outside one of the planes.</summary>
    public static bool SphereVisible(ReadOnlySpan<Vector4> planes, Vector3 centre, float radius)
    {
        foreach (var p in planes)
            if (p.X * centre.X + p.Y * centre.Y + p.Z * centre.Z + p.W < -radius) return false;
        return true;
    }

    private static Vector4 Normalize(Vector4 plane)
    {
        float len = new Vector3(plane.X, plane.Y, plane.Z).Length();
        return len > 0 ? plane / len : plane;
    }
}
