/*
 * Measures three basic costs of the platform: a frame with a thousand small components, a write to
 * the SQLite store, and copying and destroying an object tree. Setup prepares all three once, and
 * the benchmarks share the one runtime. The store lives in a temporary folder that Cleanup
 * removes.
 */
using BenchmarkDotNet.Attributes;
using Floatline.Platform;
using Floatline.Platform.Storage;

namespace Floatline.Benchmarks;

[MemoryDiagnoser]
public class RuntimeBenchmarks
{
    private sealed class Spinner : Component
    {
        private float _angle;
        protected internal override void Update() => _angle += Runtime.Clock.DeltaTime;
    }

    private sealed class Link : Component
    {
        public SceneObject? Target;
        public List<SceneObject> Items = new();
    }

    private Runtime _runtime = null!;
    private SceneObject _template = null!;
    private SqliteKeyValueStore _store = null!;
    private string _folder = null!;
    private int _n;

    [GlobalSetup]
    public void Setup()
    {
        _runtime = new Runtime();
        for (int i = 0; i < 1000; i++) new SceneObject($"o{i}").AddComponent<Spinner>();
        _runtime.Tick(1 / 60f);

        _template = SceneObject.CreateTemplate("t");
        // The root and its 49 children make the 50 objects. Each child's component refers back to
        // the root, so the tree holds references between its own objects.
        for (int i = 0; i < 49; i++)
        {
            var child = new SceneObject($"c{i}", _template.Transform);
            child.AddComponent<Link>().Target = _template;
        }
        _folder = Path.Combine(Path.GetTempPath(), "floatline-bench-" + Guid.NewGuid().ToString("N"));
        _store = new SqliteKeyValueStore(_folder);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        // The store is closed before its folder goes, as an open database file can block the
        // deletion.
        _store.Dispose();
        Directory.Delete(_folder, true);
        _runtime.Dispose();
    }

    [Benchmark(Description = "Runtime.Tick, 1000 components")]
    public void Tick() => _runtime.Tick(1 / 60f);

    /// <summary>
    /// The counter gives each write a value different from the one before.
    /// </summary>
    [Benchmark(Description = "Store write")]
    public void StoreWrite() => _store.SetInt("Coins", _n++);

    /// <summary>
    /// Each copy is destroyed in the same call, so that copies don't pile up in the runtime over
    /// the iterations.
    /// </summary>
    [Benchmark(Description = "Instantiate a 50-object template")]
    public void Instantiate() => _runtime.Instantiate(_template).Destroy();
}
