/*
 * Measures one frame of a gameplay-like scene with a moving rider, two cameras that follow it, six
 * animated child parts and a bursting particle effect. Setup builds the scene in a new runtime and
 * then calls the benchmark method itself 240 times, so measuring starts on a scene already in
 * motion. Frame drives everything through one runtime tick and, once every 60 calls, changes the
 * scene first. The frame counter and the scene carry over from call to call, so a call's work
 * depends on how many came before it.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Floatline.Platform;
using Floatline.Platform.Animation;
using Floatline.Platform.Cameras;
using Floatline.Platform.Particles;

namespace Floatline.Benchmarks;

/// <summary>
/// A run's per-frame view work: an orbiting camera and a dolly camera with a framing aim on a moving
/// rider, the director blending between them, animated parts and a looping splash effect.
/// </summary>
[MemoryDiagnoser]
public class CameraBenchmarks
{
    private sealed class Bob : AnimationProgram
    {
        protected override void Animate(Animator animator, float deltaTime)
        {
            // While the flag is set the part rests at height 0; otherwise it swings between -0.1
            // and 0.1. Frame flips the flag on the rider's animator.
            float y = animator.GetBool("isHitObs") ? 0f : MathF.Sin((float)animator.Time * 3f) * 0.1f;
            Transform.LocalPosition = new Vector3(0, y, 0);
        }
    }

    private sealed class Rider : Component
    {
        protected internal override void Update() => Transform.LocalPosition += new Vector3(0, 0, 8f * Runtime.Clock.DeltaTime);
    }

    private Runtime _runtime = null!;
    private OrbitCamera _orbit = null!;
    private StagedCamera _roll = null!;
    private ParticleEffect _splash = null!;
    private Animator _animator = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime();
        var rider = new SceneObject("rider");
        rider.AddComponent<Rider>();
        _animator = rider.AddComponent<Animator>();
        for (int i = 0; i < 6; i++) new SceneObject($"part{i}", rider.Transform).AddComponent<Bob>();

        _orbit = new SceneObject("freeLook").AddComponent<OrbitCamera>();
        _orbit.Follow = rider.Transform;
        _orbit.LookAt = rider.Transform;

        var path = new SceneObject("path").AddComponent<CameraPath>();
        // The 40 waypoints run from z = 0 to z = 39 * 5 = 195 and weave up to 3 units to either
        // side.
        for (int i = 0; i < 40; i++) path.Waypoints.Add(new CameraWaypoint(new Vector3(MathF.Sin(i * 0.3f) * 3f, 2f, i * 5f), i * 4f));
        _roll = new SceneObject("rollCamera").AddComponent<StagedCamera>();
        _roll.Follow = rider.Transform;
        _roll.LookAt = rider.Transform;
        var dolly = _roll.AddBody<PathDolly>();
        dolly.Path = path;
        dolly.AutoDolly = true;
        dolly.UpFromPath = true;
        _roll.AddAim<FramingAim>().ScreenX = 0.9f;

        _splash = new SceneObject("splash").AddComponent<ParticleEffect>();
        _splash.Bursts.Add(new ParticleBurst { Count = 40, Lifetime = 0.8f, Gravity = 9f, Spread = 60f });
        _splash.Bursts.Add(new ParticleBurst { Count = 20, Delay = 0.3f, Lifetime = 0.5f });

        // Four seconds of frames cover four swaps, at frames 60, 120, 180 and 240, so both cameras
        // have been live before measuring.
        for (int i = 0; i < 240; i++) Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Description = "Frame: two cameras, blends, 6 animated parts, 60 particles")]
    public void Frame()
    {
        _frame++;
        // Every second: swap the live camera, replay the splash, flip an animator flag, bring the rider back.
        if (_frame % 60 == 0)
        {
            // Frames 60, 180 and 300 show the orbit camera, frames 120, 240 and 360 the dolly
            // camera. After the first swap just one of the two is active.
            var showRoll = _frame % 120 == 0;
            _roll.SceneObject.SetActive(showRoll);
            _orbit.SceneObject.SetActive(!showRoll);
            _splash.Play();
            _animator.SetBool("isHitObs", !_animator.GetBool("isHitObs"));
            // This test runs once per 60 frames, in which the rider covers 8 units, so it turns
            // back by about z = 188, short of the path's end at 195.
            if (_animator.Transform.Position.Z > 180f) _animator.Transform.Position = Vector3.Zero;
        }
        _runtime.Tick(1f / 60f);
    }
}
