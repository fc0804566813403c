using Floatline.Content;
using Floatline.Game.Level;

namespace Floatline;

/// <summary>
/// Which build of the track generator and of the content made a recording. A deterministic build gives
/// the same module id for the same code, so a replay is refused exactly when the code that built and ran
/// the track has changed.
/// </summary>
internal static class RunVersions
{
    public static string Generator { get; } = typeof(MapManager).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..12];
    public static string Content { get; } = typeof(GameContent).Assembly.ManifestModule.ModuleVersionId.ToString("N")[..12];
}
