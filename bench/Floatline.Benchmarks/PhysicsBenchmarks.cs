/*
 * Measures collision work with 490 standing trigger-counting volumes and 10 riders that slide
 * along z at constant speed. Setup places everything from a seeded random source and runs 200
 * steps before measuring. Step times the physics alone, Tick the whole runtime frame on the same
 * scene. Both send a rider back to the start once it passes the last volumes, and both go on from
 * the positions that earlier calls left behind.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Floatline.Platform;
using Floatline.Platform.Physics;

namespace Floatline.Benchmarks;

/// <summary>
/// 500 volumes laid out like a stretch of track (pieces with coins, obstacles and marker volumes along
/// z), with a few moving bodies sliding through them so contacts open and close every step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    /// <summary>
    /// Gives each trigger event a receiver with next to no work of its own, so callback delivery is
    /// part of the measured cost.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Enters, Exits;
        protected internal override void OnTriggerEnter(Collider other) => Enters++;
        protected internal override void OnTriggerExit(Collider other) => Exits++;
    }

    private Runtime _runtime = null!;
    private Rigidbody[] _riders = null!;

    [GlobalSetup]
    public void Setup()
    {
        // The fixed seed makes the random positions and angles repeat from run to run, so results
        // can be compared.
        _runtime = new Runtime(new RuntimeOptions { Seed = 3 });
        var random = _runtime.Random;
        for (int i = 0; i < 490; i++)
        {
            var o = new SceneObject($"v{i}") { Layer = i % 12 };
            o.Transform.Position = new Vector3(random.Range(-3f, 3f), random.Range(0f, 1f), i * 0.8f);
            o.Transform.EulerAngles = new Vector3(0, random.Range(0f, 360f), 0);
            // The shapes alternate along the track: 164 spheres, 163 boxes and 163 capsules. With
            // a spacing of 0.8 the last one stands at z = 391.2.
            switch (i % 3)
            {
                case 0: o.AddComponent<SphereCollider>().Radius = 0.4f; break;
                case 1: o.AddComponent<BoxCollider>().Size = new Vector3(1.2f, 1f, 0.6f); break;
                default: o.AddComponent<CapsuleCollider>().Radius = 0.3f; break;
            }
            o.AddComponent<Counter>();
        }
        _riders = new Rigidbody[10];
        for (int i = 0; i < _riders.Length; i++)
        {
            var rider = new SceneObject($"rider{i}") { Layer = 8 };
            // The riders start 30 units apart, from z = 0 to 270, and side by side from x = -2 to
            // 2.05, so they meet different volumes at any one time.
            rider.Transform.Position = new Vector3(-2f + i * 0.45f, 0.5f, i * 30f);
            var body = rider.AddComponent<Rigidbody>();
            // Without gravity the riders keep their height and stay among the volumes.
            body.UseGravity = false;
            body.Velocity = new Vector3(0, 0, 8f);
            rider.AddComponent<SphereCollider>().Radius = 0.5f;
            rider.AddComponent<Counter>();
            _riders[i] = body;
        }
        // Warm up: lists reach their working sizes.
        for (int i = 0; i < 200; i++) Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _runtime.Dispose();

    [Benchmark(Description = "Physics step, 500 volumes, 10 moving bodies")]
    public void Step()
    {
        _runtime.Physics.Step(Clock.FixedStep);
        // Keep the riders on the 400-unit stretch so contacts keep changing.
        foreach (var r in _riders)
        {
            var p = r.Transform.Position;
            // Only z is reset; x, y and the velocity stay, so the rider goes on at once.
            if (p.Z > 392f) r.Transform.Position = p with { Z = 0f };
        }
    }

    [Benchmark(Description = "Runtime.Tick at 60 fps with the 500 volumes")]
    public void Tick()
    {
        // This calls the runtime and not Step above, so the riders have to be wrapped here as
        // well.
        _runtime.Tick(1f / 60f);
        foreach (var r in _riders)
        {
            var p = r.Transform.Position;
            if (p.Z > 392f) r.Transform.Position = p with { Z = 0f };
        }
    }
}
