namespace Floatline.Content.Music;

/// <summary>
/// Plays a composed song into stereo samples, block by block from any start frame: voices per note,
/// a bus per part (with the kick's side-chain pump and the pad's sweeping filter), shared delay and
/// reverb, a loudness-matching master gain, the fades at both ends and the limiter.
/// </summary>
internal sealed class SongRenderer
{
    /// <summary>Weighted loudness the loudest stretch of every song is brought to by its score's gain.</summary>
    public const double TargetLoudness = -12.5;

    /// <summary>The limiter's ceiling, a little under −1 dBFS so rounding to 16 bits stays under it too.</summary>
    public const float CeilingDb = -1.1f;

    private const int Block = Limiter.Block;
    private const float DcCoefficient = 2 * MathF.PI * 8f / Dsp.Rate;
    private const int Chunk = Block * 64;
    private const int FirstChunk = Block * 8;
    private static readonly int s_parts = Enum.GetValues<Part>().Length;

    private readonly SongScore _score;
    private readonly int _frameCount;
    private readonly List<NoteEvent> _events;
    private readonly List<SongSection> _sections;
    private readonly SynthPatch? _padVoice;
    private readonly double _beatFrames;

    public SongRenderer(SongScore score, int frameCount)
    {
        _score = score;
        _frameCount = frameCount;
        (_events, _sections) = SongComposer.Compose(score, frameCount);
        _padVoice = score.PadPatch is null ? null : score.PadPatch with { Cutoff = 0 };
        _beatFrames = 60.0 / score.Bpm * Dsp.Rate;
    }

    public IReadOnlyList<SongSection> Sections => _sections;

    public int EventCount => _events.Count;

    /// <summary>The first drop (or the first verse): the stretch a song's loudness is matched on.</summary>
    public (long From, long To) LoudestStretch()
    {
        var section = _sections.Find(s => s.Kind == SectionKind.Drop) ?? _sections.Find(s => s.Kind == SectionKind.Verse) ?? _sections[0];
        return (section.StartFrame, Math.Min(section.EndFrame, section.StartFrame + 8 * Dsp.Rate));
    }

    /// <summary>
    /// The weighted loudness of <see cref="LoudestStretch"/> rendered with <paramref name="gain"/>, limited or
    /// not: what the score's gain is tuned by.
    /// </summary>
    public double MeasureLoudness(float gain, bool limit, CancellationToken cancellation = default)
    {
        var (from, to) = LoudestStretch();
        var meter = new LoudnessMeter();
        Render(from, to, gain, limit, block => meter.Add(block), cancellation);
        return meter.Loudness;
    }

    /// <summary>
    /// Renders frames [from, to) as interleaved stereo, handing over chunks of a few thousand frames.
    /// Notes that began before <paramref name="from"/> are left out (a calibration excerpt).
    /// </summary>
    public void Render(long from, long to, float gain, bool limit, Action<ReadOnlySpan<float>> sink, CancellationToken cancellation = default) =>
        Render(from, to, gain, limit, sink, cancellation, parallel: Environment.ProcessorCount > 1);

