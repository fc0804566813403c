using Floatline.Platform.Rendering;

namespace Floatline.Desktop;

/// <summary>Meshes on the GPU, keyed by the platform mesh; re-uploaded when <see cref="Mesh.Version"/> changes.</summary>
internal sealed class GpuMeshCache : IDisposable
{
    private readonly Dictionary<Mesh, GpuMesh> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _stale = new();

    public int Count => _entries.Count;

    public GpuMesh Get(Mesh mesh, int frame)
    {
        if (_entries.TryGetValue(mesh, out var gpu))
        {
            if (gpu.Version == mesh.Version) { gpu.LastUsedFrame = frame; return gpu; }
            gpu.Dispose();
        }
        gpu = GpuMesh.Upload(mesh);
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
