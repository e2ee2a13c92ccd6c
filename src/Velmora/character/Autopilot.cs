using System.Numerics;
using Velmora.Assets;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.Engine.UI;
using Velmora.ObstacleSequenceCanvas;
using Velmora.Services;
using Velmora.Services.Ads;
using Velmora.UI;

namespace Velmora;

/// <summary>
/// Plays the game by itself, through the same calls and buttons a player uses. Inside a marker's column it
/// presses the marker's action (jump from the ground, second jump or quick landing in the air) as the character
/// reaches the marker's point; with no marker to go by it jumps, as a cautious player would, when an obstacle comes
/// up just ahead. Given a <see cref="stintSeconds"/>, it stops pressing after that much running until the character
/// crashes, so the screens after a crash get played too; by default it plays every run for as long as it can. Around the run it presses what a player would, each after a moment to
/// look: the feedback request gets "Maybe later", the menu's run button starts the run, a crash is revived for
/// coins when the run's coins cover it, else by the rewarded advert when one is ready (skipped as soon as the
/// card allows), else declined; the scores screen retries, saving the score, and the leaderboard shown after the
/// upload is closed. On a track without those screens a crashed character is revived. It lives across scene loads
/// and finds each new gameplay scene through its injector. A switches its jumping off and on.
/// </summary>
public sealed class Autopilot : Behaviour, IWorldShiftReceiver
{
    public const string FeedbackAnswer = "Maybe later";
    public const string RunButtonName = "RunButton";

    /// <summary>Real seconds the menu waits for a player before the autopilot starts the run.</summary>
    public float startDelay = 2f;

    /// <summary>Real seconds the autopilot looks at a screen, popup or advert after a crash before pressing on it.</summary>
    public float answerDelay = 1f;

    /// <summary>Seconds of running, from a run's start or a revive, after which it lets the character crash.</summary>
    public float stintSeconds = float.PositiveInfinity;

    /// <summary>Seconds of running ahead within which an obstacle without a marker makes the autopilot jump.</summary>
    public float cautiousLookAhead = 0.32f;

    /// <summary>Seconds of running ahead within which a marker's point is waited for instead of playing cautiously.</summary>
    public float markerLookAhead = 0.5f;

    public bool jumping = true;

    /// <summary>How far past a marker's point its action is still tried.</summary>
    private const float PassedMargin = 0.5f;

    private const float LookHeight = 0.3f;

    private static readonly int obstacleMask = Layers.MaskOf(Layers.Obstacle);

    private readonly List<Button> buttons = [];
    private SpecialPointWorldMarker? actedOn;
    // Where the marker acted on stood: a marker back from the pool at another point is another marker.
    private Vector3 actedOnPoint;
    private Injector? injector;
    private ThirdPersonCharacterControllerGUI? controller;
    private ThirdPersonCharacter? motor;
    private ObstacleSequenceChain? chain;
    private Button? wanted;
    private Button? pressed;
    private double waited;
    private float stint;
    private float deadFor;

    /// <summary>Actions pressed because a marker asked for them.</summary>
    public int MarkerActions { get; private set; }

    /// <summary>Jumps made with no marker to go by.</summary>
    public int CautiousJumps { get; private set; }

    /// <summary>The point last acted on is a marker's world point, which moves with the world.</summary>
    public void OnWorldShifted(Vector3 offset) => actedOnPoint += offset;

    protected override void Awake() => Host.Scenes.DontDestroyOnLoad(GameObject);

    protected override void Update()
    {
        if (Host.Input.GetKeyDown(Key.A))
        {
            jumping = !jumping;
        }
        FindTrack();
        if (AnswerFeedback())
        {
            return;
        }
        // A button stays pressed until it has gone away once, so a screen still showing is not answered twice.
        if (pressed is not null && (pressed.IsDestroyed || !pressed.IsActiveAndEnabled))
        {
            pressed = null;
        }
        Button? next = NextButton(out float delay);
        if (!ReferenceEquals(next, wanted))
        {
            wanted = next;
            waited = 0;
        }
        if (next is not null)
        {
            waited += Host.Time.UnscaledDeltaTime;
            if (waited >= delay)
            {
                wanted = null;
                pressed = next;
                next.Click();
            }
            return;
        }
        ReviveWithoutScreens();
    }

