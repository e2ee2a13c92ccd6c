using System.Numerics;
using Velmora.Engine.Animation;
using Velmora.Engine.Core;
using Velmora.Engine.UI;

namespace Velmora;

/// <summary>
/// A debug aid: a "Jump" button in the window's upper-left corner that drives an animator directly, with no
/// motor. The running game's character does not use it.
/// </summary>
public sealed class CharacterController : Behaviour
{
    public static readonly Vector2 ButtonPosition = new(50, 50);
    public static readonly Vector2 ButtonSize = new(200, 50);

    public Animator? animator;
    public float jumpFactor = 5f;

    private Canvas? canvas;

    /// <summary>The on-screen button, made when the component starts.</summary>
    public Button? JumpButton { get; private set; }

    /// <summary>What the button does: the animator's "JumpTrigger", and "Jumping" set to the whole part of <see cref="jumpFactor"/>.</summary>
    public void Jump()
    {
        animator?.SetTrigger("JumpTrigger");
        animator?.SetInteger("Jumping", (int)jumpFactor);
    }

    protected override void Start()
    {
        canvas = UIBuilder.Canvas($"{GameObject.Name} debug controls", Host, sortOrder: 100);
        // Placed from the upper-left corner, y down, as screen coordinates are read.
        JumpButton = UIBuilder.Button("Jump", canvas.Transform, ButtonSize, "Jump", new Engine.Rendering.Color(86, 146, 236), 22);
        RectTransform rect = JumpButton.GetComponent<RectTransform>()!;
        rect.anchorMin = rect.anchorMax = new Vector2(0, 1);
        rect.pivot = new Vector2(0, 1);
        rect.anchoredPosition = new Vector2(ButtonPosition.X, -ButtonPosition.Y);
        JumpButton.onClick.AddListener(this, nameof(Jump));
    }

    protected override void OnDestroy()
    {
        if (canvas is not null)
        {
            GameObject.Destroy(canvas.GameObject);
        }
    }
}
