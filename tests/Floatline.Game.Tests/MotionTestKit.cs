using System.Numerics;
using Floatline.Platform;

namespace Floatline.Game.Tests;

/// <summary>Builds motion fixtures: a component is configured on an inactive object and then switched on, as a template copy would be.</summary>
internal static class MotionTestKit
{
    public const float Frame = 1f / 60f;

    public static T Make<T>(string name, Action<T> configure, Vector3 position = default, Transform? parent = null) where T : Component, new()
    {
        var obj = parent is null ? new SceneObject(name) : new SceneObject(name, parent);
        obj.SetActive(false);
        obj.Transform.Position = position;
        var component = obj.AddComponent<T>();
        configure(component);
        obj.SetActive(true);
        return component;
    }

    public static Transform Point(string name, Vector3 position)
    {
        var t = new SceneObject(name).Transform;
        t.Position = position;
        return t;
    }

    /// <summary>Runs frames for <paramref name="seconds"/>, handing the runtime to <paramref name="sample"/> after each.</summary>
    public static void Run(Runtime rt, float seconds, Action sample)
    {
        int frames = (int)MathF.Round(seconds / Frame);
        for (int i = 0; i < frames; i++)
        {
            rt.Tick(Frame);
            sample();
        }
    }

    public static bool Near(Vector3 a, Vector3 b, float tolerance = 1e-3f) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>Angle in degrees between two rotations.</summary>
    public static float AngleBetween(Quaternion a, Quaternion b) =>
        2f * MathF.Acos(Math.Clamp(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 0f, 1f)) * MathUtil.Rad2Deg;
}
