/*
 * Compares Transform's world poses with ones computed from scratch, through 3000 random moves and
 * reads in a tree of 40 nodes. Reads are mixed in with moves so that a pose kept from an earlier
 * read would be caught when something above it has moved since. The seeds are fixed, so a failure
 * repeats.
 */
using System.Numerics;

namespace Floatline.Platform.Tests;

public class TransformTests
{
    // The world pose worked out from scratch: each local pose times its parent's world pose.
    private static Matrix4x4 Expected(Transform t)
    {
        // Scale, then rotation, then translation, as System.Numerics' row vectors need. The
        // comparison is exact, so regrouping these products could fail on rounding alone.
        var local = MatrixMath.Multiply(
            MatrixMath.Multiply(Matrix4x4.CreateScale(t.LocalScale), Matrix4x4.CreateFromQuaternion(t.LocalRotation)),
            Matrix4x4.CreateTranslation(t.LocalPosition));
        return t.Parent is null ? local : MatrixMath.Multiply(local, Expected(t.Parent));
    }

    [Fact]
    public void WorldPosesStayRightThroughAnyMixOfMovesAndReadsInATree()
    {
        using var rt = new Runtime(new RuntimeOptions { Seed = 3 });
        var random = new Random(11);
        var nodes = new List<Transform> { new SceneObject("root").Transform };
        // A parent is picked from the nodes already made, so no cycle can form.
        for (int i = 1; i < 40; i++)
            nodes.Add(new SceneObject("n" + i, nodes[random.Next(nodes.Count)]).Transform);
        int versionChecks = 0;
        for (int round = 0; round < 3000; round++)
        {
            var node = nodes[random.Next(nodes.Count)];
            switch (random.Next(5))
            {
                case 0: node.LocalPosition += new Vector3(random.NextSingle() - 0.5f, random.NextSingle(), 0.2f); break;
                case 1: node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.NextSingle() * 6f); break;
                // From 0.5 up to 1.5 and so never zero, which keeps the pose invertible.
                case 2: node.LocalScale = new Vector3(0.5f + random.NextSingle()); break;
                // Takes draws 3 and 4, about 1200 of the 3000 rounds, well over the 500 required
                // at the end.
                default:
                    // A reader that saw a pose sees a new version after any move above it.
                    int before = node.Version;
                    Assert.Equal(Expected(node), node.LocalToWorld);
                    Matrix4x4.Invert(Expected(node), out var inverse);
                    Assert.Equal(inverse, node.WorldToLocal);
                    var ancestor = node;
                    // Climbs up to three parents and stops at the root; zero steps moves the node
                    // itself.
                    for (int up = random.Next(4); up > 0 && ancestor.Parent is not null; up--) ancestor = ancestor.Parent;
                    ancestor.LocalPosition += Vector3.UnitX;
                    Assert.NotEqual(before, node.Version);
                    versionChecks++;
                    break;
            }
        }
        Assert.True(versionChecks > 500);
        foreach (var n in nodes) Assert.Equal(Expected(n), n.LocalToWorld);
    }
}
