namespace Floatline.Platform.Storage;

/// <summary>
/// What one folder holds, read once: its subfolders (hidden ones left out, sorted by name) and how many
/// of its files a filter picks, both bounded, so a folder of a million entries costs a bounded read. It
/// reads one folder, never a tree; the reading blocks on the disk, so call <see cref="Read"/> from a
/// worker. Nothing it meets on the disk throws out of it: a folder that cannot be read gives a
/// <see cref="Problem"/>, a subfolder that cannot be entered (a link loop, a link back to a folder above)
/// is listed with its own.
/// </summary>
public sealed class FolderListing
{
    /// <summary>At most this many entries of a folder are looked at.</summary>
    public const int MaxEntries = 50_000;

    /// <summary>At most this many subfolders are kept.</summary>
    public const int MaxFolders = 2_000;

    /// <summary>One subfolder: its name, its full path (as reached, links not resolved) and why it cannot be entered, if it cannot.</summary>
    public sealed record Entry(string Name, string Path, string? Problem);

    private FolderListing(string path, IReadOnlyList<Entry> folders, int files, bool truncated, string? problem)
    {
        FolderPath = path;
        Folders = folders;
        MatchingFiles = files;
        Truncated = truncated;
        Problem = problem;
    }

    /// <summary>The folder read.</summary>
    public string FolderPath { get; }

    /// <summary>Its subfolders, sorted by name ignoring case; at most <see cref="MaxFolders"/>.</summary>
    public IReadOnlyList<Entry> Folders { get; }

    /// <summary>Files the filter picked among the entries looked at.</summary>
    public int MatchingFiles { get; }

    /// <summary>True when the folder held more than was looked at or kept: the figures are lower bounds.</summary>
    public bool Truncated { get; }

    /// <summary>Why the folder could not be read (one line), or null.</summary>
    public string? Problem { get; }

    /// <summary>Reads <paramref name="path"/>: subfolders, and the files <paramref name="countFile"/> picks by name. Stops early, with what it has, when cancelled.</summary>
    public static FolderListing Read(string path, Func<string, bool> countFile, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(countFile);
        var folders = new List<Entry>();
        int files = 0, seen = 0;
        bool truncated = false;
        try
        {
            var folder = new DirectoryInfo(path);
            string full = folder.FullName;
            var options = new EnumerationOptions { IgnoreInaccessible = false, AttributesToSkip = 0, ReturnSpecialDirectories = false };
            foreach (var item in folder.EnumerateFileSystemInfos("*", options))
            {
                if (cancellation.IsCancellationRequested) break;
                if (++seen > MaxEntries) { truncated = true; break; }
                if (item.Name.StartsWith('.')) continue;
                try
                {
                    if (item is DirectoryInfo dir)
                    {
                        if (folders.Count >= MaxFolders) { truncated = true; continue; }
                        folders.Add(new Entry(dir.Name, System.IO.Path.Combine(full, dir.Name), dir.LinkTarget is null ? null : LinkProblem(dir, full)));
                    }
                    else if (item.LinkTarget is not null && !Resolves(item))
                    {
                        // A link that cannot be followed (a loop) is not a file either: show it with its reason.
                        if (folders.Count < MaxFolders) folders.Add(new Entry(item.Name, System.IO.Path.Combine(full, item.Name), "a link that cannot be followed"));
                    }
                    else if (countFile(item.Name)) files++;
                }
                catch (Exception e) when (IsDiskFault(e))
                {
                    // One entry that vanished or cannot be looked at leaves the rest listed.
                }
            }
            folders.Sort((a, b) => string.Compare(a.Name, b.Name, StringComparison.OrdinalIgnoreCase) is var c and not 0 ? c : string.CompareOrdinal(a.Name, b.Name));
            return new FolderListing(full, folders, files, truncated, null);
        }
        catch (DirectoryNotFoundException) when (IsFile(path))
        {
            return new FolderListing(path, [], 0, false, "This is a file, not a folder.");
        }
        catch (Exception e) when (IsDiskFault(e))
        {
            return Failed(path, e);
        }
    }

    private static bool IsFile(string path)
    {
        try
        {
            return File.Exists(path);
        }
        catch (Exception e) when (IsDiskFault(e))
        {
            return false;
        }
    }

