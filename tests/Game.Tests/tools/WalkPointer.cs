using CarController;
using Platform.Input;

namespace Game.Tests.tools;

/// <summary>What the driver wants this frame: pedals as on/off, steering from -1 (left) to 1 (right).</summary>
public readonly record struct WalkDrive(bool Gas, bool Brake, float Steer)
{
    /// <summary>Steering below this is left alone (the keys and the stick steer on or off).</summary>
    public const float DeadBand = 0.25f;

    public static readonly WalkDrive Idle = new(false, false, 0f);
}

/// <summary>
/// The mouse's one pointer on the on-screen controls. It can hold one thing at a time, so the driving
/// takes turns: the brake first, then the wheel when the car rolls fast enough to turn while coasting,
/// then the gas pedal. The wheel is held on one side of its top (right for right turns) and turned by
/// moving round its centre, so every move turns it by the angle moved.
/// </summary>
public sealed class WalkPointer
{
    /// <summary>Speed (m/s) above which steering takes the pointer from the gas pedal.</summary>
    public const float CoastSteerSpeed = 1.2f;

    /// <summary>The wheel turns to any angle, so it steers finer than the keys' dead band.</summary>
    public const float SteerDeadBand = 0.1f;

    /// <summary>Degrees the pointer moves round the wheel per frame at most.</summary>
    public const float WheelStep = 30f;

    /// <summary>How far round from the top the pointer may go (the wheel turns up to this).</summary>
    public const float WheelReach = 170f;

    private enum Holding
    {
        Nothing,
        Gas,
        Brake,
        WheelRight,
        WheelLeft,
    }

    private readonly WalkHands _hands;
    private Holding _holding;
    private Vector2 _at;
    private Vector2 _wheelCentre;
    private float _wheelRadius;
    private float _angle;
    private bool _upThisFrame;

    internal WalkPointer(WalkHands hands) => _hands = hands;

    public bool IsHeld => _holding != Holding.Nothing;

    /// <summary>Lets go; the next press waits a frame so the game sees a new press.</summary>
    public void Release()
    {
        if (_holding == Holding.Nothing) return;
        _hands.Emit(new InputScriptEvent(_hands.Stamp, InputScriptEventKind.PointerUp, Position: _at));
        _holding = Holding.Nothing;
        _upThisFrame = true;
    }

    public void BeginFrame() => _upThisFrame = false;

    /// <summary>A click's release went out this frame: the next press waits a frame too.</summary>
    internal void MarkUp() => _upThisFrame = true;

    /// <summary>True while a release made this frame keeps the pointer up.</summary>
    public bool JustReleased => _upThisFrame;

    public void Drive(WalkDrive want, float speed, MobileButtons controls)
    {
        var steer = MathF.Abs(want.Steer) > SteerDeadBand;
        Holding next;
        if (want.Brake) next = Holding.Brake;
        else if (steer && (speed > CoastSteerSpeed || !want.Gas)) next = want.Steer > 0 ? Holding.WheelRight : Holding.WheelLeft;
        else if (want.Gas) next = Holding.Gas;
        else next = Holding.Nothing;

        if (next != _holding)
        {
            if (_holding != Holding.Nothing)
            {
                Release();
                return;
            }
            if (_upThisFrame || _hands.ClickPending) return;
            switch (next)
            {
                case Holding.Gas: Down(WalkHands.Centre(controls.StaticGasButton!)); break;
                case Holding.Brake: Down(WalkHands.Centre(controls.brakeButton!)); break;
                case Holding.WheelRight:
                case Holding.WheelLeft:
                    _angle = next == Holding.WheelRight ? 5f : -5f;
                    var rect = controls.steeringWheel!.UI_Element!.RectTransform.GetWindowRect();
                    _wheelCentre = new Vector2(rect.X + rect.Width * 0.5f, rect.Y + rect.Height * 0.5f);
                    _wheelRadius = MathF.Min(rect.Width, rect.Height) * 0.3f;
                    Down(WheelPoint(_angle));
                    break;
            }
            _holding = next;
            return;
        }
        if (_holding is Holding.WheelRight or Holding.WheelLeft)
        {
            var wheel = controls.steeringWheel!;
            var target = Math.Clamp(want.Steer, -1f, 1f) * wheel.maximumSteeringAngle;
            var delta = Math.Clamp(target - wheel.wheelAngle, -WheelStep, WheelStep);
            var angle = _holding == Holding.WheelRight ? Math.Clamp(_angle + delta, 5f, WheelReach) : Math.Clamp(_angle + delta, -WheelReach, -5f);
            if (MathF.Abs(angle - _angle) < 0.5f) return;
            _angle = angle;
            _at = WalkHands.Round(WheelPoint(_angle));
            _hands.Emit(new InputScriptEvent(_hands.Stamp, InputScriptEventKind.PointerMove, Position: _at));
        }
    }

    /// <summary>A click somewhere (a button): only when nothing is held.</summary>
    public bool TryClick(Vector2 at)
    {
        if (_holding != Holding.Nothing)
        {
            Release();
            return false;
        }
        if (_upThisFrame || _hands.ClickPending) return false;
        _hands.Click(at);
        return true;
    }

    private void Down(Vector2 at)
    {
        _at = WalkHands.Round(at);
        _hands.Emit(new InputScriptEvent(_hands.Stamp, InputScriptEventKind.PointerDown, Position: _at));
    }

    /// <summary>A point on the wheel <paramref name="degrees"/> round from its top, clockwise, in window pixels.</summary>
    private Vector2 WheelPoint(float degrees)
    {
        var r = degrees * MathF.PI / 180f;
        return _wheelCentre + new Vector2(MathF.Sin(r), -MathF.Cos(r)) * _wheelRadius;
    }
}
