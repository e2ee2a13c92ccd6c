using R3;
using Velmora.Engine.Physics;
using Velmora.RageLevels;

namespace Velmora.Services;

/// <summary>
/// Measures the player's forward running speed every frame while the character is alive and on the ground,
/// smoothed over the last <see cref="Samples"/> frames, for the obstacle layout. −1 means no speed is known: no
/// run yet, the character dead or in the air, measuring just restarted, or too few samples.
/// </summary>
public sealed class PlayerVelocityComputer
{
    public const int Samples = 20;
    public const float Unknown = -1f;
    public const float TooFewSamples = -3f;

    /// <summary>How long after the character comes back to life (or measuring restarts) the dead state clears.</summary>
    public static readonly TimeSpan AliveDelay = TimeSpan.FromSeconds(1);

    private readonly RunSessionManager sessionManager;
    // No equality check: every published value reaches the listeners, repeats and −1 included.
    private readonly ReactiveProperty<float> currentVelocity = new(Unknown, equalityComparer: null);
    private readonly CompositeDisposable disposableBag = [];

    public PlayerVelocityComputer(RunSessionManager sessionManager)
    {
        this.sessionManager = sessionManager ?? throw new ArgumentNullException(nameof(sessionManager));
        this.sessionManager.CurrentAndNewSession()
            .Where(static session => session is not null)
            .Select(this, static (session, self) => self.HandleSession(session!))
            .Switch()
            .Subscribe(this, static (velocity, self) => self.currentVelocity.Value = velocity)
            .AddTo(disposableBag);
        currentVelocity
            .Subscribe(this, static (velocity, self) => self.VelocityChanged?.Invoke(velocity))
            .AddTo(disposableBag);
    }

    /// <summary>Called with every value published, repeats and −1 included.</summary>
    public event Action<float>? VelocityChanged;

    /// <summary>World units per second along the run axis, or −1 when unknown.</summary>
    public float CurrentVelocity => currentVelocity.Value;

    /// <summary>
    /// The session's measured speeds above 0, from its begin on; every restart of measuring and every suspension
    /// (dead or airborne) publishes −1 directly. A player without a body, motor or controller yields nothing.
    /// </summary>
    public Observable<float> HandleSession(RunSession session)
    {
        ArgumentNullException.ThrowIfNull(session);
        return session.OnBeginRx()
            .Select(this, static (begun, self) => self.FollowCharacter(begun))
            .Switch();
    }

    /// <summary>
    /// One smoothed forward speed of <paramref name="body"/> per rendered frame while <paramref name="suspended"/> is
    /// false: the last moving average over the latest <see cref="Samples"/> samples taken since it last changed, or
    /// −3 until that many are taken. Nothing while suspended or before the first suspension value.
    /// </summary>
    public Observable<float> ComputeVelocity(Rigidbody body, Observable<bool> suspended)
    {
        ArgumentNullException.ThrowIfNull(body);
        ArgumentNullException.ThrowIfNull(suspended);
        return Observable.Create<float, (Rigidbody Body, Observable<bool> Suspended)>((body, suspended), static (observer, state) =>
        {
            var window = new VelocityWindow(state.Body, observer);
            IDisposable gate = state.Suspended.Subscribe(window, static (isSuspended, window) => window.Restart(isSuspended));
            IDisposable frames = Observable.EveryUpdate(state.Body.Host.FrameProvider).Subscribe(window, static (_, window) => window.Sample());
            return Disposable.Combine(gate, frames);
        });
    }

    private Observable<float> FollowCharacter(RunSession session)
    {
        if (session.Player.GetComponent<Rigidbody>() is not { } body
            || body.GetComponent<ThirdPersonCharacter>() is not { } motor
            || motor.GetComponent<ThirdPersonCharacterControllerGUI>() is not { } controller)
        {
            return Observable.Empty<float>();
        }
        // Suspended at once (publishing −1) whenever measuring restarts, then the latest dead and airborne states.
        Observable<bool> suspended = Observable.Create<bool, (IRageLevelTracker Tracker, ThirdPersonCharacter Motor, ThirdPersonCharacterControllerGUI Controller)>(
                (session.RageLevelTracker, motor, controller),
                static (observer, state) => new Suspension(state.Tracker, state.Motor, state.Controller, observer).Start())
            .Do(this, static (isSuspended, self) =>
            {
                if (isSuspended)
                {
                    self.currentVelocity.Value = Unknown;
                }
            });
        return ComputeVelocity(body, suspended).Where(static velocity => velocity > 0);
    }

