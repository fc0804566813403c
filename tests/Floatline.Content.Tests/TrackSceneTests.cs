using System.Numerics;
using Floatline.Content.Track;
using Floatline.Game.Core;
using Floatline.Game.Level;
using Floatline.Platform;
using Floatline.Platform.Rendering;

namespace Floatline.Content.Tests;

public class TrackSceneTests
{
    [Theory]
    [InlineData(0, 1)]
    [InlineData(5, 2)]
    [InlineData(11, 3)]
    public void ThePlaySceneBuildsTheSongsTrackOntoTheFinishAndShowsOnlyTheStart(int song, int seed)
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = seed });
        GameContent.Install(rt);
        rt.Store.SetInt("CurrentSong", song);
        rt.Scenes.LoadImmediately((int)SceneIndex.Play);
        rt.Advance(0.1f);

        var map = MapManager.instance!;
        float length = GameManager.instance!.curMap!.audioClip!.Length;
        Assert.Equal(map.sampleOfRoadFollow + 1, map.roadFollow!.PointCount);
        Assert.Equal(1.0, (1 - map.startPositonMap) * map.sampleOfRoadFollow / (length * 7), 4);
        Assert.True(Vector3.Distance(TrackScene.FinishPoint, map.roadFollow.EvaluatePosition(1)) < 1e-2f);
        int shown = map.roads.Count(r => r.SceneObject.ActiveSelf);
        Assert.InRange(shown, 1, map.roads.Count / 2);
        var report = RunReport.Current;
        Assert.Equal((int)map.sampleOfRoadFollow, report.TrackSamples);
        Assert.Equal(map.startPositonMap, (float)report.StartPercent!.Value);
        Assert.Null(report.Error);
        // Every shown piece wears the one theme drawn for the track.
        var themes = map.roads.Select(r => r.meshRoads[0].Materials).Distinct().ToList();
        Assert.Single(themes);
        Assert.Contains(PrefabsCache.Instance!.roadThemes, t => ReferenceEquals(t.materials, themes[0]));
    }
}
