using System.Collections;
using System.Numerics;
using Floatline.Game.Core;
using Floatline.Platform;
using Floatline.Platform.Rendering;
using Floatline.Platform.Routines;
using Floatline.Platform.Tweening;
using Floatline.Platform.UI;

namespace Floatline.Game.UI;

// The in-run display and controls: ready state, tap to play, pause and resume, score with its
// multiplier and combo captions, coins, keys, and the progress bar whose stars announce the pool.
public partial class UIController
{
    public SceneObject? playPanel;
    public Image? playImage;
    public SceneObject? handButton;
    public SceneObject? handImage;
    /// <summary>How to steer and pause, on the ready screen of a player's first <see cref="HelpRuns"/> runs.</summary>
    public SceneObject? helpLine;
    public const int HelpRuns = 3;
    public SceneObject? playSettingBtn, playPauseBtn;
    public SceneObject? pausePanel;
    public Image? pauseImage;
    public Text? scoreText;
    public SceneObject? missText, goodText, verygoodText, greatText, excellentText, perfectText;
    public Tween? tween0, tween1, tween2, tween3, tween4, tween5;
    public Text? playCoinsText;
    public Image[] keys = Array.Empty<Image>();
    public Sprite? yellowKey, grayKey;
    public Slider? starSlider;
    public Image[] stars = Array.Empty<Image>();
    public Sprite? yellowStar, grayStar;
    public SceneObject? swimmingPool;
    /// <summary>The run's score, counted in the run's tally.</summary>
    public int score
    {
        get => RunReport.Current.Tally.Score;
        set => RunReport.Current.Tally.Score = value;
    }
    public int combo = 1;
    public bool isCombo = true;
    public bool isPerfect;
    /// <summary>The balance shown during a run: saved coins at the start plus the run's (from the tally).</summary>
    public int playCoin => RunReport.Current.Tally.Balance;

    /// <summary>Stars reached in this run, counted in the run's tally.</summary>
    public int currentStar
    {
        get => RunReport.Current.Tally.Stars;
        set => RunReport.Current.Tally.Stars = value;
    }
    public bool leftRight = true;

    public static readonly Color whiteTransparent = Color.FromBytes(255, 255, 255, 0);
    public static readonly Color grayTransparent = Color.FromBytes(70, 70, 70, 180);
    public static readonly Color blackTransparent = Color.FromBytes(0, 0, 0, 150);

    private static readonly Vector3 PunchSmall = new(1.1f, 1.1f, 0f);

    public void OnPlayerStart()
    {
        if (helpLine is { ActiveSelf: true }) Progress.Of(Runtime).SteerHelpRuns++;
        SetColor(playImage, whiteTransparent);
        Show(handButton, false);
        Show(playSettingBtn, false);
        Show(playPauseBtn, true);
    }

    public void OnPlayerPause()
    {
        Show(playPauseBtn, false);
        Show(pausePanel, true);
        ShowPauseProgress();
        if (pauseImage is { } image)
            Runtime.Tweens.TweenColor(() => image.Color, c => image.Color = c, grayTransparent, 1f, image).SetRealTime();
    }

    public void OnPlayerResume()
    {
        SetColor(playImage, whiteTransparent);
        Show(handButton, false);
        Show(playPauseBtn, true);
    }

    public void OnPlayerContinue() => OnPlayerResume();

    /// <summary>The tap-to-play button: what it posts depends on the run state.</summary>
    public void StartPlay()
    {
        switch (GameManager.Instance!.gameState)
        {
            case GameState.ReadyPlay: this.PostEvent(EventID.OnPlayerStart); break;
            case GameState.Pausing: this.PostEvent(EventID.OnPlayerResume); break;
            case GameState.WaitingContinue: this.PostEvent(EventID.OnPlayerContinue); break;
        }
    }

    public void Pause()
    {
        // A combo caption caught mid-punch would stay frozen over the pause card.
        SetFalseText();
        this.PostEvent(EventID.OnPlayerPause);
        Runtime.Clock.TimeScale = 0;
    }

    public void Resume()
    {
        Show(pausePanel, false);
        SetColor(pauseImage, whiteTransparent);
        Show(handButton, true);
        SetColor(playImage, blackTransparent);
        StartRoutine(HandAnimation());
    }

    /// <summary>Puts the HUD in its ready state at the start of a run.</summary>
    public void ShowReadyHud()
    {
        Show(playPanel, true);
        SetColor(playImage, blackTransparent);
        Show(playSettingBtn, true);
        Show(playPauseBtn, false);
        Show(pausePanel, false);
        SetColor(pauseImage, whiteTransparent);
        Show(handButton, true);
        Show(helpLine, Progress.Of(Runtime).SteerHelpRuns < HelpRuns);
        RunReport.Current.Tally.Start(Progress.Of(Runtime).Coins);
        SetText(playCoinsText, playCoin);
        SetText(scoreText, score);
        combo = 1;
        StartRoutine(HandAnimation());
        ResetStar();
        CheckKey();
    }

