using System.Collections.Concurrent;
using Floatline.Platform;
using Floatline.Platform.Rendering;
using Floatline.Platform.UI;

namespace Floatline.Desktop;

/// <summary>
/// Paints the code-drawn pictures the scene holds but does not show yet on a background thread, so a panel
/// or a piece shown for the first time finds its pictures ready instead of painting them inside a frame
/// (a 128-pixel icon takes several milliseconds). Every so often the main thread looks over the scene,
/// inactive objects included, for images and materials whose pictures are still unpainted and hands them
/// over, those nearest to being shown (under the fewest inactive objects) first. A picture the frame needs
/// before its turn is painted by the frame as before; painting is guarded by the picture itself. Pictures a
/// component shows later (<see cref="ISwapsPictures"/>) count as held where the component is.
/// </summary>
internal sealed class PicturePrepainter : IDisposable
{
    /// <summary>Frames between looks over the scene (a look costs well under a millisecond).</summary>
    public const int ScanEvery = 60;

    private readonly BlockingCollection<Texture> _queue = new(new ConcurrentQueue<Texture>());
    private readonly HashSet<Texture> _handedOver = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Texture Texture, int Depth)> _found = new();
    private readonly HashSet<Texture> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly List<Sprite?> _swapped = new();
    private readonly Thread? _worker;
    private int _painted;

    /// <param name="background">Paint on a thread of its own; without, <see cref="PaintHandedOver"/> paints on the caller's (tests).</param>
    public PicturePrepainter(bool background = true)
    {
        if (!background) return;
        _worker = new Thread(Work) { IsBackground = true, Name = "picture painter", Priority = ThreadPriority.BelowNormal };
        _worker.Start();
    }

    /// <summary>Pictures painted by the background thread so far.</summary>
    public int Painted => Volatile.Read(ref _painted);

    /// <summary>Pictures handed to the background thread so far.</summary>
    public int HandedOver => _handedOver.Count;

    /// <summary>Looks over the scene's objects (main thread) and hands the unpainted pictures to the worker, nearest to being shown first.</summary>
    public void Scan(IReadOnlyList<SceneObject> roots)
    {
        _found.Clear();
        _seen.Clear();
        for (int i = 0; i < roots.Count; i++) Walk(roots[i].Transform, 0);
        // Stable: within a depth the hierarchy's order stays.
        for (int depth = 0, left = _found.Count; left > 0; depth++)
            foreach (var (texture, d) in _found)
            {
                if (d != depth) continue;
                left--;
                if (_handedOver.Add(texture)) _queue.Add(texture);
            }
    }

    private void Walk(Transform t, int inactiveDepth)
    {
        var obj = t.SceneObject;
        if (obj.IsDestroyed) return;
        if (!obj.ActiveSelf) inactiveDepth++;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Image image:
                    Note(image.Sprite?.Texture, inactiveDepth);
                    Note(image.OverrideSprite?.Texture, inactiveDepth);
                    break;
                case MeshRenderer renderer:
                    foreach (var material in renderer.Materials) Note(material?.Texture, inactiveDepth);
                    break;
            }
            if (comps[i] is ISwapsPictures swaps)
            {
                _swapped.Clear();
                swaps.ListPictures(_swapped);
                foreach (var sprite in _swapped) Note(sprite?.Texture, inactiveDepth);
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Walk(children[i], inactiveDepth);
    }

    private void Note(Texture? texture, int depth)
    {
        if (texture is null || texture.IsPainted || _handedOver.Contains(texture) || !_seen.Add(texture)) return;
        _found.Add((texture, depth));
    }

    private void Work()
    {
        foreach (var texture in _queue.GetConsumingEnumerable()) Paint(texture);
    }

    /// <summary>Paints what was handed over, on the calling thread (without a background thread of its own).</summary>
    public void PaintHandedOver()
    {
        if (_worker is not null) throw new InvalidOperationException("This painter paints on its own thread.");
        while (_queue.TryTake(out var texture)) Paint(texture);
    }

    private void Paint(Texture texture)
    {
        try
        {
            _ = texture.Pixels;
            Interlocked.Increment(ref _painted);
        }
#pragma warning disable CA1031 // a background thread's boundary: whatever the painting throws, the frame meets again
        catch (Exception)
#pragma warning restore CA1031
        {
            // A picture that cannot be painted fails again, and is reported, when a frame first draws it.
        }
    }

    public void Dispose()
    {
        _queue.CompleteAdding();
        // Let a painting in progress end; what is still queued is dropped.
        while (_queue.TryTake(out _)) { }
        if (_worker is null || _worker.Join(TimeSpan.FromSeconds(2))) _queue.Dispose();
    }
}