    /// <summary>
    /// Counts the files <paramref name="countFile"/> picks in <paramref name="path"/> and its subfolders down to
    /// <paramref name="maxDepth"/> levels below it, looking at no more than <paramref name="maxEntries"/> entries
    /// in all (Truncated then says the count is a lower bound). Hidden entries are left out and linked folders
    /// are not followed, so a link loop is counted once. Folders it cannot read are passed over; blocks on the
    /// disk, so call it from a worker.
    /// </summary>
    public static (int Count, bool Truncated) CountTree(string path, Func<string, bool> countFile, int maxDepth, int maxEntries, CancellationToken cancellation = default)
    {
        ArgumentNullException.ThrowIfNull(countFile);
        var options = new EnumerationOptions { IgnoreInaccessible = true, AttributesToSkip = 0, ReturnSpecialDirectories = false };
        var queue = new Queue<(string Path, int Depth)>();
        queue.Enqueue((path, 0));
        int count = 0, seen = 0;
        while (queue.TryDequeue(out var folder))
        {
            try
            {
                foreach (var item in new DirectoryInfo(folder.Path).EnumerateFileSystemInfos("*", options))
                {
                    if (cancellation.IsCancellationRequested || ++seen > maxEntries) return (count, true);
                    if (item.Name.StartsWith('.')) continue;
                    try
                    {
                        if (item is DirectoryInfo dir)
                        {
                            if (folder.Depth < maxDepth && dir.LinkTarget is null) queue.Enqueue((dir.FullName, folder.Depth + 1));
                        }
                        else if (countFile(item.Name)) count++;
                    }
                    catch (Exception e) when (IsDiskFault(e))
                    {
                        // An entry that vanished while counting is not counted.
                    }
                }
            }
            catch (Exception e) when (IsDiskFault(e))
            {
                // An unreadable subfolder adds nothing; the folder itself reports its own fault through Read.
            }
        }
        return (count, false);
    }

    /// <summary>The listing of a folder that could not be read, saying why in one line.</summary>
    public static FolderListing Failed(string path, Exception fault) => new(path, [], 0, false, Describe(fault));

    /// <summary>One line for a fault met reading a folder: what the player can act on, not a stack trace.</summary>
    public static string Describe(Exception fault) => fault switch
    {
        UnauthorizedAccessException or System.Security.SecurityException => "This folder cannot be read: permission denied.",
        PathTooLongException => "This folder's path or name is too long to open.",
        DirectoryNotFoundException => "This folder is gone (removed, renamed or unmounted).",
        IOException io when io.Message.Contains("symbolic link", StringComparison.OrdinalIgnoreCase) => "This folder is a link that loops back on itself.",
        IOException io when io.Message.Contains("Not a directory", StringComparison.OrdinalIgnoreCase) => "This is a file, not a folder.",
        IOException io => "This folder cannot be read: " + OneLine(io.Message),
        ArgumentException => "This folder's path cannot be used.",
        _ => "This folder cannot be read: " + OneLine(fault.Message),
    };

    /// <summary>True for the faults the disk can throw at a reader (what <see cref="Read"/> turns into a problem).</summary>
    public static bool IsDiskFault(Exception e) =>
        e is IOException or UnauthorizedAccessException or System.Security.SecurityException or ArgumentException or NotSupportedException;

    // A link to this folder or one above it would only lead round in a circle.
    private static string? LinkProblem(DirectoryInfo link, string parent)
    {
        try
        {
            if (link.ResolveLinkTarget(returnFinalTarget: true) is not { } target) return null;
            string to = System.IO.Path.TrimEndingDirectorySeparator(target.FullName);
            string from = System.IO.Path.TrimEndingDirectorySeparator(parent);
            return FolderPaths.IsWithin(from, to) ? "a link back to a folder above" : null;
        }
        catch (Exception e) when (IsDiskFault(e))
        {
            return "a link that cannot be followed";
        }
    }

    // False for a link whose chain of targets never ends (too many levels of links).
    private static bool Resolves(FileSystemInfo link)
    {
        try
        {
            link.ResolveLinkTarget(returnFinalTarget: true);
            return true;
        }
        catch (Exception e) when (IsDiskFault(e))
        {
            return false;
        }
    }

    private static string OneLine(string message)
    {
        var line = message.ReplaceLineEndings(" ").Trim();
        return line.Length > 160 ? line[..160] + "\u2026" : line;
    }
}
