/*
 * Checks how AnalyticsService records events: as JSON lines in a file when it has a data folder,
 * and in memory in either case. Tests that write to disk use a folder named by a fresh GUID, which
 * the service creates itself and Dispose removes. The event time comes from a function passed in,
 * so a line can be compared character by character.
 */
using System.Text.Json;
using Floatline.Platform.Services.Analytics;

namespace Floatline.Platform.Tests;

public sealed class AnalyticsServiceTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "floatline-analytics-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void EachEventIsAJsonLineWithItsUtcTimeAndName()
    {
        var at = new DateTime(2026, 3, 4, 5, 6, 7, 890, DateTimeKind.Utc);
        var service = new AnalyticsService(_folder, () => at);
        service.LogEvent("GAME_PlaySong_3");
        service.LogEvent("name with \"quotes\"");
        var lines = File.ReadAllLines(service.EventsFile!);
        Assert.Equal(Path.Combine(_folder, "analytics", "events.jsonl"), service.EventsFile);
        Assert.Equal("{\"time\":\"2026-03-04T05:06:07.890Z\",\"name\":\"GAME_PlaySong_3\"}", lines[0]);
        // Parsed rather than compared as text, so any valid JSON escaping of the quotes passes.
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal("name with \"quotes\"", second.RootElement.GetProperty("name").GetString());
        Assert.Equal(["GAME_PlaySong_3", "name with \"quotes\""], service.RecentEvents.Select(e => e.Name));
    }

    [Fact]
    public void WithoutADataFolderEventsStayInMemory()
    {
        var service = new AnalyticsService(null);
        service.LogEvent("ADS_VideoReward_Admob");
        Assert.Null(service.EventsFile);
        Assert.Equal("ADS_VideoReward_Admob", Assert.Single(service.RecentEvents).Name);
    }

    [Fact]
    public void AnUnwritableFileIsReportedOnceAndEventsStayInMemory()
    {
        // A plain file takes the folder's name, so the service cannot create its directory there.
        File.WriteAllText(_folder, "a file where the folder should be");
        try
        {
            var messages = new List<string>();
            var service = new AnalyticsService(_folder, diagnostics: messages.Add);
            service.LogEvent("a");
            service.LogEvent("b");
            // Both writes fail, but the diagnostics callback hears of it only once, and neither
            // event is lost from memory.
            Assert.Single(messages);
            Assert.Equal(2, service.RecentEvents.Count);
        }
        finally { File.Delete(_folder); }
    }

    /// <summary>
    /// ThrowsAny also accepts subclasses such as ArgumentNullException, so the null row may throw a
    /// different type from the blank ones.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(null)]
    public void ABlankNameIsRefused(string? name) =>
        Assert.ThrowsAny<ArgumentException>(() => new AnalyticsService().LogEvent(name!));

    [Fact]
    public void ATooLongNameIsRefused() =>
        Assert.Throws<ArgumentException>(() => new AnalyticsService().LogEvent(new string('x', AnalyticsService.MaxNameLength + 1)));

    [Fact]
    public async Task TheDependencyCheckFindsAWritableFolderAndNamesWhatIsMissing()
    {
        // This check also creates the folder, which the blocker file written below depends on.
        Assert.Equal(AnalyticsDependencyStatus.Available, await new AnalyticsService(_folder).CheckDependenciesAsync());
        Assert.Equal(AnalyticsDependencyStatus.Available, await new AnalyticsService(null).CheckDependenciesAsync());
        var blocker = Path.Combine(_folder, "blocker");
        File.WriteAllText(blocker, "");
        // The path runs through a regular file, so no directory can be made there.
        var status = await new AnalyticsService(Path.Combine(blocker, "data")).CheckDependenciesAsync();
        Assert.Equal(AnalyticsDependencyStatus.FolderMissing, status);
    }
}
