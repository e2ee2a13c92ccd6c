using Velmora.Engine.Core;
using Velmora.Engine.Input;
using Velmora.Engine.UI;

namespace Velmora;

/// <summary>
/// The keyboard's way to the touch controller: Space, Up or W jump, Down or S start a quick landing. Each press
/// reaches the controller once, at the first fixed step of the frame it is seen in, or at the frame's update
/// when the frame has no fixed step (the controller holds a jump until the next step), so no tap is lost.
/// Put it before the controller on the object, so its fixed step comes first and a press acts in that step.
/// A key given its on-screen button acts only while that button shows, so under a screen that covers the run
/// (the pause, for one) a key press reaches the character no more than a press on the screen does.
/// </summary>
public sealed class CharacterKeyBindings : Behaviour
{
    public ThirdPersonCharacterControllerGUI? controller;

    /// <summary>The on-screen button the jump keys stand for; none lets them act at any time.</summary>
    public Button? jumpButton;

    /// <summary>The on-screen button the quick-land keys stand for; none lets them act at any time.</summary>
    public Button? landButton;

    private long handledFrame = -1;

    protected override void Awake() => controller ??= GetComponent<ThirdPersonCharacterControllerGUI>();

    protected override void FixedUpdate() => Forward();

    protected override void Update() => Forward();

    private void Forward()
    {
        long frame = Host.Time.FrameCount;
        if (controller is null || handledFrame == frame)
        {
            return;
        }
        handledFrame = frame;
        InputState input = Host.Input;
        if ((input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.W)) && Shows(jumpButton))
        {
            controller.Jump();
        }
        if ((input.GetKeyDown(Key.Down) || input.GetKeyDown(Key.S)) && Shows(landButton))
        {
            controller.Land();
        }
    }

    private static bool Shows(Button? button) => button is null || (!button.IsDestroyed && button.IsActiveAndEnabled);
}
