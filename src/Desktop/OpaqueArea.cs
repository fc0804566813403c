namespace Floatline.Desktop;

/// <summary>A rectangle of whole pixels or texels: columns <see cref="X0"/> to <see cref="X1"/> and rows <see cref="Y0"/> to <see cref="Y1"/>, ends excluded.</summary>
internal readonly record struct PixelRect(int X0, int Y0, int X1, int Y1)
{
    public int Width => X1 - X0;
    public int Height => Y1 - Y0;
    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    public PixelRect Intersect(PixelRect other) =>
        new(Math.Max(X0, other.X0), Math.Max(Y0, other.Y0), Math.Min(X1, other.X1), Math.Min(Y1, other.Y1));
}

/// <summary>
/// Finds a rectangle of a picture in which every texel is fully opaque: the part of a UI picture that hides
/// whatever lies behind it. The rectangle is found greedily, cutting the side with the largest share of
/// see-through texels until none is left, so it is large but not always the largest.
/// </summary>
internal static class OpaqueArea
{
    /// <summary>An opaque rectangle within <paramref name="within"/> of an RGBA8 picture, or an empty one.</summary>
    public static PixelRect Find(ReadOnlySpan<byte> rgba, int width, int height, PixelRect within)
    {
        int[] sums = [];
        return Find(rgba, width, height, within, ref sums);
    }

    /// <summary>The same, with the caller's table <paramref name="sums"/> (made larger when too small).</summary>
    public static PixelRect Find(ReadOnlySpan<byte> rgba, int width, int height, PixelRect within, ref int[] sums)
    {
        within = within.Intersect(new PixelRect(0, 0, width, height));
        if (within.IsEmpty || rgba.Length < width * height * 4) return default;
        int w = within.Width, h = within.Height, stride = w + 1;
        if (sums.Length < stride * (h + 1)) sums = new int[stride * (h + 1)];
        var table = sums; // Count below cannot capture a ref parameter
        // table[(y + 1) * stride + x + 1]: see-through texels in columns 0..x and rows 0..y of the area.
        Array.Clear(table, 0, stride);
        for (int y = 0; y < h; y++)
        {
            int row = 0, at = ((within.Y0 + y) * width + within.X0) * 4 + 3;
            int above = y * stride, here = above + stride;
            table[here] = 0;
            for (int x = 0; x < w; x++, at += 4)
            {
                if (rgba[at] != 255) row++;
                table[here + x + 1] = table[above + x + 1] + row;
            }
        }
        int Count(int x0, int y0, int x1, int y1) =>
            table[y1 * stride + x1] - table[y0 * stride + x1] - table[y1 * stride + x0] + table[y0 * stride + x0];

        int left = 0, top = 0, right = w, bottom = h;
        while (left < right && top < bottom)
        {
            if (Count(left, top, right, bottom) == 0)
                return new PixelRect(within.X0 + left, within.Y0 + top, within.X0 + right, within.Y0 + bottom);
            int across = right - left, down = bottom - top;
            // Each side's see-through share, compared as count × the other side's length (no division).
            long topShare = (long)Count(left, top, right, top + 1) * down;
            long bottomShare = (long)Count(left, bottom - 1, right, bottom) * down;
            long leftShare = (long)Count(left, top, left + 1, bottom) * across;
            long rightShare = (long)Count(right - 1, top, right, bottom) * across;
            long most = Math.Max(Math.Max(topShare, bottomShare), Math.Max(leftShare, rightShare));
            if (most == 0)
            {
                // The edges are clean and a hole lies inside: keep the largest part beside its first texel.
                int hy = top;
                while (Count(left, hy, right, hy + 1) == 0) hy++;
                int hx = left;
                while (Count(hx, hy, hx + 1, hy + 1) == 0) hx++;
                int leftPart = (hx - left) * down, rightPart = (right - hx - 1) * down;
                int abovePart = across * (hy - top), belowPart = across * (bottom - hy - 1);
                int best = Math.Max(Math.Max(leftPart, rightPart), Math.Max(abovePart, belowPart));
                if (best == leftPart) right = hx;
                else if (best == rightPart) left = hx + 1;
                else if (best == abovePart) bottom = hy;
                else top = hy + 1;
            }
            else if (most == topShare) top++;
            else if (most == bottomShare) bottom--;
            else if (most == leftShare) left++;
            else right--;
        }
        return default;
    }
}
