using System.Numerics;
using Floatline.Game.Core;
using Floatline.Platform;
using Floatline.Platform.Input;
using Floatline.Platform.Splines;

namespace Floatline.Game.Player;

/// <summary>
/// Turns finger drags into the rider's sideways place in the trough. The rider rides a circular arc of
/// radius <see cref="radiant"/>: moving sideways also lifts it up the wall and rolls it to lie on the
/// surface. The result goes into the offsets of the rider's follower, so forward and sideways motion stay
/// independent. Inert unless the run is playing.
/// On the desktop the keyboard (Left/Right, A/D, the d-pad) and the gamepad's left stick move the same
/// offset within the same limits: a held key reaches the limit in <see cref="KeyTravelTime"/> and
/// glides back to the centre when released; the stick aims at its share of the limit.
/// </summary>
public class InputHandler : Component
{
    /// <summary>How far below the spline the rider sits at the trough's centre.</summary>
    public const float CentreDepth = 0.06f;

    public SplineFollower? follower;
    public Touch touch;
    /// <summary>Lateral units per screen width of drag, before smoothing.</summary>
    public float turnSpeed = 3f;
    public float offsetX;
    public float offsetY;
    /// <summary>Radius of the trough's cross-section; at least 1, the widest limit, so the lift stays defined.</summary>
    public float radiant = 1f;

    /// <summary>Seconds a held steering key takes from the centre to the limit, and back when let go.</summary>
    public const float KeyTravelTime = 0.3f;
    // Set while keys or the stick steer, so letting go returns to the centre; a drag clears it and
    // keeps its place, as a finger does.
    private bool _keySteered;

    protected override void Start() => this.RegisterListener(EventID.OnPlayerRevive, _ => OnPlayerRevive());

    /// <summary>A revived rider starts again at the centre of the track.</summary>
    public void OnPlayerRevive()
    {
        _keySteered = false;
        offsetX = 0;
        offsetY = -CentreDepth;
    }

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (gm is null || gm.gameState != GameState.Playing) return;
        var input = Runtime.Input;
        if (input.TouchCount > 0)
        {
            touch = input.GetTouch(0);
            if (touch.Phase == TouchPhase.Moved && touch.DeltaPosition.X != 0)
            {
                _keySteered = false;
                Drag(touch.DeltaPosition.X, input.ScreenSize.X, gm.isInPipe);
            }
        }
        KeyAndStick(SteerAxis(input), Runtime.Clock.DeltaTime, gm.isInPipe);
        LiftAndTilt(gm.isInPipe);
    }

    /// <summary>Right and left limits of the lateral offset for where the rider is.</summary>
    public static (float right, float left) Limits(GameState isInPipe) => isInPipe switch
    {
        GameState.InPipe => (0.5f, -0.5f),
        GameState.Fly => (1f, -1f),
        _ => (0.3f, -0.3f),
    };

    /// <summary>One moving-touch frame: half way towards the dragged place, clamped only in the drag's direction.</summary>
    internal void Drag(float dx, float screenWidth, GameState isInPipe)
    {
        if (offsetX < -1f || offsetX > 1f || screenWidth <= 0) return;
        var (right, left) = Limits(isInPipe);
        if (dx > 0) offsetX = Lerp(offsetX, MathF.Min(right, offsetX + turnSpeed * dx / screenWidth), 0.5f);
        else if (dx < 0) offsetX = Lerp(offsetX, MathF.Max(left, offsetX + turnSpeed * dx / screenWidth), 0.5f);
    }

    /// <summary>
    /// The keyboard's and gamepad's steering this frame, −1 (full left) .. 1 (full right): the stick
    /// when it is off centre, else the held keys (both directions held cancel out).
    /// </summary>
    public static float SteerAxis(InputState input)
    {
        if (input.StickX != 0) return input.StickX;
        float axis = 0;
        if (input.IsHeld(Key.Right) || input.IsHeld(Key.D) || input.IsHeld(Key.PadRight)) axis += 1;
        if (input.IsHeld(Key.Left) || input.IsHeld(Key.A) || input.IsHeld(Key.PadLeft)) axis -= 1;
        return axis;
    }

    /// <summary>
    /// One frame of key or stick steering: <paramref name="axis"/> × the limit on that side is the aim;
    /// the offset moves towards it by at most the limit's width per <see cref="KeyTravelTime"/>. With no
    /// axis after key steering the aim is the centre. Never passes a limit a drag could not.
    /// </summary>
    internal void KeyAndStick(float axis, float dt, GameState isInPipe)
    {
        if (axis == 0 && !_keySteered) return;
        if (offsetX < -1f || offsetX > 1f || !(dt > 0)) return;
        var (right, left) = Limits(isInPipe);
        float aim = axis > 0 ? axis * right : axis < 0 ? -axis * left : 0f;
        float step = MathF.Max(right, -left) / KeyTravelTime * dt;
        offsetX = aim > offsetX ? MathF.Min(aim, offsetX + step) : MathF.Max(aim, offsetX - step);
        _keySteered = axis != 0 || offsetX != 0;
    }

    /// <summary>Height on the trough's arc and the roll that lays the rider on it; level in flight.</summary>
    internal void LiftAndTilt(GameState isInPipe)
    {
        if (isInPipe == GameState.Fly)
        {
            offsetY = -CentreDepth;
            if (follower is null) return;
            follower.Offset = new Vector2(offsetX, offsetY);
            follower.RotationOffset = Vector3.Zero;
            return;
        }
        float ratio = offsetX / radiant;
        offsetY = radiant * (1f - MathF.Sqrt(1f - ratio * ratio)) - CentreDepth;
        if (follower is null) return;
        follower.Offset = new Vector2(offsetX, offsetY);
        var rot = follower.RotationOffset;
        follower.RotationOffset = rot with { Z = MathF.Asin(follower.Offset.X / radiant) * 180f / 3.1415927f };
    }

    private static float Lerp(float a, float b, float t) => a + (b - a) * t;
}
