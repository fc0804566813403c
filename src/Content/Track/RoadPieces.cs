using System.Numerics;
using Floatline.Game.Level;
using Floatline.Game.Player;
using Floatline.Platform.Physics;

namespace Floatline.Content.Track;

/// <summary>
/// The road piece templates, in catalogue order (a piece's id is its position). Control points sit
/// about 1.2 units apart, so at 7 samples a second the rider moves about 8.4 units a second; the flight
/// arc is spaced wider on purpose.
/// </summary>
public static class RoadPieces
{
    public const int Start = 0, StraightShort = 1, StraightLong = 2, CurveLeft = 3, CurveRight = 4, SharpLeft = 5, SharpRight = 6,
        SBendLeft = 7, SBendRight = 8, Hill = 9, Dip = 10, BankLeft = 11, BankRight = 12, Pipe = 13, StraightRoll = 14,
        OneRoll = 15, DownRoll = 16, UpRoll = 17, TurnBackLeft = 18, TurnBackRight = 19, UpDown = 20, FlightRamp = 21;

    public const int Count = 22;

    // Every kind of piece carries obstacles; the straights also take those that turn in world space.
    private static readonly PieceItems s_open = new() { TrapKinds = new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, TrapChance = 80, Clones = true, Level = true };
    private static readonly PieceItems s_curve = new() { TrapKinds = new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, TrapChance = 70, MaxTrap = 3, Clones = true };
    private static readonly PieceItems s_gentle = new() { TrapKinds = new[] { 2, 3, 4, 5, 6, 7, 9, 10 }, TrapChance = 65, MaxTrap = 3, CoinChance = 90 };
    private static readonly PieceItems s_pipe = new() { TrapKinds = new[] { 3, 5, 6, 7 }, TrapChance = 80, MaxTrap = 3, CoinChance = 100 };
    private static readonly PieceItems s_turnBack = new() { TrapKinds = new[] { 5, 6, 7, 9 }, TrapChance = 80, MaxTrap = 3 };
    /// <summary>Rolls, loops, spirals and up-downs: small obstacles at the sides or in the middle, coins on the centre line.</summary>
    private static readonly PieceItems s_roll = new() { TrapKinds = new[] { 5, 7 }, TrapChance = 75, MaxTrap = 3, RandomCoinPosition = false };

    public static List<Road> Build(TrackItems items)
    {
        var list = new List<Road>
        {
            Piece(items, Start, "Start", new CentreLine().Run(30), new PieceItems { Clones = true }),
            Piece(items, StraightShort, "StraightShort", new CentreLine().Run(14), s_open),
            Piece(items, StraightLong, "StraightLong", new CentreLine().Run(28), s_open),
            Piece(items, CurveLeft, "CurveLeft", Curve(-1, 20, 50), s_curve),
            Piece(items, CurveRight, "CurveRight", Curve(1, 20, 50), s_curve),
            Piece(items, SharpLeft, "SharpLeft", Curve(-1, 22, 90, bank: 20), s_curve),
            Piece(items, SharpRight, "SharpRight", Curve(1, 22, 90, bank: 20), s_curve),
            Piece(items, SBendLeft, "SBendLeft", SBend(-1), s_gentle),
            Piece(items, SBendRight, "SBendRight", SBend(1), s_gentle),
            Piece(items, Hill, "Hill", Wave(28, 14f, 1), s_gentle),
            Piece(items, Dip, "Dip", Wave(28, -12f, 1), s_gentle),
            Piece(items, BankLeft, "BankLeft", Curve(-1, 26, 70, bank: 35), s_gentle),
            Piece(items, BankRight, "BankRight", Curve(1, 26, 70, bank: 35), s_gentle),
            BuildPipe(items),
            BuildStraightRoll(items),
            BuildOneRoll(items),
            BuildSpiral(items, DownRoll, "DownRoll", -1),
            BuildSpiral(items, UpRoll, "UpRoll", 1),
            BuildTurnBack(items, TurnBackLeft, "TurnBackLeft", -1),
            BuildTurnBack(items, TurnBackRight, "TurnBackRight", 1),
            BuildUpDown(items),
            BuildFlightRamp(items),
        };
        for (int i = 0; i < list.Count; i++)
            if (list[i].id != i) throw new InvalidOperationException($"Road piece {list[i].Name} has id {list[i].id} at position {i}.");
        return list;
    }

