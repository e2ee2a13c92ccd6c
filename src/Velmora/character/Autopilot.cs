using System.Numerics;
using Velmora.Assets;
using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.Physics;
using Velmora.Engine.UI;
using Velmora.ObstacleSequenceCanvas;
using Velmora.UI;

namespace Velmora;

/// <summary>
/// Plays the game by itself, through the same calls and buttons a player uses. Inside a marker's column it
/// presses the marker's action (jump from the ground, second jump or quick landing in the air) as the character
/// reaches the marker's point; with no marker to go by it jumps, as a cautious player would, when an obstacle comes
/// up just ahead. Around the run it answers the feedback request with "Maybe later", starts the run from the menu
/// when nobody has for a moment, and after a crash declines the revive and retries from the scores screen without
/// saving (or, on a track without those screens, revives the character). It lives across scene loads and finds
/// each new gameplay scene through its injector. A switches its jumping off and on.
/// </summary>
public sealed class Autopilot : Behaviour
{
    public const string FeedbackAnswer = "Maybe later";
    public const string RunButtonName = "RunButton";

    /// <summary>Real seconds the menu waits for a player before the autopilot starts the run.</summary>
    public float startDelay = 2f;

    /// <summary>Scaled seconds a crashed character lies before the autopilot moves on.</summary>
    public float retryDelay = 1f;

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
    private double waited;
    private float deadFor;

    /// <summary>Actions pressed because a marker asked for them.</summary>
    public int MarkerActions { get; private set; }

    /// <summary>Jumps made with no marker to go by.</summary>
    public int CautiousJumps { get; private set; }

    protected override void Awake() => Host.Scenes.DontDestroyOnLoad(GameObject);

    protected override void Update()
    {
        if (Host.Input.GetKeyDown(Key.A))
        {
            jumping = !jumping;
        }
        AnswerPopup();
        FindTrack();
        if (controller is null || controller.IsDestroyed)
        {
            return;
        }
        if (!controller.IsRunning)
        {
            // The delay counts while the menu's run button can be pressed, so a player always gets that long.
            if (Find(RunButtonName, activeOnly: true) is { interactable: true } run)
            {
                waited += Host.Time.UnscaledDeltaTime;
                if (waited >= startDelay)
                {
                    waited = 0;
                    run.Click();
                }
            }
            return;
        }
        waited = 0;
        deadFor = controller.IsDead ? deadFor + Host.Time.DeltaTime : 0f;
        if (deadFor >= retryDelay)
        {
            deadFor = 0f;
            MoveOnFromCrash();
        }
    }

    // Before the controller's own step, so what it presses acts in this step.
    protected override void FixedUpdate()
    {
        if (!jumping || controller is null || controller.IsDestroyed || motor is null || !controller.IsRunning || controller.IsDead)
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

    // Declines the revive, then retries from the scores screen; a track without those screens gets its character revived.
    private void MoveOnFromCrash()
    {
        if (Host.UI.Popups.Current is { IsClosed: false } || Press(RunFlowScreens.DontReviveButton) || Press(RunFlowScreens.RetryButton))
        {
            return;
        }
        if (!HasButton(RunFlowScreens.DontReviveButton))
        {
            controller!.Revive();
        }
    }

    // The feedback request gets "Maybe later", the question whether to save a score "No".
    private void AnswerPopup()
    {
        if (Host.UI.Popups.Current is not { IsShown: true, IsClosed: false } popup)
        {
            return;
        }
        for (int i = 0; i < popup.buttonLabels.Count && i < popup.buttons.Count; i++)
        {
            if (popup.buttonLabels[i].text is FeedbackAnswer or ScoresViewModel.No)
            {
                popup.buttons[i].Click();
                return;
            }
        }
    }

    /// <summary>Clicks the active button of that name on any screen; false when there is none.</summary>
    private bool Press(string name)
    {
        if (Find(name, activeOnly: true) is not { } button)
        {
            return false;
        }
        button.Click();
        return true;
    }

    private bool HasButton(string name) => Find(name, activeOnly: false) is not null;

    // The screens live with the services, kept across scenes, or beside the track.
    private Button? Find(string name, bool activeOnly)
    {
        IReadOnlyList<Scene> scenes = Host.Scenes.LoadedScenes;
        for (int i = 0; i <= scenes.Count; i++)
        {
            Scene scene = i < scenes.Count ? scenes[i] : Host.Scenes.KeepScene;
            IReadOnlyList<GameObject> roots = scene.RootObjects;
            for (int r = 0; r < roots.Count; r++)
            {
                buttons.Clear();
                roots[r].CollectInChildren(buttons, includeInactive: !activeOnly);
                foreach (Button button in buttons)
                {
                    if (button.GameObject.Name == name && (!activeOnly || button.IsActiveAndEnabled))
                    {
                        return button;
                    }
                }
            }
        }
        return null;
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
        waited = 0;
        deadFor = 0f;
    }
}
