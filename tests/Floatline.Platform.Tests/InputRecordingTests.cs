/*
 * Checks that recorded input survives being written and read, that it drives a fresh runtime to
 * the same touches, and that damaged bytes are refused with a reason. RecordSomeFrames supplies
 * the recording for all three tests, and Bytes turns it into the array that is read back or
 * spoiled. Input for a frame is set before Tick, which closes that frame, so the loop index is
 * also the frame number in the recording.
 */
using System.Numerics;
using Floatline.Platform;
using Floatline.Platform.Input;
using Floatline.Platform.Replays;
using Floatline.Platform.Storage;
using Xunit;

namespace Floatline.Platform.Tests;

public class InputRecordingTests
{
    private static InputRecording RecordSomeFrames()
    {
        using var runtime = new Runtime();
        var rec = runtime.Recorder.Begin();
        rec.Identity["song"] = "3";
        rec.Store.Add(StoredEntry.OfNumber("Coins", 120));
        rec.Store.Add(StoredEntry.OfText("Name", "Zoë"));
        // The pointer is down for frames 51 to 119 and Left is held for 201 to 219, both bounds
        // being exclusive. Frame lengths alternate so that a reader which assumed a constant step
        // would be caught.
        for (int i = 0; i < 300; i++)
        {
            runtime.Input.SetPointer(i is > 50 and < 120, new Vector2(100 + (i % 7), 400));
            if (i == 10) runtime.Input.PressKey(Key.Space);
            runtime.Input.SetKeyHeld(Key.Left, i is > 200 and < 220);
            if (i == 30) runtime.Input.AddWheel(2.5f);
            runtime.Tick(i % 2 == 0 ? 1f / 60f : 1f / 59f);
            if (i == 77) runtime.Recorder.Mark("ad", 1); // as if delivered during frame 77
        }
        rec = runtime.Recorder.End()!;
        rec.Result["outcome"] = "won";
        // double.Epsilon is the smallest positive double; it would turn into zero if the channel
        // were stored with less precision.
        rec.Channels["line"] = [0.5, 0.25, double.Epsilon];
        return rec;
    }

    private static byte[] Bytes(InputRecording rec)
    {
        using var ms = new MemoryStream();
        rec.Write(ms);
        return ms.ToArray();
    }

    [Fact]
    public void ARecordingReadsBackFrameForFrame()
    {
        var rec = RecordSomeFrames();
        var back = InputRecording.TryRead(new MemoryStream(Bytes(rec)), out var error);

        Assert.Null(error);
        Assert.Equal(rec.Frames, back!.Frames);
        Assert.Equal(rec.Identity, back.Identity);
        Assert.Equal(rec.Store, back.Store);
        Assert.Equal(rec.Marks, back.Marks);
        Assert.Equal(rec.Result, back.Result);
        Assert.Equal(rec.Channels["line"], back.Channels["line"]);
        Assert.Equal(300, back.Frames.Count);
        Assert.True(back.Frames[10].Pressed.Contains(Key.Space));
        Assert.Equal(2.5f, back.Frames[30].Wheel);
        Assert.Equal(new FrameMark(77, "ad", 1), back.Marks.Single());
    }

    [Fact]
    public void FeedingARecordingBackGivesTheSameTouches()
    {
        var rec = RecordSomeFrames();
        // Pass 0 sets the pointer and key by hand and pass 1 loads the recorded frames. Both tick
        // with the recorded frame lengths, so the source of the input is the one difference
        // between them.
        var seen = new List<(int, TouchPhase, Vector2)>[2];
        for (int pass = 0; pass < 2; pass++)
        {
            using var runtime = new Runtime();
            seen[pass] = new();
            for (int i = 0; i < rec.Frames.Count; i++)
            {
                if (pass == 1) runtime.Input.LoadFrame(rec.Frames[i]);
                else
                {
                    runtime.Input.SetPointer(i is > 50 and < 120, new Vector2(100 + (i % 7), 400));
                    runtime.Input.SetKeyHeld(Key.Left, i is > 200 and < 220);
                }
                runtime.Tick(rec.Frames[i].DeltaSeconds);
                if (runtime.Input.TouchCount > 0)
                    seen[pass].Add((i, runtime.Input.GetTouch(0).Phase, runtime.Input.GetTouch(0).Position));
                Assert.Equal(i is > 200 and < 220, runtime.Input.IsHeld(Key.Left));
            }
        }
        Assert.Equal(seen[0], seen[1]);
        // Two empty lists would also be equal, so this makes sure there were touches to compare.
        Assert.NotEmpty(seen[0]);
    }

    [Fact]
    public void DamagedRecordingsAreRefusedWithAReasonAndNeverThrow()
    {
        var good = Bytes(RecordSomeFrames());
        var random = new Random(7);
        int refused = 0;
        for (int i = 0; i < 2000; i++)
        {
            var bad = (byte[])good.Clone();
            // Even tries cut the file to a random shorter length, possibly zero. Odd tries alter
            // one or more bytes; the XOR value is 1 to 255, so each hit does change its byte.
            if (i % 2 == 0) Array.Resize(ref bad, random.Next(bad.Length));
            else for (int k = 0; k < 1 + random.Next(4); k++) bad[random.Next(bad.Length)] ^= (byte)(1 + random.Next(255));
            var rec = InputRecording.TryRead(new MemoryStream(bad), out var error);
            // A changed byte may still leave a readable recording, so a result is accepted here; a
            // refusal must carry a message.
            if (rec is null)
            {
                Assert.False(string.IsNullOrEmpty(error));
                refused++;
            }
        }
        // Cuts make up 1000 of the 2000 tries, so passing this bound takes refused byte changes as
        // well.
        Assert.True(refused > 1000);
        Assert.Null(InputRecording.TryRead(new MemoryStream("hello world"u8.ToArray()), out var why));
        Assert.Equal("not a Floatline recording", why);
    }
}
