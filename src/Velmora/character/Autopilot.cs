using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Physics;
using Velmora.Engine.UI;
using Velmora.ObstacleSequenceCanvas;
using Velmora.Services;

namespace Velmora;

/// <summary>
/// Plays the game by itself, through the same calls as the on-screen controls: inside a marker's column it
/// presses the marker's action (jump, second jump or quick landing) as the character reaches the marker's point;
/// with no marker to go by it jumps, as a cautious player would, when an obstacle comes up just ahead. It also
/// answers the feedback request with "Maybe later", starts the run from the menu, and runs again after a crash.
/// It lives across scene loads and finds each new track's player, chain and director.
/// </summary>
public sealed class Autopilot : Behaviour
{
    public const string FeedbackAnswer = "Maybe later";
    public const string RunButtonName = "RunButton";

    /// <summary>Seconds after a crash before the next run.</summary>
    public float retryDelay = 1f;

    /// <summary>Seconds of running ahead within which an obstacle without a marker makes the autopilot jump.</summary>
    public float cautiousLookAhead = 0.32f;

    /// <summary>Seconds of running ahead within which a marker's point is waited for instead of playing cautiously.</summary>
    public float markerLookAhead = 0.5f;

    /// <summary>How far past a marker's point its action is still tried.</summary>
    private const float PassedMargin = 0.5f;

    private static readonly int obstacleMask = Layers.MaskOf(Layers.Obstacle);

    private readonly List<Button> buttons = [];
    private SpecialPointWorldMarker? actedOn;
    private ThirdPersonCharacterControllerGUI? controller;
    private ThirdPersonCharacter? motor;
    private ObstacleSequenceChain? chain;
    private RunDirector? director;
    private Scene? trackScene;
    private float crashedFor;

    /// <summary>Actions pressed because a marker asked for them.</summary>
    public int MarkerActions { get; private set; }

    /// <summary>Jumps made with no marker to go by.</summary>
    public int CautiousJumps { get; private set; }

    protected override void Awake() => Host.Scenes.DontDestroyOnLoad(GameObject);

    protected override void Update()
    {
        AnswerFeedbackRequest();
        FindTrack();
        if (director is null || director.IsDestroyed)
        {
            return;
        }
        if (director.Session is null)
        {
            PressRun();
            return;
        }
        if (!director.IsOver)
        {
            crashedFor = 0f;
            return;
        }
        crashedFor += Host.Time.DeltaTime;
        if (crashedFor >= retryDelay)
        {
            crashedFor = 0f;
            director.Retry();
        }
    }

    // Before the controller's own step, so what it presses acts in this step.
    protected override void FixedUpdate()
    {
        if (controller is null || controller.IsDestroyed || motor is null || !controller.IsRunning || controller.IsDead)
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
            bool ready = (marker.isInside || marker.GetComponent<BoxCollider>() is null)
                && (marker.SpecialPoint.type == PointType.Jump) == !motor.IsAirborne;
            if (ready && !ReferenceEquals(marker, actedOn) && marker.SpecialPoint.worldPosition.Z - position.Z <= stepRun * 0.5f)
            {
                // Once per marker: a second press would be another jump.
                actedOn = marker;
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

    private bool ObstacleAhead(Vector3 position, float speed)
    {
        Vector3 from = position + new Vector3(0f, 0.3f, 0f);
        return Host.Physics.Raycast(from, Vector3.UnitZ, (speed * cautiousLookAhead) + 0.5f, obstacleMask, QueryTriggerInteraction.Ignore, out _);
    }

    private void AnswerFeedbackRequest()
    {
        if (Host.UI.Popups.Current is not { IsShown: true, IsClosed: false } popup)
        {
            return;
        }
        for (int i = 0; i < popup.buttonLabels.Count && i < popup.buttons.Count; i++)
        {
            if (popup.buttonLabels[i].text == FeedbackAnswer)
            {
                popup.buttons[i].Click();
                return;
            }
        }
    }

    // The menu's run button, while the menu shows it.
    private void PressRun()
    {
        foreach (GameObject root in Host.Scenes.ActiveScene.RootObjects)
        {
            buttons.Clear();
            root.CollectInChildren(buttons);
            foreach (Button button in buttons)
            {
                if (button.GameObject.Name == RunButtonName)
                {
                    button.Click();
                    return;
                }
            }
        }
    }

    // Once per track scene: its player, chain and director.
    private void FindTrack()
    {
        Scene active = Host.Scenes.ActiveScene;
        if (ReferenceEquals(active, trackScene) && director is { IsDestroyed: false })
        {
            return;
        }
        trackScene = active;
        director = Host.FindObjectOfType<RunDirector>();
        chain = Host.FindObjectOfType<ObstacleSequenceChain>();
        controller = director?.player;
        motor = controller?.character;
    }
}