    /// <summary>
    /// The song is made in stripes of blocks. Each part's voices play into that part's own bus, so the parts
    /// of a stripe are played side by side on the thread pool while this thread mixes the stripe before
    /// (sends, delay, reverb, fades, limiter, all in order). Every bus gets the same voices, in the same
    /// order, block by block, as played one after another, so the samples are the same to the bit either way.
    /// </summary>
    internal void Render(long from, long to, float gain, bool limit, Action<ReadOnlySpan<float>> sink, CancellationToken cancellation, bool parallel)
    {
        var parts = new PartVoices[s_parts];
        for (int p = 0; p < s_parts; p++) parts[p] = new PartVoices();
        var stripes = new[] { new Stripe(), new Stripe() };
        var masterL = new float[Block];
        var masterR = new float[Block];
        var reverbSend = new float[Block];
        var delayL = new float[Block];
        var delayR = new float[Block];
        var pump = new float[Block];
        var reverb = new Reverb(_score.ReverbSize);
        var delay = new PingPongDelay((float)(_score.DelayBeats * _beatFrames / Dsp.Rate), _score.DelayFeedback);
        var limiter = new Limiter(CeilingDb);
        var lastNote = new float[s_parts];
        var lastStart = new long[s_parts];
        Array.Fill(lastStart, -1L);
        var padFilterL = new Svf();
        var padFilterR = new Svf();
        var chunk = new float[Chunk * 2];
        int chunkFrames = 0;
        var limited = new float[Block * 2];
        long lastKick = long.MinValue / 2;
        float dcL = 0, dcR = 0;
        uint seed = (uint)_score.Seed * 7919u + 1;

        int next = FirstEventAt(from);
        long start = from;
        bool primed = !limit;
        long end = to + (limit ? Block : 0);
        float pumpFrames = (float)(_beatFrames * 0.5);

        // Hands the notes of the stripe at [stripeStart, ..) to their parts, in the song's order, with the
        // seeds and glides a one-by-one walk gives them; false when the song is over.
        int stripeBlocks = FirstChunk / Block;
        long nextStripe = start;
        bool Prepare(Stripe stripe)
        {
            if (nextStripe >= end) return false;
            stripe.Start = nextStripe;
            stripe.Blocks = (int)Math.Min(stripeBlocks, (end - nextStripe + Block - 1) / Block);
            stripeBlocks = Math.Min(stripeBlocks * 2, Stripe.MaxBlocks);
            nextStripe += (long)stripe.Blocks * Block;
            Array.Fill(stripe.KickAt, -1, 0, stripe.Blocks);
            long stripeEnd = stripe.Start + (long)stripe.Blocks * Block;
            while (next < _events.Count && _events[next].Start < stripeEnd && _events[next].Start < to)
            {
                var e = _events[next++];
                int part = (int)e.Part;
                int block = (int)((e.Start - stripe.Start) / Block);
                // Only the first note of an onset glides from the note before; notes stacked on it (harmony, chords) do not.
                bool stacked = lastStart[part] == e.Start;
                var voice = MakeVoice(e, stacked ? 0f : lastNote[part], seed++);
                if (!stacked) lastNote[part] = e.Note;
                lastStart[part] = e.Start;
                if (voice is null) continue;
                voice.Start = e.Start;
                voice.Part = e.Part;
                parts[part].Waiting.Add((block, voice));
                if (e.Part == Part.Kick) stripe.KickAt[block] = (int)(e.Start - (stripe.Start + (long)block * Block));
            }
            return true;
        }

        void Play(Stripe stripe)
        {
            if (parallel) Parallel.For(0, s_parts, p => parts[p].Play(stripe, p));
            else for (int p = 0; p < s_parts; p++) parts[p].Play(stripe, p);
        }

        Task? playing = null;
        try
        {
            var current = stripes[0];
            if (!Prepare(current)) return;
            Play(current);
            while (true)
            {
                var following = ReferenceEquals(current, stripes[0]) ? stripes[1] : stripes[0];
                bool more = Prepare(following);
                if (more) playing = parallel ? Task.Run(() => Play(following), cancellation) : null;
                if (more && !parallel) Play(following);

                for (int b = 0; b < current.Blocks; b++)
                {
                    long blockStart = current.Start + (long)b * Block;
                    int at = b * Block;
                    if (((blockStart - start) & 0x3FFF) == 0) cancellation.ThrowIfCancellationRequested();
                    Array.Clear(masterL); Array.Clear(masterR); Array.Clear(reverbSend); Array.Clear(delayL); Array.Clear(delayR);

                    // The side-chain pump: every part that ducks dips under each kick and swells back within half a beat.
                    int kickAt = current.KickAt[b];
                    for (int i = 0; i < Block; i++)
                    {
                        if (i == kickAt) lastKick = blockStart + i;
                        float d = Math.Min(1f, (blockStart + i - lastKick) / pumpFrames);
                        pump[i] = (1 - d) * (1 - d);
                    }

                    if (current.Used[(int)Part.Pad][b] && _score.PadPatch is { Cutoff: > 0 } pad)
                    {
                        float cutoff = pad.Cutoff * Brightness(blockStart);
                        padFilterL.Set(cutoff, pad.Resonance);
                        padFilterR.Set(cutoff, pad.Resonance);
                        var l = current.Left[(int)Part.Pad];
                        var r = current.Right[(int)Part.Pad];
                        for (int i = at; i < at + Block; i++) { l[i] = padFilterL.Low(l[i]); r[i] = padFilterR.Low(r[i]); }
                    }

                    for (int p = 0; p < s_parts; p++)
                    {
                        if (!current.Used[p][b]) continue;
                        var (reverbAmount, delayAmount, duck) = Sends((Part)p);
                        var l = current.Left[p];
                        var r = current.Right[p];
                        for (int i = 0; i < Block; i++)
                        {
                            float g = duck > 0 ? 1f - duck * pump[i] : 1f;
                            float sl = l[at + i] * g, sr = r[at + i] * g;
                            masterL[i] += sl;
                            masterR[i] += sr;
                            reverbSend[i] += (sl + sr) * reverbAmount;
                            delayL[i] += sl * delayAmount;
                            delayR[i] += sr * delayAmount;
                        }
                    }
                    reverb.Process(reverbSend, masterL, masterR, Block);
                    delay.Process(delayL, delayR, masterL, masterR, Block);

                    for (int i = 0; i < Block; i++)
                    {
                        float g = gain * Fade(blockStart + i);
                        // A gentle high-pass well below hearing keeps any offset (saturated kicks, pulse waves) out of the mix.
                        float l = masterL[i], r = masterR[i];
                        dcL += (l - dcL) * DcCoefficient;
                        dcR += (r - dcR) * DcCoefficient;
                        masterL[i] = (l - dcL) * g;
                        masterR[i] = (r - dcR) * g;
                    }

                    ReadOnlySpan<float> output;
                    if (limit)
                    {
                        limiter.Process(masterL, masterR, limited);
                        if (!primed) { primed = true; continue; } // the limiter's first block is its look-ahead
                        output = limited;
                    }
                    else
                    {
                        for (int i = 0; i < Block; i++) { limited[2 * i] = masterL[i]; limited[2 * i + 1] = masterR[i]; }
                        output = limited;
                    }
                    long outStart = limit ? blockStart - Block : blockStart;
                    int frames = (int)Math.Min(Block, to - outStart);
                    if (frames <= 0) { more = false; break; }
                    output[..(frames * 2)].CopyTo(chunk.AsSpan(chunkFrames * 2));
                    chunkFrames += frames;
                    // The opening is handed over in small pieces, so the start of a song is playable within a few milliseconds.
                    bool opening = outStart - from < Chunk;
                    if (chunkFrames == Chunk || (opening && (outStart == from || chunkFrames >= FirstChunk)))
                    {
                        sink(chunk.AsSpan(0, chunkFrames * 2));
                        chunkFrames = 0;
                    }
                }
                if (!more) break;
                playing?.Wait(cancellation);
                playing = null;
                current = following;
            }
            if (chunkFrames > 0) sink(chunk.AsSpan(0, chunkFrames * 2));
        }
        finally
        {
            // A stripe still being played writes only into buffers nobody reads; let it finish before they go.
            if (playing is { IsCompleted: false }) playing.ContinueWith(static _ => { }, TaskScheduler.Default).Wait();
        }
    }