    private static Road Piece(TrackItems items, int id, string name, CentreLine line, PieceItems settings) =>
        new RoadPieceBuilder(items, id, name, line, settings).Build();

    /// <summary>A bend of <paramref name="degrees"/> (side −1 left, +1 right) that eases in and out, optionally banked.</summary>
    private static CentreLine Curve(int side, int samples, float degrees, float bank = 0)
    {
        // turn ∝ sin²(πt) integrates to half its peak over the piece; the bank angle follows sin(πt).
        float peak = 2f * degrees / samples;
        return new CentreLine().Run(2).Banked(samples, t =>
        {
            float s = MathF.Sin(MathF.PI * t);
            return (side * peak * s * s, 0f, side * bank * s);
        }).Run(2);
    }

    private static CentreLine SBend(int side) =>
        new CentreLine().Run(2).Profile(26, t => (side * 4.5f * MathF.Sin(MathF.Tau * t), 0f, 0f)).Run(2);

    /// <summary>Pitch θ = amplitude · sin(2π waves t): up then down, ending level at the height it began.</summary>
    private static CentreLine Wave(int samples, float amplitude, int waves) =>
        new CentreLine().Run(2).Profile(samples, t => (0f, amplitude * MathF.Tau * waves / samples * MathF.Cos(MathF.Tau * waves * t), 0f)).Run(2);

    private static Road BuildPipe(TrackItems items)
    {
        var line = new CentreLine().Run(4).Run(22, kind: SectionKind.Pipe).Run(4);
        var b = new RoadPieceBuilder(items, Pipe, "Pipe", line, s_pipe);
        b.AddVolume("PipeVolume", TrackLayers.Pipe, 5, 25, 1.3f);
        return b.Build();
    }

    private static Road BuildStraightRoll(TrackItems items)
    {
        var line = new CentreLine().Run(4).Run(24, roll: 15f).Run(4);
        var b = new RoadPieceBuilder(items, StraightRoll, "StraightRoll", line, s_roll);
        var volume = b.AddVolume("RollVolume", TrackLayers.StraightRoll, 4, 28, 1.4f);
        b.AddCameraPath(volume, b.Beside(0, 32, 2.2f, 3.2f));
        return b.Build();
    }

    /// <summary>A loop that drifts a little sideways so its way out clears its way in.</summary>
    private static Road BuildOneRoll(TrackItems items)
    {
        const int loop = 28;
        float rate = 360f / loop;
        float tilt = 8f * MathF.PI / 180f;
        var line = new CentreLine().Run(4).Run(loop, climb: rate * MathF.Cos(tilt), roll: rate * MathF.Sin(tilt)).Run(4);
        var b = new RoadPieceBuilder(items, OneRoll, "OneRoll", line, s_roll);
        var volume = b.AddVolume("LoopVolume", TrackLayers.OneRoll, 4, 4 + loop, 1.4f);
        // A still camera off to the side, looking into the loop.
        var (min, max) = b.Bounds(4, 4 + loop, 0);
        var centre = (min + max) * 0.5f;
        b.AddCameraPath(volume, new[] { centre + new Vector3(-14f, 1f, -2f), centre + new Vector3(-14f, 1f, 2f) });
        return b.Build();
    }

    /// <summary>A corkscrew about an axis tilted 20° down (direction −1) or up (+1): one full turn of the up normal.</summary>
    private static Road BuildSpiral(TrackItems items, int id, string name, int direction)
    {
        const int turns = 30;
        float rate = 360f / turns;
        float tilt = 20f * MathF.PI / 180f;
        // Rolling while turning screws the path about a fixed axis: turn and roll of the same sign descend.
        var line = new CentreLine().Run(3).Run(turns, turn: -direction * rate * MathF.Sin(tilt), roll: rate * MathF.Cos(tilt)).Run(3);
        var b = new RoadPieceBuilder(items, id, name, line, s_roll);
        b.AddVolume(name + "Volume", direction < 0 ? TrackLayers.DownRoll : TrackLayers.UpRoll, 3, 3 + turns, 1.4f);
        return b.Build();
    }

