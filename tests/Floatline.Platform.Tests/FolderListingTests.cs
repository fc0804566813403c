/*
 * Exercises folder listing on a real temporary tree, and fault wording and path containment on
 * plain values. xUnit builds a new instance for each case, so each has its own root folder, which
 * Dispose removes with all that the test put in it.
 */
using Floatline.Platform.Storage;

namespace Floatline.Platform.Tests;

/// <summary>Reading one folder for a browser: bounded counts, and every fault the disk throws turned into one line.</summary>
public sealed class FolderListingTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("floatline-listing-").FullName;

    public void Dispose() => Directory.Delete(_root, true);

    private static bool IsSong(string name) => name.EndsWith(".ogg", StringComparison.OrdinalIgnoreCase);

    [Fact]
    public void ItListsFoldersSortedAndCountsPickedFilesOfThisFolderOnly()
    {
        // The dotted names .git and .3.ogg are there to be left out, and c/4.ogg lies one level
        // too deep, so just 1.ogg and 2.OGG make up the expected count of 2.
        foreach (var d in new[] { "b", "A", "c/inner", ".git" }) Directory.CreateDirectory(Path.Combine(_root, d));
        foreach (var f in new[] { "1.ogg", "2.OGG", "x.txt", ".3.ogg", "c/4.ogg" }) File.WriteAllText(Path.Combine(_root, f), "");
        var listing = FolderListing.Read(_root, IsSong);
        Assert.Equal(new[] { "A", "b", "c" }, listing.Folders.Select(f => f.Name));
        Assert.Equal(Path.Combine(_root, "c"), listing.Folders[2].Path);
        Assert.Equal(2, listing.MatchingFiles);
        Assert.False(listing.Truncated);
        Assert.Null(listing.Problem);
    }

    /// <summary>A tree larger than the budget stops at the budget and says the count is a lower bound; a link loop is not walked round.</summary>
    [Fact]
    public void CountingATreeIsBoundedAndFollowsNoLinks()
    {
        for (int i = 0; i < 30; i++) File.WriteAllText(Path.Combine(Directory.CreateDirectory(Path.Combine(_root, "d" + i)).FullName, "s.ogg"), "");
        Directory.CreateSymbolicLink(Path.Combine(_root, "d0", "up"), _root);
        // Had the link back to the root been followed, the same songs would be met again and the
        // count would pass 30.
        Assert.Equal((30, false), FolderListing.CountTree(_root, IsSong, maxDepth: 8, maxEntries: 1000));
        var (count, truncated) = FolderListing.CountTree(_root, IsSong, maxDepth: 8, maxEntries: 20);
        Assert.True(truncated);
        Assert.True(count < 30);
        // Depth 0 looks at the root folder alone, which holds no song of its own; stopping at the
        // depth limit does not count as truncation.
        Assert.Equal((0, false), FolderListing.CountTree(_root, IsSong, maxDepth: 0, maxEntries: 1000));
    }

    /// <summary>
    /// Each exception is paired with a piece of the line it must yield. The last message holds a
    /// line break, which has to come out as a space: "error\n:" reads "error :".
    /// </summary>
    public static readonly TheoryData<Exception, string> Faults = new()
    {
        { new UnauthorizedAccessException("Access to the path '/x' is denied."), "permission denied" },
        { new DirectoryNotFoundException("Could not find a part of the path '/x'."), "gone" },
        { new PathTooLongException("The path '/x' is too long."), "too long" },
        { new IOException("Too many levels of symbolic links : '/x'"), "loops back" },
        { new IOException("Input/output error\n: '/x'"), "cannot be read: Input/output error :" },
    };

    [Theory]
    [MemberData(nameof(Faults))]
    public void EachFaultIsOneLineSayingWhy(Exception fault, string says)
    {
        var listing = FolderListing.Failed("/x", fault);
        Assert.Contains(says, listing.Problem);
        Assert.DoesNotContain('\n', listing.Problem!);
        Assert.Empty(listing.Folders);
    }

    /// <summary>
    /// A bare prefix test would wrongly put /music2 inside /music, so the match must end at a
    /// separator. The folder "/" already ends in one and still has to accept /home/me.
    /// </summary>
    [Theory]
    [InlineData("/music", "/music", true)]
    [InlineData("/music/rock", "/music", true)]
    [InlineData("/music2", "/music", false)]
    [InlineData("/mus", "/music", false)]
    [InlineData("/music", "/music/rock", false)]
    [InlineData("/home/me", "/", true)]
    public void A_path_is_within_a_folder_only_when_it_is_the_folder_or_lies_under_it(string path, string folder, bool within) =>
        Assert.Equal(within, FolderPaths.IsWithin(path, folder));
}
