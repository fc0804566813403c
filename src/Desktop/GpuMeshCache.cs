using Floatline.Platform.Rendering;

namespace Floatline.Desktop;

/// <summary>Meshes on the GPU, keyed by the platform mesh; re-uploaded when <see cref="Mesh.Version"/> changes.</summary>
internal sealed class GpuMeshCache : IDisposable
{
    private readonly Dictionary<Mesh, GpuMesh> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _stale = new();
    // Meshes whose data is unusable, by the version that was refused: reported once, skipped until changed.
    private readonly Dictionary<Mesh, int> _refused = new(ReferenceEqualityComparer.Instance);
    private readonly Action<string> _report;

    public GpuMeshCache(Action<string> report) => _report = report;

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
            gpu.Dispose();
            _entries.Remove(mesh);
        }
        if (_refused.TryGetValue(mesh, out int refusedVersion) && refusedVersion == mesh.Version) return null;
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        try
        {
            gpu = GpuMesh.Upload(mesh);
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
            _entries[m].Dispose();
            _entries.Remove(m);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var gpu in _entries.Values) gpu.Dispose();
        _entries.Clear();
    }
}