    /// <summary>
    /// A point: the score goes up by 5 × the multiplier at once; the score text punches (one punch at a time,
    /// waited for), then the multiplier's caption shows and the multiplier grows (up to 5).
    /// </summary>
    public IEnumerator ChangeScore() => (_scoreSteps.Count > 0 ? _scoreSteps.Pop() : new ScoreSteps(this)).Begin();

    /// <summary>Shows caption <paramref name="c"/> (0: a miss) with a punch, then hides it; the perfect caption plays its punch again while it shows.</summary>
    public IEnumerator ShowCombo(int c) => (_comboSteps.Count > 0 ? _comboSteps.Pop() : new ComboSteps(this)).Begin(c);

    // The steps of a point and of a caption, written out so each is reused: a point makes no routine body,
    // routine, wait or tween once the first few have run.
    [NotCopied] private readonly Stack<ScoreSteps> _scoreSteps = new();
    [NotCopied] private readonly Stack<ComboSteps> _comboSteps = new();

    /// <summary>Makes the steps of a few points and captions at once ahead (with the scene), so the run's first ones make nothing.</summary>
    private void PrepareHudSteps()
    {
        while (_scoreSteps.Count < 2) _scoreSteps.Push(new ScoreSteps(this));
        // A caption shows longer than points come: three may show at once on a run of quick points.
        while (_comboSteps.Count < 4) _comboSteps.Push(new ComboSteps(this));
        ReserveRoutines(8);
    }
    [NotCopied] private Tween? _scorePunch;

    private sealed class ScoreSteps(UIController ui) : IEnumerator
    {
        private int _step;

        public object? Current { get; private set; }

        public ScoreSteps Begin()
        {
            _step = 0;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            switch (_step)
            {
                case 0:
                    ui.score += 5 * ui.combo;
                    SetText(ui.scoreText, ui.score);
                    if (ui.scoreText is not null) ui.scoreText.Transform.LocalScale = Vector3.One;
                    if (ui.isCombo)
                    {
                        ui.isCombo = false;
                        if (ui.scoreText is not null)
                        {
                            ui.Runtime.Tweens.Recycle(ui._scorePunch);
                            Current = ui._scorePunch = ui.scoreText.Transform.PunchScale(PunchSmall, 0.2f, 1, 0f);
                            _step = 1;
                            return true;
                        }
                        ui.isCombo = true;
                    }
                    return Combo();
                case 1:
                    ui.isCombo = true;
                    return Combo();
                case 2:
                    _step = 3;
                    Current = null;
                    ui._scoreSteps.Push(this);
                    return false;
                default:
                    return false;
            }
        }

        private bool Combo()
        {
            ui.StartPooledRoutine(ui.ShowCombo(ui.combo));
            if (ui.combo < 5) ui.combo++;
            Current = null;
            _step = 2;
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }

    private sealed class ComboSteps(UIController ui) : IEnumerator
    {
        private int _step;
        private int _c;
        private SceneObject? _caption;

        public object? Current { get; private set; }

        public ComboSteps Begin(int c)
        {
            _c = c;
            _step = 0;
            _caption = null;
            Current = null;
            return this;
        }

        public bool MoveNext()
        {
            var caption = _caption;
            switch (_step)
            {
                case 0:
                    caption = _caption = ui.Caption(_c);
                    if (caption is null) return Then(9, null);
                    ui.SetFalseText();
                    caption.SetActive(true);
                    if (_c < 5)
                    {
                        caption.Transform.LocalScale = Vector3.One;
                        return Then(1, null);
                    }
                    if (ui.isPerfect && ui.tween5 is { } running)
                    {
                        running.Restart(includeDelay: true);
                        ui.isPerfect = true;
                        return Then(5, running);
                    }
                    caption.Transform.LocalScale = Vector3.One;
                    return Then(4, null);
                case 1:
                {
                    // This caption's last punch is over (its routine waited for it): it is made into this one.
                    ui.Runtime.Tweens.Recycle(ui.CaptionTween(_c));
                    var tween = caption!.Transform.PunchScale(PunchSmall, 0.4f, 1, 0f);
                    ui.SetCaptionTween(_c, tween);
                    return Then(2, tween);
                }
                case 2:
                    caption!.SetActive(false);
                    return Then(9, null);
                case 4:
                {
                    ui.Runtime.Tweens.Recycle(ui.tween5);
                    var tween = caption!.Transform.PunchScale(PunchSmall, 0.4f, 1, 0f);
                    ui.tween5 = tween;
                    ui.isPerfect = true;
                    return Then(5, tween);
                }
                case 5:
                    caption!.SetActive(false);
                    ui.isPerfect = false;
                    return Then(9, null);
                case 9:
                    _step = 10;
                    Current = null;
                    _caption = null;
                    ui._comboSteps.Push(this);
                    return false;
                default:
                    return false;
            }
        }

