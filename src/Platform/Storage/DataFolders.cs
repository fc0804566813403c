namespace Floatline.Platform.Storage;

/// <summary>Where the game keeps its files on this machine, following the XDG base directories.</summary>
public static class DataFolders
{
    public const string AppFolder = "floatline";

    /// <summary>$XDG_DATA_HOME/floatline, else ~/.local/share/floatline.</summary>
    public static string DefaultData() => Under("XDG_DATA_HOME", Path.Combine(".local", "share"));

    /// <summary>$XDG_CACHE_HOME/floatline, else ~/.cache/floatline.</summary>
    public static string DefaultCache() => Under("XDG_CACHE_HOME", ".cache");

    private static string Under(string variable, string homeRelative)
    {
        var root = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrWhiteSpace(root) || !Path.IsPathRooted(root))
            root = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), homeRelative);
        return Path.Combine(root, AppFolder);
    }
}
