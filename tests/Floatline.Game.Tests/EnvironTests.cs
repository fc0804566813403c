/*
 * Checks that Environ scenery switches itself off when it overlaps a road piece, and stays visible
 * otherwise. The helpers place box colliders, and advancing the runtime lets physics report the
 * overlap before the active state is read.
 */
using System.Numerics;
using Floatline.Game.Core;
using Floatline.Platform;
using Floatline.Platform.Physics;

namespace Floatline.Game.Tests;

public class EnvironTests
{
    private const int RoadLayer = 12;

    private static SceneObject Scenery(Vector3 at)
    {
        var tree = new SceneObject("tree");
        tree.Transform.Position = at;
        tree.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
        // Two layers go into the mask, so the cases can show that either one hides the scenery.
        tree.AddComponent<Environ>().roadLayers = LayerMask.Of(RoadLayer, RoadLayer + 1);
        return tree;
    }

    private static SceneObject Piece(int layer, Vector3 at)
    {
        var piece = new SceneObject("piece") { Layer = layer };
        piece.Transform.Position = at;
        piece.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 10);
        return piece;
    }

    [Theory]
    [InlineData(RoadLayer, false)]
    [InlineData(RoadLayer + 1, false)]
    [InlineData((int)LayerIngame.Player, true)]
    [InlineData(0, true)]
    public void SceneryHidesOnlyUnderARoadPiece(int pieceLayer, bool staysVisible)
    {
        using var rt = new Runtime();
        // The piece covers x from -2 to 2 and z from -5 to 5, and the tree x from 0 to 2 and z
        // from 2 to 4. They overlap in each case, so only the layer decides.
        var tree = Scenery(new Vector3(1, 0, 3));
        Piece(pieceLayer, Vector3.Zero);

        rt.Advance(0.1f);

        Assert.Equal(staysVisible, tree.ActiveSelf);
    }

    [Fact]
    public void ARoadPieceShownLaterHidesTheSceneryItLandsOn()
    {
        using var rt = new Runtime();
        var near = Scenery(new Vector3(0, 0, 2));
        var far = Scenery(new Vector3(30, 0, 0));
        var piece = Piece(RoadLayer, Vector3.Zero);
        piece.SetActive(false);
        rt.Advance(0.1f);
        // Shows that the inactive piece had no effect, so the later hiding is due to its
        // activation.
        Assert.True(near.ActiveSelf);

        piece.SetActive(true);
        rt.Advance(0.1f);

        Assert.False(near.ActiveSelf);
        Assert.True(far.ActiveSelf);
    }
}