    // Before the controller's own step, so what it presses acts in this step.
    protected override void FixedUpdate()
    {
        if (controller is null || controller.IsDestroyed || motor is null || !controller.IsRunning || controller.IsDead)
        {
            stint = 0f;
            return;
        }
        stint += Host.Time.FixedDeltaTime;
        if (!jumping || stint >= stintSeconds)
        {
            return;
        }
        Vector3 position = motor.Transform.Position;
        float speed = MathF.Max(0f, motor.GetComponent<Rigidbody>()!.Velocity.Z);
        float stepRun = speed * Host.Time.FixedDeltaTime;
        if (NextMarker(position.Z, (speed * markerLookAhead) + 1f) is { } marker)
        {
            // The point is where the simulated path begins the action: act on the step that reaches it, inside
            // the marker's column once it has one (a player sees the post before its column is there), a jump
            // from the ground and the other actions in the air.
            bool ready = (marker.isInside || !marker.HasColumn)
                && (marker.SpecialPoint.type == PointType.Jump) == !motor.IsAirborne;
            bool actedOnIt = ReferenceEquals(marker, actedOn) && marker.SpecialPoint.worldPosition == actedOnPoint;
            if (ready && !actedOnIt && marker.SpecialPoint.worldPosition.Z - position.Z <= stepRun * 0.5f)
            {
                // Once per marker: a second press would be another jump.
                actedOn = marker;
                actedOnPoint = marker.SpecialPoint.worldPosition;
                Act(marker.SpecialPoint.type);
            }
            return;
        }
        if (!motor.IsAirborne && ObstacleAhead(position, speed))
        {
            CautiousJumps++;
            controller.Jump();
        }
    }

    private void Act(PointType type)
    {
        MarkerActions++;
        if (type == PointType.Land)
        {
            controller!.Land();
        }
        else
        {
            controller!.Jump();
        }
    }

    /// <summary>The nearest marker still waiting whose point is at most <paramref name="ahead"/> in front and not yet passed.</summary>
    private SpecialPointWorldMarker? NextMarker(float z, float ahead)
    {
        if (chain is null || chain.IsDestroyed)
        {
            return null;
        }
        SpecialPointWorldMarker? best = null;
        List<ObstacleSequence> sequences = chain.sequences;
        for (int s = 0; s < sequences.Count; s++)
        {
            if (sequences[s].IsDestroyed)
            {
                continue;
            }
            IReadOnlyList<GameObject> markers = sequences[s].Markers;
            for (int m = 0; m < markers.Count; m++)
            {
                if (markers[m].IsDestroyed || markers[m].GetComponent<SpecialPointWorldMarker>() is not { state: SpecialPointWorldMarker.State.Idle } marker)
                {
                    continue;
                }
                float pointZ = marker.SpecialPoint.worldPosition.Z;
                if (pointZ >= z - PassedMargin && pointZ <= z + ahead && (best is null || pointZ < best.SpecialPoint.worldPosition.Z))
                {
                    best = marker;
                }
            }
        }
        return best;
    }

    private bool ObstacleAhead(Vector3 position, float speed) =>
        Host.Physics.Raycast(position + new Vector3(0f, LookHeight, 0f), Vector3.UnitZ, (speed * cautiousLookAhead) + PlayerTemplate.CapsuleRadius, obstacleMask, QueryTriggerInteraction.Ignore, out _);

