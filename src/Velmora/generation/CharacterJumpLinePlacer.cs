using System.Numerics;
using R3;
using Velmora.Engine.Core;
using Velmora.Engine.Platform;
using Velmora.Engine.Rendering;
using Velmora.Events;
using Velmora.Services;

namespace Velmora;

/// <summary>
/// Leaves a short-lived line in the world wherever the character jumps, jumps again or starts a quick landing:
/// a copy of <see cref="sourceLine"/> made from <see cref="lineTemplate"/> where the source is. A jump's line
/// stands <see cref="JumpLineHeight"/> tall from where it was; the other lines keep the shape the source's ground
/// controller gives them in their first frame. Each goes after <see cref="LineSeconds"/>; copies are reused, so a
/// run makes only as many as are ever shown at once.
/// </summary>
public sealed class CharacterJumpLinePlacer : Behaviour
{
    public const float LineSeconds = 5f;
    public const float JumpLineHeight = 5f;

    // The log texts, made once.
    private const string JumpTrigger = "Line placer trigger: " + VelmoraEvents.CharacterJump;
    private const string SecondJumpTrigger = "Line placer trigger: " + VelmoraEvents.CharacterSecondJump;
    private const string QuickLandTrigger = "Line placer trigger: " + VelmoraEvents.CharacterQuickLandBegin;

    /// <summary>The line that travels with the character; its object may carry a <see cref="PositionGroundLineController"/>.</summary>
    public LineRenderer? sourceLine;

    /// <summary>What each copy is made from: an object with a line renderer, and a ground controller if the source has one.</summary>
    public Template? lineTemplate;

    public readonly CompositeDisposable disposeBag = [];

    private readonly List<PlacedLine> placed = [];
    private readonly Stack<GameObject> free = new();

    /// <summary>Lines shown now.</summary>
    public int PlacedCount => placed.Count;

    protected override void OnEnable()
    {
        if (ServiceContainer.Shared.events is not { } events)
        {
            return;
        }
        Observable.Merge(
                events.OnEventRx(VelmoraEvents.CharacterJump),
                events.OnEventRx(VelmoraEvents.CharacterSecondJump),
                events.OnEventRx(VelmoraEvents.CharacterQuickLandBegin))
            .Subscribe(this, static (content, self) => self.Place(content.EventName))
            .AddTo(disposeBag);
    }

    protected override void OnDisable() => disposeBag.Clear();

    protected override void Update()
    {
        double now = Host.Time.TimeSinceStartup;
        long frame = Host.Time.FrameCount;
        for (int i = placed.Count - 1; i >= 0; i--)
        {
            PlacedLine line = placed[i];
            if (line.Copy.IsDestroyed)
            {
                placed.RemoveAt(i);
                continue;
            }
            if (now >= line.DueTime)
            {
                line.Copy.SetActive(false);
                free.Push(line.Copy);
                placed.RemoveAt(i);
                continue;
            }
            if (line.FreezeFrame >= 0 && frame >= line.FreezeFrame && line.Copy.GetComponent<PositionGroundLineController>() is { } controller)
            {
                // Its controller has set it once from the source's two objects; it stays as it is now.
                controller.Enabled = false;
                placed[i] = line with { FreezeFrame = -1 };
            }
        }
    }

    private void Place(string eventName)
    {
        Log.Info(eventName switch
        {
            VelmoraEvents.CharacterJump => JumpTrigger,
            VelmoraEvents.CharacterSecondJump => SecondJumpTrigger,
            _ => QuickLandTrigger,
        });
        if (sourceLine is null || sourceLine.IsDestroyed || lineTemplate is null)
        {
            return;
        }
        GameObject copy = TakeCopy();
        copy.Transform.Position = sourceLine.Transform.Position;
        PositionGroundLineController? controller = copy.GetComponent<PositionGroundLineController>();
        if (copy.GetComponentInChildren<LineRenderer>() is { } line)
        {
            line.useWorldSpace = true;
            line.points.Clear();
            for (int i = 0; i < sourceLine.PointCount; i++)
            {
                line.points.Add(sourceLine.GetWorldPoint(i));
            }
            if (eventName == VelmoraEvents.CharacterJump && line.points.Count >= 2)
            {
                line.points[1] = line.points[0] + new Vector3(0f, JumpLineHeight, 0f);
            }
        }
        long freezeFrame = -1;
        if (controller is not null)
        {
            if (eventName == VelmoraEvents.CharacterJump)
            {
                controller.Enabled = false;
            }
            else
            {
                PositionGroundLineController? source = sourceLine.GetComponent<PositionGroundLineController>();
                controller.start = source?.start;
                controller.end = source?.end;
                controller.Enabled = true;
                freezeFrame = Host.Time.FrameCount + 1;
            }
        }
        placed.Add(new PlacedLine(copy, Host.Time.TimeSinceStartup + LineSeconds, freezeFrame));
    }

    private GameObject TakeCopy()
    {
        while (free.TryPop(out GameObject? reused))
        {
            if (!reused.IsDestroyed)
            {
                reused.SetActive(true);
                return reused;
            }
        }
        return Host.Instantiate(lineTemplate!);
    }

    private readonly record struct PlacedLine(GameObject Copy, double DueTime, long FreezeFrame);
}
