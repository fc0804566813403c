/*
 * Checks that crash reports are written under the installed folder and that the analytics service
 * does not replace a reporter already in place. CrashReporter is static, so what one test installs
 * would still be there in the next; Dispose uninstalls it before deleting the folder.
 */
using Floatline.Platform.Services.Analytics;

namespace Floatline.Platform.Tests;

public sealed class AnalyticsCrashReporterTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "floatline-crash-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        CrashReporter.Uninstall();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private static Exception Thrown()
    {
        // The exception is thrown and caught because a merely constructed one has no stack trace,
        // and the report is searched for this method's name.
        try { throw new InvalidOperationException("the rider fell through the world"); }
        catch (InvalidOperationException ex) { return ex; }
    }

    [Fact]
    public void AReportFileUnderTheDataFolderHoldsTheExceptionAndItsStack()
    {
        CrashReporter.Install(_folder);
        Assert.True(CrashReporter.IsInstalled);
        var path = CrashReporter.Report(Thrown(), terminating: true);
        Assert.NotNull(path);
        Assert.Equal(Path.Combine(_folder, "crashes"), Path.GetDirectoryName(path));
        var text = File.ReadAllText(path!);
        Assert.Contains("Terminating: yes", text);
        Assert.Contains("System.InvalidOperationException: the rider fell through the world", text);
        Assert.Contains(nameof(Thrown), text);
        // A second report gets its own path and does not overwrite the first.
        Assert.NotEqual(path, CrashReporter.Report(Thrown()));
    }

    [Fact]
    public void StartingTheServiceInstallsTheReporterForItsFolderOnlyWhenTheHostHasNot()
    {
        new AnalyticsService(_folder).Start();
        Assert.Equal(Path.GetFullPath(_folder), CrashReporter.Folder);
        var other = Path.Combine(_folder, "other");
        var service = new AnalyticsService(other);
        service.Start();
        Assert.True(service.IsStarted);
        // The second service starts normally, yet the reporter keeps the first folder.
        Assert.Equal(Path.GetFullPath(_folder), CrashReporter.Folder);
        CrashReporter.Uninstall();
        Assert.False(CrashReporter.IsInstalled);
        // Without an installed reporter, Report returns null and does not throw.
        Assert.Null(CrashReporter.Report(Thrown()));
    }
}
