using Floatline.Platform.Particles;

namespace Floatline.Platform.Rendering;

/// <summary>
/// What the 3D view draws, kept as components come and go: every mesh renderer and particle effect that is
/// active in the scene and enabled joins when it is enabled and leaves when it is disabled, deactivated or
/// destroyed. The host reads it each frame instead of scanning every component. Order is not kept (a leaving
/// entry's place goes to the last one); the renderer sorts what it draws.
/// </summary>
public sealed class SceneDrawList
{
    private readonly List<MeshRenderer> _meshes = new();
    private readonly List<ParticleEffect> _particles = new();

    internal SceneDrawList() { }

    public IReadOnlyList<MeshRenderer> Meshes => _meshes;

    public IReadOnlyList<ParticleEffect> Particles => _particles;

    /// <summary>Makes room ahead for <paramref name="meshes"/> renderers and <paramref name="particles"/> effects drawn at once, so a first showing grows nothing.</summary>
    public void Reserve(int meshes, int particles)
    {
        _meshes.EnsureCapacity(Math.Max(0, meshes));
        _particles.EnsureCapacity(Math.Max(0, particles));
    }

    internal void Add(MeshRenderer renderer) => Join(_meshes, renderer);
    internal void Remove(MeshRenderer renderer) => Leave(_meshes, renderer);
    internal void Add(ParticleEffect effect) => Join(_particles, effect);
    internal void Remove(ParticleEffect effect) => Leave(_particles, effect);

    private static void Join<T>(List<T> list, T item) where T : IDrawListEntry
    {
        if (item.DrawSlot >= 0) return;
        item.DrawSlot = list.Count;
        list.Add(item);
    }

    private static void Leave<T>(List<T> list, T item) where T : IDrawListEntry
    {
        int at = item.DrawSlot;
        if (at < 0) return;
        item.DrawSlot = -1;
        int last = list.Count - 1;
        if (at != last)
        {
            var moved = list[last];
            moved.DrawSlot = at;
            list[at] = moved;
        }
        list.RemoveAt(last);
    }
}
