using Floatline.Platform.Rendering;

namespace Floatline.Desktop;

/// <summary>Meshes on the GPU, keyed by the platform mesh; re-uploaded when <see cref="Mesh.Version"/> changes.</summary>
internal sealed class GpuMeshCache : IDisposable
{
    // Room for the meshes a scene shows within a sweep's span, so a ride's new pieces do not grow the tables.
    private readonly Dictionary<Mesh, GpuMesh> _entries = new(512, ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _stale = new(256);
    // Records whose buffers were released, filled again by the next uploads: a piece first shown mid-ride
    // then makes no new record.
    private readonly Stack<GpuMesh> _released = new(256);
    // Meshes whose data is unusable, by the version that was refused: reported once, skipped until changed.
    private readonly Dictionary<Mesh, int> _refused = new(ReferenceEqualityComparer.Instance);
    private readonly Action<string> _report;

    public GpuMeshCache(Action<string> report)
    {
        _report = report;
        // Records for the pieces a ride shows before the first sweep releases any.
        for (int i = 0; i < BlankRecords; i++) _released.Push(GpuMesh.Blank());
    }

    private const int BlankRecords = 64;

    public int Count => _entries.Count;

    /// <summary>Meshes uploaded since the cache was made, and the time that took (stopwatch ticks).</summary>
    public int Uploads { get; private set; }
    public long UploadTicks { get; private set; }

    /// <summary>The mesh on the GPU, or null when its data is broken (an index past its vertices); that is reported once.</summary>
    public GpuMesh? Get(Mesh mesh, int frame)
    {
        if (_entries.TryGetValue(mesh, out var gpu))
        {
            if (gpu.Version == mesh.Version) { gpu.LastUsedFrame = frame; return gpu; }
            Release(gpu);
            _entries.Remove(mesh);
        }
        if (_refused.TryGetValue(mesh, out int refusedVersion) && refusedVersion == mesh.Version) return null;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            gpu = GpuMesh.Upload(mesh, _released.Count > 0 ? _released.Pop() : null);
        }
        catch (InvalidOperationException ex)
        {
            _refused[mesh] = mesh.Version;
            _report($"Floatline: mesh '{mesh.Name}' is not drawn: {ex.Message}");
            return null;
        }
        finally
        {
            UploadTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
        }
        Uploads++;
        _refused.Remove(mesh);
        gpu.LastUsedFrame = frame;
        _entries[mesh] = gpu;
        return gpu;
    }

    /// <summary>Releases meshes not drawn since <paramref name="olderThanFrame"/> (unloaded scenes, hidden pieces come back cheaply).</summary>
    public void Sweep(int olderThanFrame)
    {
        foreach (var (mesh, gpu) in _entries)
            if (gpu.LastUsedFrame < olderThanFrame) _stale.Add(mesh);
        foreach (var m in _stale)
        {
            Release(_entries[m]);
            _entries.Remove(m);
        }
        _stale.Clear();
    }

    private void Release(GpuMesh gpu)
    {
        gpu.Dispose();
        _released.Push(gpu);
    }

    public void Dispose()
    {
        foreach (var gpu in _entries.Values) gpu.Dispose();
        _entries.Clear();
        _released.Clear();
    }
}
