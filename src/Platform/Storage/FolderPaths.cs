namespace Floatline.Platform.Storage;

/// <summary>Comparisons of full folder paths, by their characters as the file system spells them.</summary>
public static class FolderPaths
{
    /// <summary>
    /// Whether <paramref name="path"/> is <paramref name="folder"/> or lies inside it. Both are full paths
    /// without a trailing separator (a root such as "/" keeps its own); "/music2" is not inside "/music".
    /// </summary>
    public static bool IsWithin(string path, string folder) =>
        path == folder || path.StartsWith(folder.EndsWith(System.IO.Path.DirectorySeparatorChar) ? folder : folder + System.IO.Path.DirectorySeparatorChar, StringComparison.Ordinal);
}
