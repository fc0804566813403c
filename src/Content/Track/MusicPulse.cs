using System.Numerics;
using Floatline.Game.Audio;
using Floatline.Game.Core;
using Floatline.Game.Player;
using Floatline.Platform;
using Floatline.Platform.Particles;
using Floatline.Platform.Rendering;

namespace Floatline.Content.Track;

/// <summary>
/// The world moving with the music, for every song: the track's stripes and rails glow on each beat, coins
/// shimmer with it, the sky and fog lean brighter in loud sections and dimmer in quiet ones, and a drop is
/// felt with a burst of sparks round the rider and a kick of the camera. Gameplay is untouched. With
/// "reduced motion" on there are no kicks and no large flashes. The shared materials it changes are put
/// back when the scene ends.
/// </summary>
public sealed class MusicPulse : Component
{
    public const string ReducedMotionKey = Game.Core.ProgressKeys.ReducedMotion;

    public Material? coinMaterial;

    [NotCopied] private MusicPulseState? _state;
    [NotCopied] private ThemeWorld? _world;
    [NotCopied] private readonly List<(Material Material, Color Emission)> _restore = new();
    [NotCopied] private ParticleEffect? _burst;

    /// <summary>The state driving the world (none before the song's analysis is known).</summary>
    public MusicPulseState? State => _state;

    protected override void Update()
    {
        if (_state is null)
        {
            var analysis = GameManager.instance?.curMap?.analysis;
            if (analysis is null) return;
            _state = new MusicPulseState(analysis) { ReducedMotion = Game.Core.Progress.Of(Runtime).ReducedMotion };
            if (coinMaterial is not null) _restore.Add((coinMaterial, coinMaterial.Emission));
        }
        if (_burst is null) MakeBurst();
        if (_world is null)
        {
            _world = Runtime.FindFirst<ThemeWorld>();
            if (_world?.Look is null) { _world = null; return; }
            foreach (var m in _world.Glow) _restore.Add((m, m.Emission));
        }

        var song = AudioManager.instance?.song;
        if (song is null || !song.IsPlaying) return;
        // The heard song, not the mixer's play head (which runs a device latency ahead), with the
        // player's audio offset: the world pulses on the beat the player hears, with the ride.
        var clock = Runtime.Audio.SongClock;
        _state.Advance(ReferenceEquals(clock.Source, song) ? clock.Time : song.Time);
        Apply(_state, _world);
    }

    private void Apply(MusicPulseState state, ThemeWorld world)
    {
        float pulse = state.Pulse;
        foreach (var (material, emission) in _restore)
        {
            if (ReferenceEquals(material, coinMaterial))
                material.Emission = Add(emission, material.Color * (0.08f + 0.3f * pulse));
            else
                material.Emission = Add(emission, Color.Lerp(material.Color, Color.White, 0.4f) * (0.7f * pulse));
        }

        if (world.BaseLook is { } from && world.Look is { } look)
        {
            // Loud passages lean the sky brighter and warmer, quiet ones dimmer; the fog follows.
            float lift = (state.Energy - 0.5f) * 0.5f;
            var warm = Color.FromHex("#ffe2f2");
            look.SkyTop = lift >= 0 ? Color.Lerp(from.SkyTop, warm, lift * 0.6f) : from.SkyTop * (1 + lift * 0.5f);
            var horizon = lift >= 0 ? Color.Lerp(from.SkyHorizon, warm, lift * 0.5f) : from.SkyHorizon * (1 + lift * 0.35f);
            if (state.Flash) horizon = Color.Lerp(horizon, Color.White, 0.25f);
            look.SkyHorizon = horizon;
            look.FogColor = lift >= 0 ? Color.Lerp(from.FogColor, warm, lift * 0.4f) : from.FogColor * (1 + lift * 0.35f);
            look.FogEnd = from.FogEnd * (0.9f + 0.25f * state.Energy);
        }

        if (state.DropStarted)
        {
            Burst();
            if (!state.ReducedMotion) Runtime.Cameras.Shake(0.12f, 0.4f);
        }
    }

    private void Burst()
    {
        MakeBurst();
        _burst?.Play();
    }

    /// <summary>The sparks round the rider, made once the rider is there (before the ride, so a first drop makes nothing), with room for their particles.</summary>
    private void MakeBurst()
    {
        var rider = Player.Instance;
        if (rider is null) return;
        if (_burst is null)
        {
            var obj = new SceneObject("DropBurst", rider.Transform);
            obj.Transform.LocalPosition = new Vector3(0, 0.8f, 0);
            _burst = obj.AddComponent<ParticleEffect>();
            _burst.PlayOnEnable = false;
            _burst.Bursts.Add(new ParticleBurst
            {
                Count = 48, Lifetime = 0.9f, Speed = 6f, SpeedJitter = 2f, Spread = 80f, Gravity = 4f,
                StartColor = Color.FromHex("#fff6a8"), EndColor = Color.FromHex("#ff7ab8").WithAlpha(0f), StartSize = 0.16f, EndSize = 0.04f,
            });
            _burst.Reserve();
        }
    }

    private static Color Add(Color a, Color b) => new(Math.Min(1, a.R + b.R), Math.Min(1, a.G + b.G), Math.Min(1, a.B + b.B), a.A);

    protected override void OnDestroy()
    {
        foreach (var (material, emission) in _restore) material.Emission = emission;
        _restore.Clear();
    }
}