    /// <summary>
    /// Whether measuring is suspended, for one run. Measuring restarts with the current rung and with every change
    /// of rung: suspended at once, then, once both are known again, true while the character is dead or in the air.
    /// Dead counts at once; alive again only <see cref="AliveDelay"/> (scaled time) after the latest crash, revive
    /// or restart. Everything is set up here once, so a change of rung or a jump allocates nothing.
    /// </summary>
    private sealed class Suspension
    {
        private readonly IRageLevelTracker tracker;
        private readonly ThirdPersonCharacter motor;
        private readonly ThirdPersonCharacterControllerGUI controller;
        private readonly Observer<bool> observer;
        private readonly ITimer aliveTimer;
        private readonly Action<IRageLevel?, IRageLevel?> onLevelChange;
        private readonly Action onDeadChange;
        private readonly Action onAirborneChange;

        // The latest values since the last restart; none until each has come.
        private bool? dead;
        private bool? airborne;

        public Suspension(IRageLevelTracker tracker, ThirdPersonCharacter motor, ThirdPersonCharacterControllerGUI controller, Observer<bool> observer)
        {
            this.tracker = tracker;
            this.motor = motor;
            this.controller = controller;
            this.observer = observer;
            aliveTimer = controller.Host.ScaledTimeProvider.CreateTimer(static self => ((Suspension)self!).BecameAlive(), this, Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            onLevelChange = (_, _) => Restart();
            onDeadChange = DeadChanged;
            onAirborneChange = AirborneChanged;
        }

        public IDisposable Start()
        {
            Restart();
            tracker.OnLevelChange += onLevelChange;
            controller.onObstacleHit.AddListener(onDeadChange);
            controller.onRevive.AddListener(onDeadChange);
            motor.onLand.AddListener(onAirborneChange);
            motor.onHeavyLand.AddListener(onAirborneChange);
            motor.onJump.AddListener(onAirborneChange);
            return Disposable.Create(this, static self => self.Stop());
        }

        private void Stop()
        {
            aliveTimer.Dispose();
            tracker.OnLevelChange -= onLevelChange;
            controller.onObstacleHit.RemoveListener(onDeadChange);
            controller.onRevive.RemoveListener(onDeadChange);
            motor.onLand.RemoveListener(onAirborneChange);
            motor.onHeavyLand.RemoveListener(onAirborneChange);
            motor.onJump.RemoveListener(onAirborneChange);
        }

        // Both states are read afresh, dead first: a combination comes once dead is known again.
        private void Restart()
        {
            aliveTimer.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
            dead = null;
            airborne = null;
            observer.OnNext(true);
            DeadChanged();
            airborne = motor.IsAirborne;
            Combine();
        }

        // Every crash and revive counts, even a repeat; the latest one decides and cancels a pending return to life.
        private void DeadChanged()
        {
            if (controller.IsDead)
            {
                aliveTimer.Change(Timeout.InfiniteTimeSpan, Timeout.InfiniteTimeSpan);
                dead = true;
                Combine();
            }
            else
            {
                aliveTimer.Change(AliveDelay, Timeout.InfiniteTimeSpan);
            }
        }

        private void BecameAlive()
        {
            dead = false;
            Combine();
        }

        // Repeats of the same flight state are left out.
        private void AirborneChanged()
        {
            bool isAirborne = motor.IsAirborne;
            if (airborne == isAirborne)
            {
                return;
            }
            airborne = isAirborne;
            Combine();
        }

        private void Combine()
        {
            if (dead is bool isDead && airborne is bool isAirborne)
            {
                observer.OnNext(isDead || isAirborne);
            }
        }
    }

    /// <summary>The samples of one measurement, kept in place so that sampling allocates nothing.</summary>
    private sealed class VelocityWindow(Rigidbody body, Observer<float> observer)
    {
        private readonly double[] samples = new double[Samples];
        private readonly double[] averages = new double[Samples];
        private bool measuring;
        private int count;

        public void Restart(bool isSuspended)
        {
            measuring = !isSuspended;
            count = 0;
        }

        public void Sample()
        {
            if (!measuring || body.IsDestroyed)
            {
                return;
            }
            if (count == Samples)
            {
                Array.Copy(samples, 1, samples, 0, Samples - 1);
                count--;
            }
            samples[count++] = body.Velocity.Z;
            if (count < Samples)
            {
                observer.OnNext(TooFewSamples);
                return;
            }
            EMAExtenstion.EMA(samples, Samples, averages);
            observer.OnNext((float)averages[^1]);
        }
    }
}