        private bool Then(int step, object? wait)
        {
            _step = step;
            Current = wait;
            return true;
        }

        public void Reset() => throw new NotSupportedException();
    }

    public void PunchCoinText()
    {
        RunReport.Current.Tally.Coins++;
        SetText(playCoinsText, playCoin);
        if (playCoinsText is null) return;
        // One punch, played again from its start for each coin (it springs back to that scale): a coin
        // makes no routine, wait or tween.
        var target = playCoinsText.Transform;
        if (_coinPunch is { } punch && ReferenceEquals(punch.Target, target))
        {
            punch.Restart();
            if (!punch.IsComplete) return;
        }
        target.LocalScale = Vector3.One;
        _coinPunch = target.PunchScale(new Vector3(0.5f, 0.5f, 0f), 0.2f, 1, 0f);
    }

    [NotCopied]
    private Tween? _coinPunch;

    public void OnPlayerHitKey()
    {
        if (!Progress.Of(Runtime).AddKey()) return;
        CheckKey();
    }

    public void CheckKey()
    {
        int held = Progress.Of(Runtime).Keys;
        for (int i = 0; i < keys.Length; i++) keys[i].Sprite = i < held ? yellowKey : grayKey;
    }

    /// <summary>Runs on each change of the progress bar: at most one star per call, the pool from 0.98.</summary>
    public void ChangeStar()
    {
        float v = starSlider?.Value ?? 0f;
        switch (currentStar)
        {
            case 0 when v >= 0.33f:
                SetStar(0);
                currentStar = 1;
                break;
            case 1 when v >= 0.66f:
                SetStar(1);
                currentStar = 2;
                break;
            case 2 when v >= 0.98f:
                swimmingPool?.SetActive(true);
                if (v >= 1.0f)
                {
                    this.PostEvent(EventID.OnPlayerEnterPool);
                    SetStar(2);
                    currentStar = 3;
                }
                break;
        }
    }

    public void ResetStar()
    {
        currentStar = 0;
        for (int i = 0; i < stars.Length; i++)
        {
            stars[i].Sprite = grayStar;
            if (i < bigStarsWin.Length) bigStarsWin[i].Sprite = bigGrayStar;
            if (i < bigStarsGameOver.Length) bigStarsGameOver[i].Sprite = bigGrayStar;
        }
    }

    public void SetFalseText()
    {
        for (int c = 0; c <= 5; c++) Caption(c)?.SetActive(false);
    }

    public IEnumerator HandAnimation()
    {
        const float sway = 100f;
        while (handButton is not null && handButton.ActiveInHierarchy)
        {
            if (handImage?.GetComponent<RectTransform>() is { } hand)
            {
                float scale = hand.Canvas?.Scale ?? 1f;
                float half = (int)Runtime.Input.ScreenSize.X / 2;
                float step = 10f / scale;
                if (leftRight)
                {
                    hand.AnchoredPosition += new Vector2(step, 0);
                    if (hand.Position.X >= sway + half) leftRight = false;
                }
                else
                {
                    hand.AnchoredPosition -= new Vector2(step, 0);
                    if (hand.Position.X <= half - sway) leftRight = true;
                }
            }
            yield return Wait.RealSeconds(0.02f);
        }
    }

    private void SetStar(int index)
    {
        if (index < stars.Length) stars[index].Sprite = yellowStar;
    }

    private SceneObject? Caption(int c) => c switch
    {
        0 => missText, 1 => goodText, 2 => verygoodText, 3 => greatText, 4 => excellentText, 5 => perfectText, _ => null,
    };

    private Tween? CaptionTween(int c) => c switch
    {
        0 => tween0, 1 => tween1, 2 => tween2, 3 => tween3, 4 => tween4, _ => null,
    };

    private void SetCaptionTween(int c, Tween tween)
    {
        switch (c)
        {
            case 0: tween0 = tween; break;
            case 1: tween1 = tween; break;
            case 2: tween2 = tween; break;
            case 3: tween3 = tween; break;
            case 4: tween4 = tween; break;
        }
    }

    private static void Show(SceneObject? obj, bool shown) => obj?.SetActive(shown);

    private static void SetColor(Graphic? graphic, Color color)
    {
        if (graphic is not null) graphic.Color = color;
    }

    private static void SetText(Text? text, int value)
    {
        text?.SetNumber(value);
    }
}