    /// <summary>One stripe's part buses: what each part played into each block, and where its kicks fell.</summary>
    private sealed class Stripe
    {
        public const int MaxBlocks = Chunk / Block * 2;
        public readonly float[][] Left = new float[s_parts][];
        public readonly float[][] Right = new float[s_parts][];
        public readonly bool[][] Used = new bool[s_parts][];
        public readonly int[] KickAt = new int[MaxBlocks];
        public long Start;
        public int Blocks;

        public Stripe()
        {
            for (int p = 0; p < s_parts; p++)
            {
                Left[p] = new float[MaxBlocks * Block];
                Right[p] = new float[MaxBlocks * Block];
                Used[p] = new bool[MaxBlocks];
            }
        }
    }

    /// <summary>One part's sounding voices, and those that start in the stripe being prepared (with their block).</summary>
    private sealed class PartVoices
    {
        public readonly List<Voice> Sounding = new();
        public readonly List<(int Block, Voice Voice)> Waiting = new();

        /// <summary>Plays the part into its bus of <paramref name="stripe"/>, block by block, as the one-by-one walk would.</summary>
        public void Play(Stripe stripe, int part)
        {
            var left = stripe.Left[part];
            var right = stripe.Right[part];
            var used = stripe.Used[part];
            Array.Clear(left, 0, stripe.Blocks * Block);
            Array.Clear(right, 0, stripe.Blocks * Block);
            Array.Clear(used, 0, stripe.Blocks);
            int waiting = 0;
            for (int b = 0; b < stripe.Blocks; b++)
            {
                while (waiting < Waiting.Count && Waiting[waiting].Block == b) Sounding.Add(Waiting[waiting++].Voice);
                long blockStart = stripe.Start + (long)b * Block;
                for (int v = 0; v < Sounding.Count; v++)
                {
                    var voice = Sounding[v];
                    int offset = (int)Math.Max(0, voice.Start - blockStart);
                    voice.Render(left, right, b * Block + offset, Block - offset);
                    used[b] = true;
                    if (voice.Done) Sounding.RemoveAt(v--);
                }
            }
            Waiting.Clear();
        }
    }