    private static Road BuildTurnBack(TrackItems items, int id, string name, int side)
    {
        const int bend = 34;
        var line = new CentreLine().Run(3).Banked(bend, t =>
        {
            float s = MathF.Sin(MathF.PI * t);
            return (side * 2f * 180f / bend * s * s, 0f, side * 30f * s);
        }).Run(3);
        var b = new RoadPieceBuilder(items, id, name, line, s_turnBack);
        var entry = b.AddGate("TurnBackIn", TrackLayers.TurnBackIn, 2, side < 0 ? "Left" : "Right");
        // Round the outside of the bend, high up, so the whole U-turn is in view.
        var path = new List<Vector3>();
        for (int i = 0; i <= 3 + bend; i += 4)
            path.Add(line.Positions[i] - line.Right(i) * side * 6f + Vector3.UnitY * 4.5f);
        if (side > 0)
        {
            // Its camera stays where the path begins: start at the apex so the turn is framed from there.
            int apex = 3 + bend / 2;
            path.Insert(0, line.Positions[apex] - line.Right(apex) * side * 9f + Vector3.UnitY * 6f);
        }
        b.AddCameraPath(entry, path);
        b.AddGate("TurnBackOut", TrackLayers.TurnBackOut, line.PointCount - 2);
        return b.Build();
    }

    private static Road BuildUpDown(TrackItems items)
    {
        var line = new CentreLine().Run(3).Profile(30, t => (0f, 22f * MathF.Tau * 3 / 30 * MathF.Cos(MathF.Tau * 3 * t), 0f)).Run(3);
        var b = new RoadPieceBuilder(items, UpDown, "UpDown", line, s_roll);
        b.AddVolume("UpDownVolume", TrackLayers.UpDown, 3, 33, 1.2f);
        return b.Build();
    }

    /// <summary>
    /// A take-off lip, an arc through the air and a landing pad the rider must steer onto (the pad sits
    /// left, centre or right), then the trough again.
    /// </summary>
    private static Road BuildFlightRamp(TrackItems items)
    {
        var line = new CentreLine()
            .Run(6)
            .Profile(6, t => (0f, 5.5f * MathF.Sin(MathF.PI * t), 0f))
            .Run(16, climb: -2.2f, spacing: 1.5f, kind: SectionKind.Air);
        // Level out in the air, then the pad's stretch (built on its own object), then the trough.
        float pitch = -CurrentClimb(line);
        line.Profile(6, t => (0f, pitch * MathF.PI / 12f * MathF.Sin(MathF.PI * t), 0f), spacing: 1.5f, kind: SectionKind.Air);
        LevelOut(line);
        int padFrom = line.PointCount - 1;
        line.Run(6, kind: SectionKind.Air);
        int padTo = line.PointCount - 1;
        // A calm run-out after the pad: the next piece's first obstacle is not met while still landing.
        line.Run(12);
        var b = new RoadPieceBuilder(items, FlightRamp, "FlightRamp", line, new PieceItems { Coins = true, CoinChance = 100, RandomCoinPosition = false });
        int lip = 12;
        var takeOffObj = b.AddGate("TakeOff", TrackLayers.Fly, lip, "Right");
        var takeOff = takeOffObj.AddComponent<Fly>();
        takeOff.playerMask = LayerMask.Of(TrackLayers.Player);
        b.AddLandingPad(padFrom, padTo, takeOff);
        return b.Build();
    }

    /// <summary>The pitch of the line's last frame in degrees (+ up).</summary>
    private static float CurrentClimb(CentreLine line)
    {
        var f = Vector3.Transform(Vector3.UnitZ, line.LastFrame);
        return MathF.Asin(Math.Clamp(f.Y, -1f, 1f)) * 180f / MathF.PI;
    }

    /// <summary>Adds air samples that bring the pitch back to level (a few degrees a sample).</summary>
    private static void LevelOut(CentreLine line)
    {
        for (int guard = 0; guard < 20; guard++)
        {
            float c = CurrentClimb(line);
            if (MathF.Abs(c) < 0.01f) break;
            line.Run(1, climb: -c, spacing: 1.5f, kind: SectionKind.Air);
        }
    }
}