    /// <summary>What a player would press now, and after how many real seconds of looking; null for nothing.</summary>
    private Button? NextButton(out float delay)
    {
        delay = answerDelay;
        if (Host.UI.Popups.Current is { IsClosed: false } popup)
        {
            return popup.IsShown ? Answer(popup) : null;
        }
        // Nothing but the run's own controls is there to press while the character runs.
        if (controller is { IsDestroyed: false, IsRunning: true, IsDead: false })
        {
            return null;
        }
        // The advert covers the revive screen until it ends; it is skipped once it lets itself be.
        if (Find(AdvertCard.SkipButtonName) is { } skip)
        {
            return Usable(skip);
        }
        if (Find(LocalLeaderboardView.CloseButtonName) is { } close)
        {
            return Usable(close);
        }
        if (controller is { IsDestroyed: false, IsDead: true } && Find(RunFlowScreens.DontReviveButton) is { } dontRevive)
        {
            return Usable(Find(RunFlowScreens.ReviveForCoinsButton)) ?? Usable(Find(RunFlowScreens.ReviveForAdButton)) ?? Usable(dontRevive);
        }
        if (Find(RunFlowScreens.RetryButton) is { } retry)
        {
            return Usable(retry);
        }
        delay = startDelay;
        return controller is { IsDestroyed: false, IsRunning: false } ? Usable(Find(RunButtonName)) : null;
    }

    private Button? Usable(Button? button) => button is { interactable: true } && !ReferenceEquals(button, pressed) ? button : null;

    // The question whether to save a score gets "Yes", a failed upload's notice "Ok"; other popups are the player's.
    private static Button? Answer(Popup popup)
    {
        bool saving = popup.message?.text == ScoresViewModel.SaveQuestion;
        for (int i = 0; i < popup.buttonLabels.Count && i < popup.buttons.Count; i++)
        {
            string label = popup.buttonLabels[i].text;
            if ((saving && label == ScoresViewModel.Yes) || (!saving && label == RunSession.UploadErrorButton && popup.buttons.Count == 1))
            {
                return popup.buttons[i];
            }
        }
        return null;
    }

    // The feedback request is answered at once: it comes at start-up, before anything is played.
    private bool AnswerFeedback()
    {
        if (Host.UI.Popups.Current is not { IsShown: true, IsClosed: false } popup)
        {
            return false;
        }
        for (int i = 0; i < popup.buttonLabels.Count && i < popup.buttons.Count; i++)
        {
            if (popup.buttonLabels[i].text == FeedbackAnswer)
            {
                popup.buttons[i].Click();
                return true;
            }
        }
        return false;
    }

    // A track without the revive screen gets its crashed character back after the same look.
    private void ReviveWithoutScreens()
    {
        deadFor = controller is { IsDestroyed: false, IsDead: true } ? deadFor + Host.Time.UnscaledDeltaTime : 0f;
        if (deadFor >= answerDelay && !HasButton(RunFlowScreens.DontReviveButton))
        {
            deadFor = 0f;
            controller!.Revive();
        }
    }

    // Every button a player can press is under a canvas: the screens, popups, the advert and the leaderboard.
    private Button? Find(string name) => Host.UI.Find(name)?.GetComponent<Button>() is { IsActiveAndEnabled: true } button ? button : null;

    // Whether any scene has a button of that name, shown or not: the screens live with the services, kept across
    // scenes, or beside the track.
    private bool HasButton(string name)
    {
        IReadOnlyList<Scene> scenes = Host.Scenes.LoadedScenes;
        for (int i = 0; i <= scenes.Count; i++)
        {
            Scene scene = i < scenes.Count ? scenes[i] : Host.Scenes.KeepScene;
            IReadOnlyList<GameObject> roots = scene.RootObjects;
            for (int r = 0; r < roots.Count; r++)
            {
                buttons.Clear();
                roots[r].CollectInChildren(buttons, includeInactive: true);
                foreach (Button button in buttons)
                {
                    if (button.GameObject.Name == name)
                    {
                        return true;
                    }
                }
            }
        }
        return false;
    }

    // Once per gameplay scene: its character and chain, as its injector names them.
    private void FindTrack()
    {
        if (ReferenceEquals(Injector.current, injector))
        {
            return;
        }
        injector = Injector.current;
        chain = injector?.obstacleSequenceChain as ObstacleSequenceChain;
        controller = injector?.player;
        motor = controller?.character;
        actedOn = null;
        stint = 0f;
        deadFor = 0f;
    }
}
