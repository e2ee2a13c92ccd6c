using System.Numerics;
using Velmora.Engine.Core;
using Velmora.Engine.Hosting;
using Velmora.Engine.Rendering;
using Velmora.Engine.UI;

namespace Velmora;

/// <summary>
/// The on-screen controls of a run: a jump button in the lower right and a quick-land button in the lower left,
/// each calling the player's controller through its click reaction.
/// </summary>
public static class TrackControls
{
    public const string JumpButton = "JumpButton";
    public const string LandButton = "LandButton";

    /// <summary>Under the game's screens, which cover the run when they show.</summary>
    public const int CanvasSortOrder = 10;

    private static readonly Vector2 buttonSize = new(200, 120);
    private static readonly Color jumpColor = new(90, 200, 120);
    private static readonly Color landColor = new(236, 146, 86);

    /// <summary>A canvas holding the two buttons, bound to <paramref name="controller"/>.</summary>
    public static Canvas Build(EngineHost host, ThirdPersonCharacterControllerGUI controller)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(controller);
        Canvas canvas = UIBuilder.Canvas("Run Controls", host, CanvasSortOrder);
        Button jump = Corner(canvas, JumpButton, "Jump", jumpColor, right: true);
        jump.onClick.AddListener(controller, nameof(ThirdPersonCharacterControllerGUI.Jump));
        Button land = Corner(canvas, LandButton, "Land", landColor, right: false);
        land.onClick.AddListener(controller, nameof(ThirdPersonCharacterControllerGUI.Land));
        return canvas;
    }

    private static Button Corner(Canvas canvas, string name, string caption, Color color, bool right)
    {
        Button button = UIBuilder.Button(name, canvas.Transform, buttonSize, caption, color, 34);
        RectTransform rect = button.GetComponent<RectTransform>()!;
        float x = right ? 1 : 0;
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(x, 0);
        rect.anchoredPosition = new Vector2(right ? -40 : 40, 40);
        return button;
    }
}
