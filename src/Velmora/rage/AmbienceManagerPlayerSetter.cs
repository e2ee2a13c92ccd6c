using Velmora.Engine.Audio;
using Velmora.Engine.Core;
using Velmora.Engine.Platform;

namespace Velmora.RageLevels;

/// <summary>Makes its object (the main camera's) the one the scene's ambience is heard from.</summary>
public sealed class AmbienceManagerPlayerSetter : Behaviour
{
    protected override void OnEnable()
    {
        if (Host.FindObjectOfType<AmbienceManager>() is { } manager)
        {
            manager.SetPlayer(Transform);
        }
        else
        {
            Log.Error("Ambience manager not found! This transform won't be set to the ambience manager players object");
        }
    }
}
