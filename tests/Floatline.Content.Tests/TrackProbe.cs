/*
 * Builds the road pieces without installing the game content and writes each one's size and end
 * pose to a text file for reading by eye. It asserts nothing, so only an exception fails it.
 */
using System.Numerics;
using Floatline.Content.Track;
using Floatline.Platform;

namespace Floatline.Content.Tests;

public class TrackProbe
{
    [Fact]
    public void Probe()
    {
        using var rt = new Runtime();
        var items = new TrackItems(new TrackLook());
        var roads = RoadPieces.Build(items);
        var lines = new List<string>();
        foreach (var r in roads)
        {
            var end = r.endPoint!;
            var fwd = Vector3.Transform(Vector3.UnitZ, end.LocalRotation);
            var up = Vector3.Transform(Vector3.UnitY, end.LocalRotation);
            int tris = r.meshRoads.Sum(m => m.Mesh!.TriangleCount);
            lines.Add($"{r.id} {r.Name} n={r.SampleCount} end={end.LocalPosition} fwd={fwd} up={up} tris={tris}");
        }
        // Replaces the file left by any earlier run.
        File.WriteAllLines("/tmp/probe.txt", lines);
    }
}
