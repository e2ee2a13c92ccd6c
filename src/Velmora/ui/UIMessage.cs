using Velmora.Engine.Core;

namespace Velmora.UI;

/// <summary>Sends its UI game-event message when a scene reaction calls <see cref="Send"/>.</summary>
public sealed class UIMessage : Behaviour
{
    public string message = "";

    public void Send()
    {
        if (message.Length > 0)
        {
            Host.UIEvents.Send(message);
        }
    }
}
