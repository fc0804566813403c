using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Floatline.Desktop;
using Floatline.Platform;
using Floatline.Platform.Cameras;

namespace Floatline.Tests;

/// <summary>
/// The renderer's view must show the platform's world as content means it: +X on the right of the
/// screen, +Y up, +Z ahead, from any camera orientation. A right-handed GL view built naively mirrors
/// the picture left to right, which no single-frame look at a symmetric scene would catch.
/// </summary>
public class WindowViewTests
{
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(15f, 0f, 0f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(-20f, 200f, 10f)]
    public void CameraRightUpAndForwardLandRightUpAndAhead(float pitch, float yaw, float roll)
    {
        var rotation = MathUtil.Euler(pitch, yaw, roll);
        var pose = new CameraPose(new Vector3(3, 2, -5), rotation, 60);
        var vp = ViewMath.View(pose) * ViewMath.Projection(60, 540f / 960f);
        var ahead = pose.Position + Vector3.Transform(Vector3.UnitZ, rotation) * 10;
        var centre = ViewMath.ToNdc(ahead, vp);
        var right = ViewMath.ToNdc(ahead + Vector3.Transform(Vector3.UnitX, rotation), vp);
        var up = ViewMath.ToNdc(ahead + Vector3.Transform(Vector3.UnitY, rotation), vp);

        Assert.InRange(centre.X, -1e-4f, 1e-4f);
        Assert.InRange(centre.Z, -1f, 1f);
        Assert.True(right.X > 0.1f && MathF.Abs(right.Y) < 1e-3f, $"right landed at {right}");
        Assert.True(up.Y > 0.1f && MathF.Abs(up.X) < 1e-3f, $"up landed at {up}");
        var behind = pose.Position - Vector3.Transform(Vector3.UnitZ, rotation) * 10;
        Assert.True(Vector4.Transform(new Vector4(behind, 1), vp).W < 0, "a point behind the camera must be clipped");
    }

    [Fact]
    public void AFaceTurnedTowardsTheCameraArrivesClockwiseOnScreen()
    {
        // Counter-clockwise around a normal that points at the camera (camera at the origin looking +Z).
        var a = new Vector3(0, 0, 5);
        var b = new Vector3(0, 1, 5);
        var c = new Vector3(1, 0, 5);
        Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), -Vector3.UnitZ) > 0);
        var vp = ViewMath.View(new CameraPose(Vector3.Zero, Quaternion.Identity, 60)) * ViewMath.Projection(60, 1);
        var (pa, pb, pc) = (ViewMath.ToNdc(a, vp), ViewMath.ToNdc(b, vp), ViewMath.ToNdc(c, vp));
        float signedArea = (pb.X - pa.X) * (pc.Y - pa.Y) - (pc.X - pa.X) * (pb.Y - pa.Y);
        Assert.True(signedArea < 0, "GL would see this face as its back: the mesh cache must cull GL front faces for such meshes");
    }

    [Fact]
    public void WithoutADisplayTheMessageNamesBothWaysOut()
    {
        string? message = DisplayCheck.Problem(_ => null);
        if (!OperatingSystem.IsLinux()) { Assert.Null(message); return; }
        Assert.NotNull(message);
        Assert.Contains("--headless", message);
        Assert.Contains("xvfb-run -a", message);
        Assert.Null(DisplayCheck.Problem(name => name == "DISPLAY" ? ":99" : null));
    }

    // Meshes go to GL as raw Vector3/Vector2 arrays and matrices as Raylib's Matrix (m0, m4, m8, m12, m1, ...):
    // a padded vector or a row/column mix-up would scramble every vertex or put the camera's offset in the wrong slots.
    [Fact]
    public void MathTypesCrossIntoRaylibWithTheLayoutItReads()
    {
        Assert.Equal((8, 12, 64), (Unsafe.SizeOf<Vector2>(), Unsafe.SizeOf<Vector3>(), Unsafe.SizeOf<Matrix4x4>()));
        var gl = ViewMath.ToGl(Matrix4x4.CreateTranslation(1, 2, 3));
        var floats = MemoryMarshal.Cast<Matrix4x4, float>(new[] { gl });
        Assert.Equal((1f, 2f, 3f), (floats[3], floats[7], floats[11]));
    }
}
