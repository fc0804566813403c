namespace Floatline.Desktop;

/// <summary>A rectangle of an atlas handed out by <see cref="AtlasPacker"/> (pixels of its top level).</summary>
internal readonly record struct AtlasSlot(int X, int Y, int Width, int Height, int Shelf);

/// <summary>
/// Hands out rectangles of a square atlas on shelves: a slot goes on the first shelf at most a quarter
/// taller than it that has room, else on a new shelf below the others. Every slot starts and ends on
/// the alignment (sizes are rounded up to it), so each mipmap level down to the alignment's finds its
/// pictures on whole texels. A freed slot is taken again by a later picture no wider and as tall.
/// </summary>
internal sealed class AtlasPacker
{
    private sealed class Shelf
    {
        public int Y;
        public int Height;
        public int Used;
        public readonly List<(int X, int Width)> Free = new();
    }

    private readonly List<Shelf> _shelves = new();
    private int _bottom;

    public AtlasPacker(int size, int alignment)
    {
        if (alignment <= 0 || size <= 0 || size % alignment != 0) throw new ArgumentException("The size must be a positive multiple of the alignment.");
        Size = size;
        Alignment = alignment;
    }

    public int Size { get; }
    public int Alignment { get; }

    private int Align(int v) => (v + Alignment - 1) / Alignment * Alignment;

    /// <summary>A slot at least <paramref name="width"/> × <paramref name="height"/>, or false when the atlas has no room for it.</summary>
    public bool TryAllocate(int width, int height, out AtlasSlot slot)
    {
        slot = default;
        if (width <= 0 || height <= 0) return false;
        int w = Align(width), h = Align(height);
        if (w > Size || h > Size) return false;
        for (int s = 0; s < _shelves.Count; s++)
        {
            var shelf = _shelves[s];
            if (shelf.Height < h || shelf.Height * 4 > h * 5 + 4 * Alignment) continue;
            for (int i = 0; i < shelf.Free.Count; i++)
            {
                var (x, fw) = shelf.Free[i];
                if (fw < w) continue;
                // The rest of a wider gap stays free.
                if (fw == w) shelf.Free.RemoveAt(i);
                else shelf.Free[i] = (x + w, fw - w);
                slot = new AtlasSlot(x, shelf.Y, w, shelf.Height, s);
                return true;
            }
            if (shelf.Used + w <= Size)
            {
                slot = new AtlasSlot(shelf.Used, shelf.Y, w, shelf.Height, s);
                shelf.Used += w;
                return true;
            }
        }
        if (_bottom + h > Size) return false;
        _shelves.Add(new Shelf { Y = _bottom, Height = h, Used = w });
        slot = new AtlasSlot(0, _bottom, w, h, _shelves.Count - 1);
        _bottom += h;
        return true;
    }

    /// <summary>Gives a slot back; it must have come from this packer and not been freed already.</summary>
    public void Free(AtlasSlot slot)
    {
        var shelf = _shelves[slot.Shelf];
        if (slot.X + slot.Width == shelf.Used)
        {
            // The shelf's last slot: its end moves back, over any free gaps just before it too.
            shelf.Used = slot.X;
            for (int i = shelf.Free.Count - 1; i >= 0; i--)
            {
                var (x, w) = shelf.Free[i];
                if (x + w != shelf.Used) continue;
                shelf.Used = x;
                shelf.Free.RemoveAt(i);
                i = shelf.Free.Count;
            }
            return;
        }
        // Joined with a free neighbour on either side, so gaps do not splinter.
        int start = slot.X, end = slot.X + slot.Width;
        for (int i = shelf.Free.Count - 1; i >= 0; i--)
        {
            var (x, w) = shelf.Free[i];
            if (x + w == start) { start = x; shelf.Free.RemoveAt(i); }
            else if (x == end) { end = x + w; shelf.Free.RemoveAt(i); }
        }
        shelf.Free.Add((start, end - start));
    }
}