    private int FirstEventAt(long frame)
    {
        int lo = 0, hi = _events.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) / 2;
            if (_events[mid].Start < frame) lo = mid + 1; else hi = mid;
        }
        return lo;
    }

    private Voice? MakeVoice(NoteEvent e, float previousNote, uint seed)
    {
        SynthPatch? patch = e.Part switch
        {
            Part.Bass => _score.BassPatch,
            Part.Pad => _padVoice,
            Part.Lead => _score.LeadPatch,
            Part.Arp => _score.ArpPatch,
            Part.Stab => _score.StabPatch,
            _ => null,
        };
        if (patch is not null)
        {
            float scale = e.Part == Part.Arp ? Brightness(e.Start) : 1f;
            return new SynthVoice(patch, e.Note, e.Velocity, e.Length, previousNote, scale);
        }
        return e.Part is Part.Bass or Part.Pad or Part.Lead or Part.Arp or Part.Stab
            ? null
            : new DrumVoice(e.Part, _score.Kit, e.Velocity, e.Length, seed);
    }

    private (float Reverb, float Delay, float Duck) Sends(Part part)
    {
        var kit = _score.Kit;
        SynthPatch? patch = part switch
        {
            Part.Bass => _score.BassPatch,
            Part.Pad => _score.PadPatch,
            Part.Lead => _score.LeadPatch,
            Part.Arp => _score.ArpPatch,
            Part.Stab => _score.StabPatch,
            _ => null,
        };
        if (patch is not null) return (patch.Reverb, patch.Delay, patch.Duck);
        return part switch
        {
            Part.Snare or Part.Clap => (kit.SnareReverb, 0f, 0f),
            Part.Crash or Part.Riser => (0.35f, 0.15f, 0f),
            Part.Vinyl or Part.Kick => (0f, 0f, 0f),
            _ => (kit.Reverb, 0f, 0f),
        };
    }

    /// <summary>How open the pad and arpeggio filters are: closed at the start of the intro, opening through builds.</summary>
    private float Brightness(long frame)
    {
        var section = SectionAt(frame);
        if (section is null) return 1f;
        float p = section.Progress(frame);
        return section.Kind switch
        {
            SectionKind.Intro => 0.2f + 0.8f * p * p,
            SectionKind.Build => 0.45f + 0.55f * p,
            SectionKind.Break => 0.6f,
            SectionKind.Outro => 1f - 0.55f * p,
            _ => 1f,
        };
    }

    private SongSection? SectionAt(long frame)
    {
        foreach (var s in _sections)
            if (frame < s.EndFrame) return s;
        return _sections.Count > 0 ? _sections[^1] : null;
    }

    /// <summary>A 20 ms fade-in against a click at the start, and a fade-out over the last seconds so the song lands softly at its exact end.</summary>
    private float Fade(long frame)
    {
        const float fadeIn = 0.02f * Dsp.Rate;
        if (frame < fadeIn) return frame / fadeIn;
        float fadeOut = (float)Math.Min(4.0 * Dsp.Rate, 2 * 4 * _beatFrames);
        long left = _frameCount - frame;
        if (left >= fadeOut) return 1f;
        if (left <= 0) return 0f;
        float x = left / fadeOut;
        return x * x;
    }
}
