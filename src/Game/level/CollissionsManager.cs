using Platform.Physics;
using Platform.Storage;

/// <summary>
/// The level's rules as the car meets them: knocks cost a star (at most one a second), running
/// out of stars fails the level (mode 1: refills and hands over to the checkpoint respawn), light
/// obstacles are pushed, and the finish trigger completes the level 3 s after it is entered.
/// </summary>
public class CollissionsManager : Behaviour, ICollisionEnterHandler, ITriggerEnterHandler
{
    public const string CONTAINER = Tags.Container;
    public const string BARREL = Tags.Barrel;
    public const string CONCRETE_BARRIER = Tags.ConcreteBarrier;
    public const string CONE = Tags.Cone;
    public const string POL = Tags.Pole;
    public const string LONG_BARRIER = Tags.LongBarrier;
    public const string COLOR_BARRIER = Tags.ColorBarrier;
    public const string FINISH_POINT = Tags.Finish;
    public const string MOVEABLE_BARRIER = Tags.ObstacleLayer;
    public const string GROUND = Tags.Ground;
    public const string MODE_NUMBER_KEY = StoredKeys.Mode;

    public const int StartStars = 3;

    /// <summary>Seconds after a counted knock during which further knocks cost nothing.</summary>
    public const float KnockInterval = 1f;

    /// <summary>Drag that stops the car when the level ends or fails.</summary>
    public const float StopDrag = 100f;

    /// <summary>Seconds from entering the finish to the complete call.</summary>
    public const float CompleteDelay = 3f;

    /// <summary>Share of the contact impulse handed back to a light obstacle, against it.</summary>
    public const float PushFactor = -0.01f;

    public int _stars = StartStars;
    public Rigidbody? _rigidbody;
    public float _collisionTime;

    // The knock's log lines, made once rather than formatted at each knock.
    private readonly string[] _starLines = { "<color=red>stars = 0 </color>", "<color=red>stars = 1 </color>", "<color=red>stars = 2 </color>", "<color=red>stars = 3 </color>" };

    private readonly WaitForSeconds _completeDelay = new(CompleteDelay);
    private readonly CompleteAfterDelay _complete;

    public CollissionsManager() => _complete = new CompleteAfterDelay(this);

    protected override void Awake() => _rigidbody = GetComponent<Rigidbody>();

    protected override void Start() => _collisionTime = Time.GameTime - 2f;

    public void OnCollisionEnter(Collision collision)
    {
        var other = collision.GameObject;
        if (Time.GameTime - _collisionTime > KnockInterval && !other.CompareTag(GROUND)) Knock(other);
        // Light obstacles (cones, long barriers) are pushed on every contact.
        if (LevelTemplates.BodyForTag(other.Tag) != null) AddRigidBody(true, collision);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag(FINISH_POINT))
        {
            Stop();
            LevelEvents.Raise(LevelEvent.Finish);
            // A second entry while the first still waits runs its own (rare, so it may allocate).
            StartRoutine(_complete.IsRunning ? new CompleteAfterDelay(this) : _complete);
        }
        if (other.CompareTag(MOVEABLE_BARRIER))
        {
            Log.Info("Triggered with ObstacleLayer tag");
            if (Time.GameTime - _collisionTime > KnockInterval) Knock(other.GameObject);
        }
    }

    public void AddRigidBody(bool isAdd, Collision collision)
    {
        if (!isAdd) return;
        var other = collision.GameObject;
        var body = other.GetComponent<Rigidbody>();
        if (body == null) return;
        if (LevelTemplates.BodyForTag(other.Tag) is { } values) SetObstacle(body, values);
        body.AddForce(collision.Impulse * PushFactor, ForceMode.Impulse);
    }

    private void Knock(GameObject obstacle)
    {
        _collisionTime = Time.GameTime;
        ObstacleAnimation.Flash(obstacle);
        _stars--;
        Device.Vibrate();
        LevelEvents.Raise(LevelEvent.Knock);
        if (_stars is >= 0 and <= StartStars) Log.Info(_starLines[_stars]);
        else Log.Info("<color=red>stars = {0} </color>", _stars);
        if (_stars > 0) return;
        EndRun();
    }

    /// <summary>The car has left the level (fallen off or driven past its bounds): the level fails as with no stars left.</summary>
    public void LeftLevel()
    {
        Log.Info("The car left the level");
        if (Prefs.GetInt(MODE_NUMBER_KEY, 0) != 1) _stars = 0;
        EndRun();
    }

    /// <summary>Mode 1 refills the stars and hands over to the checkpoint respawn; the other modes fail the level.</summary>
    private void EndRun()
    {
        if (Prefs.GetInt(MODE_NUMBER_KEY, 0) == 1)
        {
            if (_rigidbody != null) _rigidbody.Drag = StopDrag;
            var input = CarInptController.instance;
            if (input != null) input.CanControl = false;
            _stars = StartStars;
            if (input != null) input.handbrakeInput = true;
            UIManager.Instance?.FadeInPanelFailState();
        }
        else
        {
            Stop();
            UIManager.Instance?.ShowFailUI();
        }
    }

    private void Stop()
    {
        if (_rigidbody != null) _rigidbody.Drag = StopDrag;
        var input = CarInptController.instance;
        if (input == null) return;
        input.CanControl = false;
        input.handbrakeInput = true;
    }

    /// <summary>Confetti at the finish, the complete call <see cref="CompleteDelay"/> seconds later; kept, so the finish allocates nothing.</summary>
    private sealed class CompleteAfterDelay(CollissionsManager rules) : RestartableRoutine
    {
        protected override bool Resume()
        {
            if (Step == 0)
            {
                UIManager.Instance?.PlayConfettiFx();
                return Wait(rules._completeDelay, 1);
            }
            UIManager.Instance?.ShowComplete(rules._stars);
            return false;
        }
    }

    private static void SetObstacle(Rigidbody body, ObstacleBody values)
    {
        body.Mass = values.Mass;
        body.Drag = values.Drag;
        body.AngularDrag = values.AngularDrag;
    }
}
